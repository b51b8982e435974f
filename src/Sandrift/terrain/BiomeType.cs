namespace Sandrift.Terrain;

/// <summary>The biomes of the course; the manager's biome list holds them in this order.</summary>
public enum BiomeType
{
    Dunes = 0,
    Canyons = 1,
    TempleCity = 2,
}
