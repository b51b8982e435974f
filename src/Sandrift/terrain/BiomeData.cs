using Sandrift.Engine;
using Sandrift.Engine.Assets;

namespace Sandrift.Terrain;

/// <summary>
/// A biome's designer data, shared by everything that names the biome. One instance lives for the
/// whole process, so its run-time fields (weight, zone alternation, pool weight) outlast a scene reload.
/// </summary>
public class BiomeData : DataAsset
{
    /// <summary>Run time: the biome's blend weight at the camera, 0..1.</summary>
    public float weight;
    /// <summary>Zone handed out every second time, between the random ones.</summary>
    public ItemZone? itemZoneBase;
    /// <summary>Zones drawn at random in turn with the base zone.</summary>
    public ItemZone[] itemZones = Array.Empty<ItemZone>();
    /// <summary>Run time: index of the last random zone handed out, −1 after the base zone.</summary>
    public int lastUsedZoneIndex = -1;
    public CustomSequence[] customSequences = Array.Empty<CustomSequence>();
    /// <summary>Sequence inserted when the player enters the biome; none for no sequence.</summary>
    public CustomSequence? transitionSequence;
    /// <summary>Run time: summed active weight of the permitted sequences.</summary>
    public float totalSequenceWeight;
    /// <summary>Text key of the biome's name, shown on the biome screen.</summary>
    public string localisedName = "";
    /// <summary>Text key of the name with its article, shown by the HUD title.</summary>
    public string localisedNameArticle = "";
    public string localisedDescription = "";
    /// <summary>Icon on the biome screen.</summary>
    public string iconSpriteName = "";
    /// <summary>The biome screen offers the biome once the goal level + 1 reaches this value.</summary>
    public int unlockLevel;
    /// <summary>Coin price of starting in the biome from the biome screen.</summary>
    public int coinValue = 2000;
    /// <summary>How many further insertions a bought start keeps the biome.</summary>
    public int biomeLocks = 1;
    /// <summary>The biome's terrain colours, blended in across a transition; none keeps the shared look.</summary>
    public TerrainLookData? terrainLook;

    // The zone alternation carries from run to run in a process; a cleared world starts it with a draw again.
    protected override void ForgetRunState()
    {
        weight = 0f;
        lastUsedZoneIndex = -1;
        totalSequenceWeight = 0f;
    }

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

    /// <summary>Whether the pool holds the sequence (false without a pool).</summary>
    public bool ContainsSequence(CustomSequence sequence)
    {
        if (customSequences == null) return false;
        for (int i = 0; i < customSequences.Length; i++)
            if (customSequences[i] == sequence) return true;
        return false;
    }

    /// <summary>
    /// Alternates a random zone and the base zone, starting with a random one. A biome without
    /// random zones hands out none in their turn (the zone ring then skips ahead to the base zone).
    /// </summary>
    public ItemZone? GetNextZone()
    {
        if (lastUsedZoneIndex == -1)
        {
            int count = itemZones?.Length ?? 0;
            if (count == 0)
            {
                Log.Warning($"[BiomeData] assets/biomes/{name}.json itemZones: empty; no zone between the base zones");
                lastUsedZoneIndex = 0;
                return null;
            }
            lastUsedZoneIndex = Rng.Range(0, count);
            return itemZones![lastUsedZoneIndex];
        }
        lastUsedZoneIndex = -1;
        return itemZoneBase;
    }
}
