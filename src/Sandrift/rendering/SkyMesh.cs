using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Rendering;

namespace Sandrift.Rendering;

/// <summary>
/// Builds the simple mesh a sky or celestial object is drawn with, once on wake-up, so the vertex
/// order the lighting colours by index is fixed here: a quad (0 bottom left, 1 bottom right, 2 top
/// right, 3 top left), a disc with its centre at <see cref="centerIndex"/>, a ring (outer vertices
/// first, then inner) or the sky's bands (rows from the bottom: below the horizon 0, 1, horizon 2, 3,
/// middle 4, 5, top 6, 7).
/// </summary>
public class SkyMesh : ScriptBehaviour, IPrepareWhenMade
{
    public enum Shape { Quad, Disc, Ring, SkyBands }

    public Shape shape = Shape.Quad;
    /// <summary>Quad width and height.</summary>
    public Vector2 size = new(1f, 1f);
    /// <summary>Disc radius, or the ring's outer radius.</summary>
    public float radius = 1f;
    public float innerRadius = 0.5f;
    public int segments = 24;
    /// <summary>Where the disc's centre vertex goes in the vertex list.</summary>
    public int centerIndex;
    /// <summary>Heights of the sky bands: bottom, horizon, middle, top (width from <see cref="size"/>.x).</summary>
    public Vector4 bandHeights = new(-1500f, -150f, 300f, 1200f);
    /// <summary>Sprite sheet and frame whose UVs the quad takes; empty: the whole texture.</summary>
    public string atlas = "";
    public string sprite = "";

    [NonSerialized] bool built;

    // Built as the object is made: the moon, stars and eclipse glow first wake mid-ride, and the
    // quad's sheet would be read there (14 KB in the window).
    public void PrepareWhenMade() => Build();

    protected override void Awake() => Build();

    /// <summary>
    /// Builds the mesh, once: as the object is made, on wake-up, or earlier for a piece that waits
    /// switched off (a waterfall's rock, built with its water source rather than at its first showing in play).
    /// </summary>
    public void Build()
    {
        if (built) return;
        built = true;
        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        var mesh = new Mesh { name = gameObject.name };
        switch (shape)
        {
            case Shape.Quad: BuildQuad(mesh); break;
            case Shape.Disc: BuildDisc(mesh); break;
            case Shape.Ring: BuildRing(mesh); break;
            case Shape.SkyBands: BuildBands(mesh); break;
        }
        mesh.RecalculateBounds();
        mesh.MarkDynamic();
        filter.sharedMesh = mesh;
    }

    void BuildQuad(Mesh mesh)
    {
        float w = size.X * 0.5f, h = size.Y * 0.5f;
        mesh.SetVertices(new[] { new Vector3(-w, -h, 0f), new Vector3(w, -h, 0f), new Vector3(w, h, 0f), new Vector3(-w, h, 0f) }, 4);
        Vector2 uv0 = Vector2.Zero, uvSize = Vector2.One;
        if (atlas.Length > 0)
        {
            var entry = Resources.Load<SpriteAtlas>(atlas)?.GetEntry(sprite);
            if (entry != null) { uv0 = entry.lowerLeftUV; uvSize = entry.uvDimensions; }
            else Log.Warning($"[SkyMesh] {gameObject.name}: no sprite \"{sprite}\" in {atlas}; the whole texture is used", this);
        }
        mesh.SetUVs(0, new[] { uv0, uv0 + new Vector2(uvSize.X, 0f), uv0 + uvSize, uv0 + new Vector2(0f, uvSize.Y) }, 4);
        mesh.SetTriangles(new[] { 0, 2, 1, 0, 3, 2 }, 6);
    }

    void BuildDisc(Mesh mesh)
    {
        int n = Math.Max(3, segments);
        int centre = Math.Clamp(centerIndex, 0, n);
        var v = new Vector3[n + 1];
        var uv = new Vector2[n + 1];
        int[] rim = new int[n];
        for (int i = 0, k = 0; i <= n; i++)
        {
            if (i == centre) { v[i] = Vector3.Zero; uv[i] = new Vector2(0.5f, 0.5f); continue; }
            float a = k / (float)n * MathF.PI * 2f;
            v[i] = new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0f);
            uv[i] = new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f);
            rim[k++] = i;
        }
        var tris = new int[n * 3];
        for (int k = 0; k < n; k++)
        {
            tris[k * 3] = centre;
            tris[k * 3 + 1] = rim[(k + 1) % n];
            tris[k * 3 + 2] = rim[k];
        }
        mesh.SetVertices(v, v.Length);
        mesh.SetUVs(0, uv, uv.Length);
        mesh.SetTriangles(tris, tris.Length);
    }

    void BuildRing(Mesh mesh)
    {
        int n = Math.Max(3, segments);
        var v = new Vector3[n * 2];
        var uv = new Vector2[n * 2];
        for (int i = 0; i < n; i++)
        {
            float a = i / (float)n * MathF.PI * 2f;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            v[i] = dir * radius;
            v[n + i] = dir * innerRadius;
            uv[i] = new Vector2(0.5f + dir.X * 0.5f, 0.5f + dir.Y * 0.5f);
            uv[n + i] = new Vector2(0.5f + dir.X * 0.5f * innerRadius / MathF.Max(radius, 1e-6f), 0.5f + dir.Y * 0.5f * innerRadius / MathF.Max(radius, 1e-6f));
        }
        var tris = new int[n * 6];
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            int t = i * 6;
            tris[t] = i; tris[t + 1] = n + i; tris[t + 2] = j;
            tris[t + 3] = j; tris[t + 4] = n + i; tris[t + 5] = n + j;
        }
        mesh.SetVertices(v, v.Length);
        mesh.SetUVs(0, uv, uv.Length);
        mesh.SetTriangles(tris, tris.Length);
    }

    void BuildBands(Mesh mesh)
    {
        float w = size.X * 0.5f;
        var h = bandHeights;
        mesh.SetVertices(new[]
        {
            new Vector3(-w, h.X, 0f), new Vector3(w, h.X, 0f),
            new Vector3(-w, h.Y, 0f), new Vector3(w, h.Y, 0f),
            new Vector3(-w, h.Z, 0f), new Vector3(w, h.Z, 0f),
            new Vector3(-w, h.W, 0f), new Vector3(w, h.W, 0f),
        }, 8);
        var uv = new Vector2[8];
        for (int i = 0; i < 8; i++) uv[i] = new Vector2(i % 2, (i / 2) / 3f);
        mesh.SetUVs(0, uv, 8);
        var tris = new int[18];
        for (int r = 0; r < 3; r++)
        {
            int b = r * 2, t = r * 6;
            tris[t] = b; tris[t + 1] = b + 3; tris[t + 2] = b + 1;
            tris[t + 3] = b; tris[t + 4] = b + 2; tris[t + 5] = b + 3;
        }
        mesh.SetTriangles(tris, 18);
    }
}
