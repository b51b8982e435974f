using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Curves;

namespace Sandrift.Terrain;

/// <summary>One biome's share of the blend at a point, and the chance tests the item rules make with them.</summary>
[Serializable]
public class BiomeWeight
{
    public BiomeData? biomeData;
    public float weight;

    /// <summary>The manager the static chance test asks, cached on first use.</summary>
    public static BiomeManager? biomeManager;

    /// <summary>
    /// A chance drawn from how strongly the point lies in the wanted biomes: the required weights
    /// times the point's weights, summed, put through the curve and compared with a uniform draw.
    /// </summary>
    public static bool GetChanceForPoint(float point, BiomeWeight[] requiredWeights, Curve curveModifier)
    {
        if (!biomeManager) biomeManager = GameManager.GetManager<BiomeManager>();
        if (!biomeManager) return false;
        var pointWeights = biomeManager!.GetBiomeWeightsForPoint(point);
        float s = 0f;
        for (int i = 0; i < pointWeights.Length; i++)
        {
            var pw = pointWeights[i];
            for (int j = 0; j < requiredWeights.Length; j++)
            {
                var rw = requiredWeights[j];
                if (rw != null && rw.biomeData != null && rw.biomeData == pw.biomeData) s += rw.weight * pw.weight;
            }
        }
        return Rng.Range(0f, 1f) < curveModifier.Evaluate(s);
    }

    /// <summary>The weight of the first entry with that data, else 0.</summary>
    public static float GetWeightForBiome(BiomeWeight[] weights, BiomeData data)
    {
        for (int i = 0; i < weights.Length; i++)
            if (weights[i] != null && weights[i].biomeData == data) return weights[i].weight;
        return 0f;
    }

    /// <summary>Whether an entry names the biome's data.</summary>
    public static bool ContainsBiome(BiomeWeight[] weights, Biome biome)
    {
        if (!biome || biome.biomeData == null) return false;
        for (int i = 0; i < weights.Length; i++)
            if (weights[i] != null && weights[i].biomeData == biome.biomeData) return true;
        return false;
    }
}
