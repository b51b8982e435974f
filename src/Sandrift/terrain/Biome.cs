using Sandrift.Engine;

namespace Sandrift.Terrain;

/// <summary>One biome in the scene. Its looks, weights and transitions come with the biomes.</summary>
public class Biome : ScriptBehaviour
{
    public BiomeData? biomeData;
}
