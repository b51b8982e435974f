using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Rendering;

namespace Sandrift.Terrain;

/// <summary>
/// Builds the terrain's materials and textures from <see cref="TerrainLookData"/> when no designer
/// material is set: a striped band of sand layers for the main chunks, and a small palette that the
/// shared material's fixed UVs pick the track and foreground colours from, and the chasm pits' plain ones.
/// </summary>
public static class TerrainLook
{
    public const string ShaderName = "Sandrift/Terrain";
    public const string DataPath = "terrain/look";
    const int StripeWidth = 16, StripeHeight = 256, PaletteSize = 16;
    static readonly RandomGenerator Grain = new(7);

    /// <summary>Fills in the builder's missing materials.</summary>
    public static void EnsureMaterials(MeshGenerator builder)
    {
        // A chasm's pit is plain vertex colour: an opaque fill, and the fade above it that blends.
        builder.materialPit ??= new Material("Sandrift/VertexColor") { name = "Chasm Pit" };
        builder.materialPitFade ??= new Material("Sandrift/VertexColorFade") { name = "Chasm Pit Fade" };
        if (builder.materialStripes != null && builder.materialShared != null) return;
        var look = AssetDatabase.Exists(DataPath, typeof(TerrainLookData)) ? AssetDatabase.Load<TerrainLookData>(DataPath) : null;
        look ??= new TerrainLookData();
        builder.materialStripes ??= new Material(ShaderName) { name = "Terrain Stripes", mainTexture = StripeTexture(look) };
        builder.materialShared ??= new Material(ShaderName) { name = "Terrain Shared", mainTexture = PaletteTexture(look, builder) };
    }

    /// <summary>Sand layers down v (1 at the surface line), a bright crest at the top, a faint grain across u; written into <paramref name="into"/> when given (a biome's tint rewrites it in place).</summary>
    public static Texture2D StripeTexture(TerrainLookData look, Texture2D? into = null)
    {
        var tex = into ?? new Texture2D(StripeWidth, StripeHeight) { name = "TerrainStripes", wrapMode = WrapMode.Repeat };
        var grain = Grain;
        grain.InitState(7);
        var layers = look.layers.Length > 0 ? look.layers : new[] { look.sharedTrack };
        for (int y = 0; y < StripeHeight; y++)
        {
            float v = (y + 0.5f) / StripeHeight;           // 0 bottom .. 1 top of the image
            float depth = (1f - v) * layers.Length;         // layer index from the top
            int layer = (int)depth;
            float blend = Mathx.SmoothStep(0f, 1f, (depth - layer - 0.75f) * 4f);
            var c = Color.Lerp(layers[layer % layers.Length], layers[(layer + 1) % layers.Length], blend);
            if (v > 0.94f) c = Color.Lerp(c, look.crest, (v - 0.94f) / 0.06f);
            for (int x = 0; x < StripeWidth; x++)
            {
                float n = (grain.Value - 0.5f) * look.grain;
                tex.SetPixel(x, y, new Color(c.r + n, c.g + n, c.b + n, 1f));
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>One colour per region, so the shared UVs of the track and of the foreground each land on their own.</summary>
    public static Texture2D PaletteTexture(TerrainLookData look, MeshGenerator builder, Texture2D? into = null)
    {
        var tex = into ?? new Texture2D(PaletteSize, PaletteSize) { name = "TerrainPalette", filterMode = FilterMode.Point };
        int foreColumn = (int)(builder.uvPositionSharedTextureFore.X * PaletteSize);
        for (int y = 0; y < PaletteSize; y++)
            for (int x = 0; x < PaletteSize; x++)
                tex.SetPixel(x, y, x >= foreColumn ? look.foreground : look.sharedTrack);
        tex.Apply();
        return tex;
    }
}
