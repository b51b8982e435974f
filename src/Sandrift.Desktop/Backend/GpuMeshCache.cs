using System.Runtime.InteropServices;
using Raylib_cs;
using Sandrift.Engine;
using EMesh = Sandrift.Engine.Rendering.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Sandrift.Desktop.Backend;

/// <summary>
/// GPU copies of engine meshes. A mesh is uploaded once with room to spare and afterwards rewritten
/// in place (UpdateMeshBuffer) whenever its version moves; it is re-created only when it outgrows
/// that room. Copies not drawn for a while are freed; a later draw uploads them again.
/// </summary>
internal sealed unsafe class GpuMeshCache
{
    sealed class Entry
    {
        public RMesh mesh;
        public int version = -1;
        public int positions = -1, colors = -1, uvs = -1, indices = -1;
        public int vertexCapacity, indexCapacity;
        public long lastFrame;
    }

    const int MaxVertices = 65535; // raylib meshes index with 16 bits
    const long EvictAfterFrames = 600;

    // Room for the meshes of a ride: pieces stream in and out all through a run, and a freed copy is
    // only handed back after EvictAfterFrames, so a cache sized to what is on screen would grow (and
    // allocate) in the middle of riding.
    const int ExpectedMeshes = 512;
    const int SpareRecords = 128;

    readonly Dictionary<EMesh, Entry> entries = new(ExpectedMeshes);
    readonly List<EMesh> evict = new(ExpectedMeshes);
    // Records of freed copies, kept for the next new mesh; a first batch is made up front.
    readonly Stack<Entry> spare = new(ExpectedMeshes);
    readonly HashSet<EMesh> refused = new();
    long frame;

    public GpuMeshCache()
    {
        for (int i = 0; i < SpareRecords; i++) spare.Push(new Entry());
    }

    public int Uploads { get; private set; }
    public int Updates { get; private set; }

    /// <summary>The GPU mesh with this mesh's current content, or false when it cannot be drawn this way.</summary>
    public bool TryGet(EMesh mesh, out RMesh gpu)
    {
        gpu = default;
        if (mesh.VertexCount > MaxVertices)
        {
            if (refused.Add(mesh)) Log.Error($"[RaylibBackend] Mesh {mesh.name} has {mesh.VertexCount} vertices, over the {MaxVertices} a GPU mesh takes; drawn through the batch instead");
            return false;
        }
        if (!entries.TryGetValue(mesh, out var e))
        {
            e = spare.Count > 0 ? spare.Pop() : new Entry();
            entries[mesh] = e;
        }
        e.lastFrame = frame;
        if (e.version != mesh.Version)
        {
            if (mesh.VertexCount > e.vertexCapacity || mesh.IndexCount > e.indexCapacity) Recreate(e, mesh);
            else Update(e, mesh);
            e.version = mesh.Version;
        }
        e.mesh.TriangleCount = mesh.IndexCount / 3;
        gpu = e.mesh;
        return true;
    }

    void Recreate(Entry e, EMesh mesh)
    {
        Free(e);
        // Dynamic meshes get headroom so that growing a little does not mean a new upload.
        int vcap = Math.Min(MaxVertices, Math.Max(4, mesh.IsDynamic ? mesh.VertexCount * 3 / 2 : mesh.VertexCount));
        int icap = Math.Max(6, mesh.IsDynamic ? mesh.IndexCount * 3 / 2 : mesh.IndexCount);
        icap -= icap % 3;
        var m = new RMesh { VertexCount = vcap, TriangleCount = icap / 3 };
        m.Vertices = (float*)NativeMemory.AllocZeroed((nuint)(vcap * 3 * sizeof(float)));
        m.TexCoords = (float*)NativeMemory.AllocZeroed((nuint)(vcap * 2 * sizeof(float)));
        m.Colors = (byte*)NativeMemory.AllocZeroed((nuint)(vcap * 4));
        m.Indices = (ushort*)NativeMemory.AllocZeroed((nuint)(icap * sizeof(ushort)));
        Fill(ref m, mesh, true, true, true, true);
        Raylib.UploadMesh(ref m, true);
        Remember(e, mesh);
        e.mesh = m;
        e.vertexCapacity = vcap;
        e.indexCapacity = icap;
        Uploads++;
    }

    /// <summary>Rewrites in place only the buffers whose channel changed since the last upload (a sprite sheet that moves its quads sends positions alone).</summary>
    void Update(Entry e, EMesh mesh)
    {
        int n = mesh.VertexCount;
        bool pos = mesh.ChannelVersion(EMesh.Channel.Positions) != e.positions;
        bool col = mesh.ChannelVersion(EMesh.Channel.Colors) != e.colors || pos;
        bool uv = mesh.ChannelVersion(EMesh.Channel.UVs) != e.uvs || pos;
        bool idx = mesh.ChannelVersion(EMesh.Channel.Indices) != e.indices;
        Fill(ref e.mesh, mesh, pos, col, uv, idx);
        if (n > 0)
        {
            if (pos) Raylib.UpdateMeshBuffer(e.mesh, 0, e.mesh.Vertices, n * 3 * sizeof(float), 0);
            if (uv) Raylib.UpdateMeshBuffer(e.mesh, 1, e.mesh.TexCoords, n * 2 * sizeof(float), 0);
            if (col) Raylib.UpdateMeshBuffer(e.mesh, 3, e.mesh.Colors, n * 4, 0);
        }
        if (idx && mesh.IndexCount > 0) Raylib.UpdateMeshBuffer(e.mesh, 6, e.mesh.Indices, mesh.IndexCount * sizeof(ushort), 0);
        Remember(e, mesh);
        Updates++;
    }

    static void Remember(Entry e, EMesh mesh)
    {
        e.positions = mesh.ChannelVersion(EMesh.Channel.Positions);
        e.colors = mesh.ChannelVersion(EMesh.Channel.Colors);
        e.uvs = mesh.ChannelVersion(EMesh.Channel.UVs);
        e.indices = mesh.ChannelVersion(EMesh.Channel.Indices);
    }

    static void Fill(ref RMesh m, EMesh mesh, bool positions, bool colors, bool uvs, bool indices)
    {
        var pos = mesh.Positions;
        if (positions)
        {
            for (int i = 0; i < pos.Length; i++)
            {
                m.Vertices[i * 3] = pos[i].X;
                m.Vertices[i * 3 + 1] = pos[i].Y;
                m.Vertices[i * 3 + 2] = pos[i].Z;
            }
        }
        if (uvs)
        {
            if (mesh.HasUVs)
            {
                var uv = mesh.UVs;
                for (int i = 0; i < uv.Length; i++) { m.TexCoords[i * 2] = uv[i].X; m.TexCoords[i * 2 + 1] = uv[i].Y; }
            }
            else
            {
                for (int i = 0; i < pos.Length * 2; i++) m.TexCoords[i] = 0f;
            }
        }
        if (colors)
        {
            if (mesh.HasColors)
            {
                var col = mesh.Colors;
                for (int i = 0; i < col.Length; i++) *(uint*)(m.Colors + i * 4) = col[i].ToRgba32();
            }
            else
            {
                for (int i = 0; i < pos.Length; i++) *(uint*)(m.Colors + i * 4) = 0xFFFFFFFFu;
            }
        }
        if (!indices) return;
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i++) m.Indices[i] = (ushort)idx[i];
    }

    /// <summary>Ends a frame: frees copies of destroyed meshes and of meshes not drawn for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        foreach (var kv in entries)
            if (kv.Key.IsDestroyed || frame - kv.Value.lastFrame > EvictAfterFrames) evict.Add(kv.Key);
        for (int i = 0; i < evict.Count; i++)
        {
            var e = entries[evict[i]];
            Free(e);
            entries.Remove(evict[i]);
            spare.Push(e);
        }
        evict.Clear();
    }

    public void Dispose()
    {
        foreach (var kv in entries) Free(kv.Value);
        entries.Clear();
    }

    static void Free(Entry e)
    {
        if (e.vertexCapacity != 0)
        {
            var m = e.mesh;
            // raylib frees the CPU arrays with its own allocator; ours came from NativeMemory, so hand it none.
            var copy = m;
            copy.Vertices = null; copy.TexCoords = null; copy.Colors = null; copy.Indices = null;
            Raylib.UnloadMesh(copy);
            NativeMemory.Free(m.Vertices);
            NativeMemory.Free(m.TexCoords);
            NativeMemory.Free(m.Colors);
            NativeMemory.Free(m.Indices);
        }
        e.vertexCapacity = e.indexCapacity = 0;
        e.mesh = default;
        e.version = e.positions = e.colors = e.uvs = e.indices = -1;
    }
}
