using Sandrift.Core;

namespace Sandrift.Terrain;

/// <summary>
/// Chooses and blends biomes. The selection rules come with the biomes; until then the first
/// biome covers the whole course and the foreground sits at its default height.
/// </summary>
public class BiomeManager : Singleton<BiomeManager>
{
    public Biome[] biomes = Array.Empty<Biome>();

    /// <summary>The biome at world x; none when the manager has no biomes.</summary>
    public virtual Biome? GetBiomeForPoint(float x) => biomes.Length > 0 ? biomes[0] : null;

    /// <summary>Height offset of the terrain foreground at world x.</summary>
    public virtual float GetBiomeHeightOffset(float x) => 0f;
}
