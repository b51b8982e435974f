using System.Numerics;

namespace Sandrift.Engine.Rendering;

/// <summary>
/// Triangle geometry: positions, colours, uvs, normals and indices. Buffers grow when a larger
/// count arrives and are otherwise rewritten in place, so a mesh rebuilt every few frames (a terrain
/// chunk, a sprite sheet) allocates nothing once it has reached its size. Every change bumps
/// <see cref="Version"/>; the backend re-uploads a mesh only when its version moved.
/// </summary>
public sealed class Mesh : EngineObject
{
    Vector3[] positions = Array.Empty<Vector3>();
    Color[] colors = Array.Empty<Color>();
    Vector2[] uvs = Array.Empty<Vector2>();
    Vector3[] normals = Array.Empty<Vector3>();
    int[] indices = Array.Empty<int>();
    int vertexCount, colorCount, uvCount, normalCount, indexCount;
    Bounds bounds;

    public Mesh() { name = "Mesh"; }

    /// <summary>Grows by one on every change of content; the backend compares it with what it uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>The parts of a mesh that change separately.</summary>
    [Flags]
    public enum Channel { Positions = 1, Colors = 2, UVs = 4, Normals = 8, Indices = 16, All = 31 }

    readonly int[] channelVersions = new int[5];

    /// <summary>The version at which one channel last changed, so a backend can resend only that buffer.</summary>
    public int ChannelVersion(Channel channel) => channel switch
    {
        Channel.Positions => channelVersions[0],
        Channel.Colors => channelVersions[1],
        Channel.UVs => channelVersions[2],
        Channel.Normals => channelVersions[3],
        Channel.Indices => channelVersions[4],
        _ => Version,
    };

    void Touch(Channel changed)
    {
        Version++;
        for (int i = 0; i < 5; i++) if (((int)changed & (1 << i)) != 0) channelVersions[i] = Version;
    }

    /// <summary>Set for meshes rewritten often: the backend keeps their buffers and updates them in place.</summary>
    public bool IsDynamic { get; private set; }

    public int VertexCount => vertexCount;
    public int IndexCount => indexCount;
    public bool HasColors => colorCount == vertexCount && vertexCount > 0;
    public bool HasUVs => uvCount == vertexCount && vertexCount > 0;
    public bool HasNormals => normalCount == vertexCount && vertexCount > 0;

    /// <summary>Object-space bounds of the vertices.</summary>
    public Bounds Bounds
    {
        get => bounds;
        set => bounds = value;
    }

    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, vertexCount);
    public ReadOnlySpan<Color> Colors => colors.AsSpan(0, colorCount);
    public ReadOnlySpan<Vector2> UVs => uvs.AsSpan(0, uvCount);
    public ReadOnlySpan<Vector3> Normals => normals.AsSpan(0, normalCount);
    public ReadOnlySpan<int> Indices => indices.AsSpan(0, indexCount);

    // The raw arrays, for tests and the backend: their identity shows whether a rewrite reallocated.
    internal Vector3[] PositionBuffer => positions;
    internal int[] IndexBuffer => indices;

    /// <summary>Marks the mesh as rewritten often (kept in place on the GPU).</summary>
    public void MarkDynamic() => IsDynamic = true;

    /// <summary>Makes room for this many vertices and indices in every channel, so fills up to that size allocate nothing.</summary>
    public void Reserve(int vertices, int indexCount)
    {
        Ensure(ref positions, vertices);
        Ensure(ref colors, vertices);
        Ensure(ref uvs, vertices);
        Ensure(ref normals, vertices);
        Ensure(ref indices, indexCount);
    }

    /// <summary>Empties the mesh; buffers are kept for the next fill.</summary>
    public void Clear()
    {
        vertexCount = colorCount = uvCount = normalCount = indexCount = 0;
        bounds = default;
        Touch(Channel.All);
    }

    /// <summary>Copies the first <paramref name="count"/> positions from the caller's buffer and recomputes the bounds.</summary>
    public void SetVertices(Vector3[] source, int count)
    {
        count = ClampCount(source.Length, count, "SetVertices");
        Ensure(ref positions, count);
        Array.Copy(source, positions, count);
        if (vertexCount != count)
        {
            // A different vertex count invalidates the per-vertex channels and the indices.
            if (colorCount != count) colorCount = 0;
            if (uvCount != count) uvCount = 0;
            if (normalCount != count) normalCount = 0;
        }
        vertexCount = count;
        RecalculateBounds();
        Touch(Channel.Positions);
    }

    public void SetVertices(List<Vector3> source)
    {
        int count = source.Count;
        Ensure(ref positions, count);
        for (int i = 0; i < count; i++) positions[i] = source[i];
        if (colorCount != count) colorCount = 0;
        if (uvCount != count) uvCount = 0;
        if (normalCount != count) normalCount = 0;
        vertexCount = count;
        RecalculateBounds();
        Touch(Channel.Positions);
    }

    /// <summary>Per-vertex colours; the count must match the vertex count.</summary>
    public void SetColors(Color[] source, int count)
    {
        count = ClampCount(source.Length, count, "SetColors");
        if (!CheckChannel(count, "SetColors")) return;
        Ensure(ref colors, count);
        Array.Copy(source, colors, count);
        colorCount = count;
        Touch(Channel.Colors);
    }

    public void SetColors(List<Color> source)
    {
        if (!CheckChannel(source.Count, "SetColors")) return;
        Ensure(ref colors, source.Count);
        for (int i = 0; i < source.Count; i++) colors[i] = source[i];
        colorCount = source.Count;
        Touch(Channel.Colors);
    }

    /// <summary>Texture coordinates of channel 0 (the only channel drawn); v = 0 is the bottom of the image.</summary>
    public void SetUVs(int channel, Vector2[] source, int count)
    {
        if (channel != 0) { Log.Warning($"[Mesh] {name}: only UV channel 0 is drawn; channel {channel} ignored"); return; }
        count = ClampCount(source.Length, count, "SetUVs");
        if (!CheckChannel(count, "SetUVs")) return;
        Ensure(ref uvs, count);
        Array.Copy(source, uvs, count);
        uvCount = count;
        Touch(Channel.UVs);
    }

    public void SetUVs(int channel, List<Vector2> source)
    {
        if (channel != 0) { Log.Warning($"[Mesh] {name}: only UV channel 0 is drawn; channel {channel} ignored"); return; }
        if (!CheckChannel(source.Count, "SetUVs")) return;
        Ensure(ref uvs, source.Count);
        for (int i = 0; i < source.Count; i++) uvs[i] = source[i];
        uvCount = source.Count;
        Touch(Channel.UVs);
    }

    public void SetNormals(Vector3[] source, int count)
    {
        count = ClampCount(source.Length, count, "SetNormals");
        if (!CheckChannel(count, "SetNormals")) return;
        Ensure(ref normals, count);
        Array.Copy(source, normals, count);
        normalCount = count;
        Touch(Channel.Normals);
    }

    /// <summary>Triangle indices, three a triangle; indices outside the vertices are refused.</summary>
    public void SetTriangles(int[] source, int count)
    {
        count = ClampCount(source.Length, count, "SetTriangles");
        if (!CheckIndices(source, count)) return;
        Ensure(ref indices, count);
        Array.Copy(source, indices, count);
        indexCount = count;
        Touch(Channel.Indices);
    }

    public void SetTriangles(List<int> source)
    {
        int count = source.Count;
        if (count % 3 != 0 || !IndicesInRange(source))
        {
            Log.Error($"[Mesh] {name}: SetTriangles list of {count} is not whole triangles over the {vertexCount} vertices; ignored");
            return;
        }
        Ensure(ref indices, count);
        for (int i = 0; i < count; i++) indices[i] = source[i];
        indexCount = count;
        Touch(Channel.Indices);
    }

    /// <summary>Copies of the data (allocates: for set-up code, not for per-frame use).</summary>
    public Vector3[] GetVerticesCopy() => Positions.ToArray();
    public int[] GetTrianglesCopy() => Indices.ToArray();
    public Color[] GetColorsCopy() => Colors.ToArray();
    public Vector2[] GetUVsCopy() => UVs.ToArray();

    public void GetVertices(List<Vector3> into)
    {
        into.Clear();
        for (int i = 0; i < vertexCount; i++) into.Add(positions[i]);
    }

    public void GetColors(List<Color> into)
    {
        into.Clear();
        for (int i = 0; i < colorCount; i++) into.Add(colors[i]);
    }

    /// <summary>Area-weighted smooth normals from the triangles, written into the normal buffer.</summary>
    public void RecalculateNormals()
    {
        Ensure(ref normals, vertexCount);
        Array.Clear(normals, 0, vertexCount);
        for (int t = 0; t + 2 < indexCount; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            normals[a] += n; normals[b] += n; normals[c] += n;
        }
        for (int i = 0; i < vertexCount; i++)
        {
            float len = normals[i].Length();
            normals[i] = len > 1e-12f ? normals[i] / len : new Vector3(0f, 0f, -1f);
        }
        normalCount = vertexCount;
        Touch(Channel.Normals);
    }

    public void RecalculateBounds()
    {
        if (vertexCount == 0) { bounds = default; return; }
        Vector3 min = positions[0], max = positions[0];
        for (int i = 1; i < vertexCount; i++)
        {
            min = Vector3.Min(min, positions[i]);
            max = Vector3.Max(max, positions[i]);
        }
        bounds = default;
        bounds.SetMinMax(min, max);
    }

    /// <summary>A separate mesh with the same content (a per-object copy).</summary>
    public Mesh Copy()
    {
        var m = new Mesh { name = name };
        m.SetVertices(positions, vertexCount);
        if (colorCount > 0) m.SetColors(colors, colorCount);
        if (uvCount > 0) m.SetUVs(0, uvs, uvCount);
        if (normalCount > 0) m.SetNormals(normals, normalCount);
        m.SetTriangles(indices, indexCount);
        if (IsDynamic) m.MarkDynamic();
        return m;
    }

    /// <summary>Appends other meshes, each moved by its matrix, into this one (one draw for many parts).</summary>
    public void CombineMeshes(IReadOnlyList<Mesh> parts, IReadOnlyList<Matrix4x4> transforms)
    {
        int verts = 0, idx = 0;
        for (int p = 0; p < parts.Count; p++) { verts += parts[p].vertexCount; idx += parts[p].indexCount; }
        var pos = new Vector3[verts];
        var col = new Color[verts];
        var uv = new Vector2[verts];
        var tri = new int[idx];
        int v0 = 0, i0 = 0;
        for (int p = 0; p < parts.Count; p++)
        {
            var part = parts[p];
            var m = p < transforms.Count ? transforms[p] : Matrix4x4.Identity;
            for (int i = 0; i < part.vertexCount; i++)
            {
                pos[v0 + i] = Vector3.Transform(part.positions[i], m);
                col[v0 + i] = part.HasColors ? part.colors[i] : Color.White;
                uv[v0 + i] = part.HasUVs ? part.uvs[i] : Vector2.Zero;
            }
            for (int i = 0; i < part.indexCount; i++) tri[i0 + i] = part.indices[i] + v0;
            v0 += part.vertexCount;
            i0 += part.indexCount;
        }
        Clear();
        SetVertices(pos, verts);
        SetColors(col, verts);
        SetUVs(0, uv, verts);
        SetTriangles(tri, idx);
    }

    bool IndicesInRange(List<int> source)
    {
        for (int i = 0; i < source.Count; i++) if ((uint)source[i] >= (uint)vertexCount) return false;
        return true;
    }

    static void Ensure<T>(ref T[] buffer, int count)
    {
        if (buffer.Length >= count) return;
        // Grow with headroom so a mesh that creeps up in size does not reallocate on every rebuild.
        int size = Math.Max(count, buffer.Length * 3 / 2);
        var next = new T[size];
        Array.Copy(buffer, next, buffer.Length);
        buffer = next;
    }

    int ClampCount(int length, int count, string what)
    {
        if (count <= length && count >= 0) return count;
        Log.Error($"[Mesh] {name}: {what} count {count} outside the buffer of {length}; clamped");
        return Math.Clamp(count, 0, length);
    }

    bool CheckChannel(int count, string what)
    {
        if (count == vertexCount) return true;
        Log.Error($"[Mesh] {name}: {what} has {count} entries for {vertexCount} vertices; ignored");
        return false;
    }

    bool CheckIndices(int[] source, int count)
    {
        if (count % 3 != 0)
        {
            Log.Error($"[Mesh] {name}: SetTriangles count {count} is not a multiple of 3; ignored");
            return false;
        }
        for (int i = 0; i < count; i++)
        {
            if ((uint)source[i] >= (uint)vertexCount)
            {
                Log.Error($"[Mesh] {name}: SetTriangles index {source[i]} at {i} is outside the {vertexCount} vertices; ignored");
                return false;
            }
        }
        return true;
    }
}
