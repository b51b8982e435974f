namespace Sandrift.Terrain;

/// <summary>The backdrop tile that joins a biome to one preceding biome.</summary>
[Serializable]
public class BiomeTransitionTile
{
    public Biome? fromBiome;
    public BiomeTile? tile;
}
