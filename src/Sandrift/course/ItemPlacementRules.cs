using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Storage;
using Sandrift.Terrain;

namespace Sandrift.Course;

/// <summary>
/// One rule set that decides where an item may be placed along the terrain: slope, chasm and start
/// clearance, time of day, biome chance, then spacing and chain counters and a weighted choice of look.
/// The field order is the stored format. The counters belong to the rule set and carry across zones
/// and batches.
/// </summary>
[Serializable]
public class ItemPlacementRules
{
    /// <summary>Most draws the no-repeat rule makes before the last one stands.</summary>
    public const int MaxDraws = 100;

    public string name = "New Item";
    public WeightedPrefab[] prefabs = Array.Empty<WeightedPrefab>();
    /// <summary>Take the candidates in turn instead of by weight.</summary>
    public bool spawnPrefabsSequentially;
    /// <summary>Draw again when the draw repeats the last choice.</summary>
    public bool dontUseSamePrefabTwice;
    /// <summary>Take the spacing from the difficulty manager.</summary>
    public bool useObstacleSpacing;
    /// <summary>Item points skipped after a placement.</summary>
    public MinRangeInt spacing;
    /// <summary>Extra items of a chain after its first.</summary>
    public MinRangeInt chainLength;
    /// <summary>Item points skipped between the items of a chain.</summary>
    public MinRangeInt chainSpacing;
    public bool resetChainIfBroken;
    /// <summary>A running chain skips the biome chance.</summary>
    public bool finishChainDuringBiomeTransition;
    /// <summary>The spacing counter also runs on failed points.</summary>
    public bool countersAlwaysActive;
    /// <summary>Steepest slope in degrees, up or down.</summary>
    public int maxInclineAngle = 40;
    /// <summary>Distance kept from any chasm.</summary>
    public float chasmClearance = 20f;
    /// <summary>No placement at x at or below this.</summary>
    public float startClearance;
    public bool addTutorialToStartClearance;
    public bool useTimeRange;
    /// <summary>Allowed time of day, both ends inclusive.</summary>
    public MinMaxFloat timeRange;
    public BiomeWeight[] biomeProbabilityWeights = Array.Empty<BiomeWeight>();
    public Curve biomeProbabilityCurve = Curve.Constant(0f, 1f, 1f);
    /// <summary>Run time: items left in the current chain.</summary>
    public int chainCounter;
    /// <summary>Run time: item points left to skip.</summary>
    public int spacingCounter;
    /// <summary>Run time: item points left to skip inside a chain.</summary>
    public int chainSpacingCounter;
    /// <summary>Run time: index of the last chosen candidate.</summary>
    public int lastUsedPrefabIndex = -1;

    [NonSerialized] bool warnedEmpty;

    /// <summary>The run-time counters as a newly read rule set has them.</summary>
    public void ResetCounters()
    {
        chainCounter = 0;
        spacingCounter = 0;
        chainSpacingCounter = 0;
        lastUsedPrefabIndex = -1;
    }

    /// <summary>The difficulty manager's obstacle spacing when asked for and present, else the own spacing.</summary>
    public MinRangeInt useSpacing
    {
        get
        {
            if (useObstacleSpacing)
            {
                var difficulty = DifficultyManager.Instance;
                if (difficulty) return difficulty!.currentObstacleSpacing;
            }
            return spacing;
        }
    }

    /// <summary>
    /// Whether the rule set has candidates to choose from. Without any it is skipped, with one
    /// warning naming it, since a missing list is a designer slip rather than a per-point event.
    /// </summary>
    public bool HasCandidates(string itemName)
    {
        if (prefabs != null && prefabs.Length > 0) return true;
        if (!warnedEmpty)
        {
            warnedEmpty = true;
            Log.Warning($"[ItemPlacementRules] Item '{itemName}' rule set '{name}' has no prefabs; it is skipped");
        }
        return false;
    }

    /// <summary>
    /// The next candidate: in turn when sequential, else by weight, re-drawn up to
    /// <see cref="MaxDraws"/> times against repeats when asked. A chosen candidate's stored boost is
    /// used up, except in sequential mode. None when the rule set has no candidates.
    /// </summary>
    public WeightedPrefab? GetNextPrefab()
    {
        if (prefabs == null || prefabs.Length == 0) return null;
        if (spawnPrefabsSequentially)
        {
            lastUsedPrefabIndex++;
            if (lastUsedPrefabIndex >= prefabs.Length || lastUsedPrefabIndex < 0) lastUsedPrefabIndex = 0;
            return prefabs[lastUsedPrefabIndex];
        }
        int index = 0;
        if (prefabs.Length > 1)
        {
            index = Draw();
            if (dontUseSamePrefabTwice)
                for (int n = 1; n < MaxDraws && index == lastUsedPrefabIndex; n++) index = Draw();
        }
        lastUsedPrefabIndex = index;
        var chosen = prefabs[index];
        if (chosen != null && !string.IsNullOrEmpty(chosen.probabilityModifierWeightPref)) Prefs.DeleteKey(chosen.probabilityModifierWeightPref);
        return chosen;
    }

    /// <summary>
    /// One weighted draw over the counted candidates: r in [0, total], the first whose running sum
    /// reaches r. A total of 0, or a walk that reaches no candidate (negative weights), takes the first.
    /// </summary>
    int Draw()
    {
        float total = 0f;
        for (int i = 0; i < prefabs.Length; i++)
            if (prefabs[i] != null && prefabs[i].counts) total += prefabs[i].currentProbabilityWeight;
        float r = Rng.Range(0f, total);
        float sum = 0f;
        for (int i = 0; i < prefabs.Length; i++)
        {
            var p = prefabs[i];
            if (p == null || !p.counts) continue;
            sum += p.currentProbabilityWeight;
            if (sum >= r) return i;
        }
        return 0;
    }
}
