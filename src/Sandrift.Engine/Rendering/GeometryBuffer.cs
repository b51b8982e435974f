using System.Numerics;

namespace Sandrift.Engine.Rendering;

/// <summary>World-space vertices built during one frame (sprites, ribbons, particles); reused from frame to frame.</summary>
public sealed class GeometryBuffer
{
    // Room for the busiest ride frame seen (a rope bridge in view over a full course: up to 8,192
    // vertices and 12,288 indices), so no frame in play grows the buffers (a growth copied 340 KB).
    const int ReservedVertices = 8192, ReservedIndices = 12288;

    public Vector3[] positions = new Vector3[ReservedVertices];
    public Color[] colors = new Color[ReservedVertices];
    public Vector2[] uvs = new Vector2[ReservedVertices];
    public int[] indices = new int[ReservedIndices];
    public int vertexCount, indexCount;

    public void Clear() { vertexCount = 0; indexCount = 0; }

    /// <summary>Makes room for more vertices and indices; returns the first new vertex's index.</summary>
    public int Reserve(int vertices, int indexCountNeeded)
    {
        if (vertexCount + vertices > positions.Length)
        {
            int n = Math.Max(vertexCount + vertices, positions.Length * 2);
            Array.Resize(ref positions, n);
            Array.Resize(ref colors, n);
            Array.Resize(ref uvs, n);
        }
        if (indexCount + indexCountNeeded > indices.Length)
            Array.Resize(ref indices, Math.Max(indexCount + indexCountNeeded, indices.Length * 2));
        return vertexCount;
    }

    public void AddVertex(Vector3 p, Color c, Vector2 uv)
    {
        positions[vertexCount] = p;
        colors[vertexCount] = c;
        uvs[vertexCount] = uv;
        vertexCount++;
    }

    public void AddTriangle(int a, int b, int c)
    {
        indices[indexCount++] = a;
        indices[indexCount++] = b;
        indices[indexCount++] = c;
    }

    /// <summary>A quad from four corners given clockwise as the camera sees them (bottom left, top left, top right, bottom right).</summary>
    public void AddQuad(Vector3 bl, Vector3 tl, Vector3 tr, Vector3 br, Color c, Vector2 uvMin, Vector2 uvMax)
    {
        int v = Reserve(4, 6);
        AddVertex(bl, c, uvMin);
        AddVertex(tl, c, new Vector2(uvMin.X, uvMax.Y));
        AddVertex(tr, c, uvMax);
        AddVertex(br, c, new Vector2(uvMax.X, uvMin.Y));
        AddTriangle(v, v + 1, v + 2);
        AddTriangle(v, v + 2, v + 3);
    }
}
