using Sandrift.Engine.Assets;

namespace Sandrift.Terrain;

/// <summary>A biome's designer data: its pool of custom sequences and its run-time pool weight.</summary>
public class BiomeData : DataAsset
{
    public CustomSequence[] customSequences = Array.Empty<CustomSequence>();
    /// <summary>Run time: summed active weight of the permitted sequences.</summary>
    public float totalSequenceWeight;

    /// <summary>Totals the active weight of the pool's permitted sequences.</summary>
    public void CacheTotalSequenceWeight()
    {
        float total = 0f;
        var tm = TerrainManager.Instance;
        for (int i = 0; i < customSequences.Length; i++)
        {
            var s = customSequences[i];
            if (s != null && (tm == null || tm.SequencePermitted(s))) total += s.activeProbabilityWeight;
        }
        totalSequenceWeight = total;
    }
}
