using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Terrain;

/// <summary>
/// Gives the terrain the colours of the biome it runs through: the generated terrain textures are
/// rewritten in place from the previous biome's look towards the newest one's as the newest biome's
/// weight rises. Designer textures (anything the terrain look did not generate) are left alone.
/// </summary>
public class BiomeTerrainLook : ScriptBehaviour
{
    public const string StripesName = "TerrainStripes";
    public const string PaletteName = "TerrainPalette";

    /// <summary>The blend has to move by this much before the textures are rewritten.</summary>
    public float minimumChange = 0.01f;

    /// <summary>Run time: the look last written to the textures.</summary>
    [NonSerialized] public readonly TerrainLookData blended = new() { name = "BiomeBlend" };
    [NonSerialized] TerrainLookData? lastFrom, lastTo;
    [NonSerialized] float lastBlend = -1f;

    protected override void LateUpdate()
    {
        var biomes = BiomeManager.Instance;
        var builder = MeshGenerator.Instance;
        if (!biomes || !builder) return;
        var from = Look(biomes!, biomes!.previousBiomeIndex);
        var to = Look(biomes, biomes.nextBiomeIndex);
        if (from == null) from = to;
        if (to == null) to = from;
        if (from == null || to == null) return;
        float t = from == to ? 1f : Mathx.Clamp01(biomes.biomes[biomes.nextBiomeIndex].weight);
        // Small steps wait for a bigger one, but the ends of the blend are always written.
        bool same = from == lastFrom && to == lastTo;
        if (same && (t == lastBlend || (MathF.Abs(t - lastBlend) < minimumChange && t > 0f && t < 1f))) return;
        lastFrom = from;
        lastTo = to;
        lastBlend = t;
        Blend(from, to, t, blended);
        var stripes = builder!.materialStripes != null ? builder.materialStripes.mainTexture as Texture2D : null;
        if (stripes != null && stripes.name == StripesName) TerrainLook.StripeTexture(blended, stripes);
        var palette = builder.materialShared != null ? builder.materialShared.mainTexture as Texture2D : null;
        if (palette != null && palette.name == PaletteName) TerrainLook.PaletteTexture(blended, builder, palette);
    }

    /// <summary>Writes the look part way from <paramref name="a"/> to <paramref name="b"/> into <paramref name="into"/>; layer lists of different lengths repeat the shorter one.</summary>
    public static void Blend(TerrainLookData a, TerrainLookData b, float t, TerrainLookData into)
    {
        int n = Math.Max(a.layers.Length, b.layers.Length);
        if (into.layers.Length != n) into.layers = new Color[n];
        for (int i = 0; i < n; i++)
        {
            var ca = a.layers.Length > 0 ? a.layers[i % a.layers.Length] : a.sharedTrack;
            var cb = b.layers.Length > 0 ? b.layers[i % b.layers.Length] : b.sharedTrack;
            into.layers[i] = Color.Lerp(ca, cb, t);
        }
        into.crest = Color.Lerp(a.crest, b.crest, t);
        into.sharedTrack = Color.Lerp(a.sharedTrack, b.sharedTrack, t);
        into.foreground = Color.Lerp(a.foreground, b.foreground, t);
        into.grain = Mathx.Lerp(a.grain, b.grain, t);
    }

    static TerrainLookData? Look(BiomeManager biomes, int index)
    {
        if (index < 0 || index >= biomes.biomes.Length || !biomes.biomes[index]) return null;
        var data = biomes.biomes[index].biomeData;
        return data != null ? data.terrainLook : null;
    }
}
