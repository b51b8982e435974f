using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Terrain;

/// <summary>
/// Builds a backdrop tile's silhouettes from its style when the tile first wakes: one band per
/// layer at the layer's depth, each cut into sub tiles. Outlines repeat exactly once per tile, so
/// tiles of a style join without a seam; a transition tile morphs from one style to the other
/// across its width, so it joins both neighbours.
/// </summary>
public class BackdropBuilder : ScriptBehaviour
{
    public const string ShaderName = "Sandrift/VertexColor";

    public BackdropStyle? style;
    /// <summary>Style at the tile's left edge, for a transition tile; none for a biome's own tile.</summary>
    public BackdropStyle? fromStyle;
    /// <summary>Sub tiles across the tile.</summary>
    public int subTileCount = 5;
    /// <summary>Run time: the silhouettes exist (a copy of a built tile keeps its copies).</summary>
    public bool built;

    [NonSerialized] static Material? sharedMaterial;

    protected override void Awake()
    {
        if (built) return;
        Build();
    }

    /// <summary>Creates the bands and hands them to the tile as its sub tiles.</summary>
    public void Build()
    {
        built = true;
        var tile = GetComponent<BiomeTile>();
        if (!tile)
        {
            Log.Warning($"[BackdropBuilder] {name}: no backdrop tile on the object; nothing built");
            return;
        }
        if (style == null || style.layers.Length == 0)
        {
            Log.Warning($"[BackdropBuilder] {name}: no backdrop style; the tile stays empty");
            return;
        }
        int layers = style.layers.Length;
        if (fromStyle != null && fromStyle.layers.Length != layers)
        {
            Log.Warning($"[BackdropBuilder] assets/backdrops/{fromStyle.name}.json layers: {fromStyle.layers.Length} bands against {layers} in {style.name}; the extra bands do not morph");
        }
        int count = Math.Max(1, subTileCount);
        float width = tile!.width;
        float subWidth = width / count;
        if (sharedMaterial == null) sharedMaterial = new Material(ShaderName) { name = "Backdrop" };
        var subs = new BiomeSubTile[layers * count];
        for (int l = 0; l < layers; l++)
        {
            var to = style.layers[l];
            var from = fromStyle != null && l < fromStyle.layers.Length ? fromStyle.layers[l] : null;
            for (int i = 0; i < count; i++)
            {
                var go = new GameObject($"{name}_{l}_{i}");
                go.transform.SetParent(transform, false);
                float cx = -width * 0.5f + (i + 0.5f) * subWidth;
                go.transform.LocalPosition = new Vector3(cx, 0f, to.depth);
                var sub = go.AddComponent<BiomeSubTile>();
                sub.width = subWidth;
                go.AddComponent<MeshFilter>().sharedMesh = BuildBand(from, to, width, cx - subWidth * 0.5f, cx + subWidth * 0.5f, cx);
                go.AddComponent<MeshRenderer>().sharedMaterial = sharedMaterial;
                subs[l * count + i] = sub;
            }
        }
        tile.subTiles = subs;
        tile.InitialiseSubTiles();
    }

    /// <summary>A strip of the band between tile-local x0 and x1, with vertices relative to the piece's centre.</summary>
    public static Mesh BuildBand(BackdropLayer? from, BackdropLayer to, float tileWidth, float x0, float x1, float centre)
    {
        float step = MathF.Max(0.5f, to.step);
        int columns = Math.Max(1, (int)MathF.Ceiling((x1 - x0) / step));
        var positions = new Vector3[(columns + 1) * 2];
        var colors = new Color[positions.Length];
        var indices = new int[columns * 6];
        for (int c = 0; c <= columns; c++)
        {
            float x = x0 + (x1 - x0) * c / columns;
            float t = x / tileWidth + 0.5f;
            float h = Outline(to, t);
            var top = to.topColor;
            var bottom = to.bottomColor;
            float baseY = to.baseHeight, below = to.depthBelow;
            if (from != null)
            {
                float s = Mathx.SmoothStep(0f, 1f, Mathx.Clamp01((t - 0.15f) / 0.7f));
                h = Mathx.Lerp(Outline(from, t), h, s);
                top = Color.Lerp(from.topColor, top, s);
                bottom = Color.Lerp(from.bottomColor, bottom, s);
                baseY = Mathx.Lerp(from.baseHeight, baseY, s);
                below = Mathx.Lerp(from.depthBelow, below, s);
            }
            positions[c * 2] = new Vector3(x - centre, h, 0f);
            positions[c * 2 + 1] = new Vector3(x - centre, baseY - below, 0f);
            colors[c * 2] = top;
            colors[c * 2 + 1] = bottom;
        }
        for (int c = 0; c < columns; c++)
        {
            int a = c * 2, k = c * 6;
            // Clockwise as the camera sees it, like the rest of the world's meshes.
            indices[k] = a; indices[k + 1] = a + 2; indices[k + 2] = a + 1;
            indices[k + 3] = a + 2; indices[k + 4] = a + 3; indices[k + 5] = a + 1;
        }
        var mesh = new Mesh { name = "Backdrop" };
        mesh.SetVertices(positions, positions.Length);
        mesh.SetColors(colors, colors.Length);
        mesh.SetTriangles(indices, indices.Length);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Outline height at t across the tile (0 left edge, 1 right edge); repeats with period 1.</summary>
    public static float Outline(BackdropLayer layer, float t)
    {
        int d = Math.Max(1, layer.detail);
        float p1 = Phase(layer.seed, 1), p2 = Phase(layer.seed, 2), p3 = Phase(layer.seed, 3);
        float tau = MathF.PI * 2f;
        float v;
        switch (layer.shape)
        {
            case BackdropShape.Mesas:
            {
                float wave = 0.6f * MathF.Sin(tau * d * t + p1) + 0.4f * MathF.Sin(tau * (2 * d + 1) * t + p2);
                float plateau = Mathx.SmoothStep(0f, 1f, Mathx.Clamp01((wave + 0.05f) * 5f));
                float ledge = Mathx.SmoothStep(0f, 1f, Mathx.Clamp01((wave - 0.55f) * 8f));
                // A gentle tilt across each top, so the plateaus read as worn rock rather than ruled lines.
                float tilt = 0.04f * MathF.Sin(tau * (3 * d + 1) * t + p3) * plateau;
                v = 0.1f + 0.6f * plateau + 0.3f * ledge + tilt;
                break;
            }
            case BackdropShape.Skyline:
            {
                int cells = d * 10;
                float u = t * cells;
                int k = (int)MathF.Floor(u);
                float inCell = u - k;
                k = ((k % cells) + cells) % cells;
                float r = Hash(layer.seed, k);
                if (r < 0.12f) v = 0.85f + 0.15f * Hash(layer.seed + 7, k);                 // tower
                else if (r < 0.3f)                                                          // stepped pyramid
                {
                    float fromCentre = MathF.Abs(inCell - 0.5f) * 2f;
                    v = 0.2f + 0.6f * MathF.Floor((1f - fromCentre) * 4f) / 4f;
                }
                else if (r < 0.6f) v = 0.35f + 0.3f * Hash(layer.seed + 13, k);              // hall
                else v = 0.12f + 0.12f * Hash(layer.seed + 29, k);                           // broken wall
                break;
            }
            default:
                v = 0.5f + 0.5f * (0.6f * MathF.Sin(tau * d * t + p1) + 0.3f * MathF.Sin(tau * (2 * d + 1) * t + p2)
                                   + 0.1f * MathF.Sin(tau * (5 * d + 2) * t + p3));
                break;
        }
        return layer.baseHeight + layer.height * v;
    }

    static float Phase(int seed, int n) => Hash(seed, n * 101) * MathF.PI * 2f;

    static float Hash(int seed, int k)
    {
        unchecked
        {
            uint h = (uint)seed * 374761393u + (uint)k * 668265263u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }
}
