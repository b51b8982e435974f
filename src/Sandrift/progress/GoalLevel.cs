using Sandrift.Engine.Assets;
using Sandrift.Rider;
using Sandrift.Terrain;

namespace Sandrift.Progress;

/// <summary>
/// One goal level: its three goals and the biome order (letters "D", "C", "T", "R", "-") that
/// tells the biome manager which biome to place next while the player is on the level.
/// </summary>
public class GoalLevel : DataAsset
{
    /// <summary>Biome letters, one selection each.</summary>
    public string biomeOrder = "";
    /// <summary>Next position in <see cref="biomeSelection"/>.</summary>
    public int biomeStep;
    public List<BiomeSelection> biomeSelection = new();
    /// <summary>Kept in the data; not read by the game.</summary>
    public BiomeData[] excludedBiomeTransitions = Array.Empty<BiomeData>();
    /// <summary>The level's place in its list, for designers; not read by the game.</summary>
    public int index;
    /// <summary>The level's goals.</summary>
    public Goal?[] goals = new Goal?[3];

    /// <summary>The biome manager's goal-weighted random choice of a permitted biome index; the biome manager installs it.</summary>
    public static Func<int>? randomGoalWeightedBiomeIndex;
    /// <summary>The biome manager's previous biome index; the biome manager installs it.</summary>
    public static Func<int>? previousBiomeIndex;

    /// <summary>Rebuilds the selections, one a letter of <see cref="biomeOrder"/>.</summary>
    public void GenerateBiomeSelection()
    {
        biomeSelection.Clear();
        var order = biomeOrder ?? "";
        for (int i = 0; i < order.Length; i++)
        {
            char c = order[i];
            string id = c is 'D' or 'C' or 'T' or 'R' or '-' ? c.ToString() : "";
            biomeSelection.Add(new BiomeSelection { id = id });
        }
    }

    /// <summary>The biome index for the next placement and the selection it came from (none without selections).</summary>
    public int GetSequencedBiomeIndex(out BiomeSelection? selection)
    {
        selection = null;
        if (biomeSelection.Count == 0) return 0;
        if (biomeStep >= biomeSelection.Count || biomeStep < 0) biomeStep = 0;
        var s = biomeSelection[biomeStep];
        selection = s;
        int index;
        switch (s.id)
        {
            case "D": index = 0; break;
            case "C": index = 1; break;
            case "T": index = 2; break;
            case "R":
                if (s.recordedBiomeIndex == -1) s.recordedBiomeIndex = randomGoalWeightedBiomeIndex?.Invoke() ?? 0;
                index = s.recordedBiomeIndex;
                break;
            case "-":
                return previousBiomeIndex?.Invoke() ?? 0;
            default:
                return 0;
        }
        biomeStep++;
        return index;
    }

    /// <summary>Sets the step to the first unspent selection (0 when all are spent).</summary>
    public void GetStartBiomeStepValue()
    {
        for (int i = 0; i < biomeSelection.Count; i++)
        {
            if (!biomeSelection[i].spent)
            {
                biomeStep = i;
                return;
            }
        }
        biomeStep = 0;
    }

    /// <summary>Selections before the step whose place the rider has reached become spent and forget their random biome.</summary>
    public void CheckForSpentBiomeSelections()
    {
        float x = Player.currentPosition.X;
        int end = Math.Min(biomeStep, biomeSelection.Count);
        for (int i = 0; i < end; i++)
        {
            var s = biomeSelection[i];
            if (!s.spent && x >= s.distance)
            {
                s.spent = true;
                s.recordedBiomeIndex = -1;
            }
        }
    }

    /// <summary>Unspent selections return to distance 0.</summary>
    public void CleanUnusedBiomeSelections()
    {
        for (int i = 0; i < biomeSelection.Count; i++)
            if (!biomeSelection[i].spent) biomeSelection[i].distance = 0f;
    }

    /// <summary>The biomes named by the level's incomplete goals, without repeats, in goal order (a new list each call).</summary>
    public List<BiomeData> GetRequiredBiomes()
    {
        var result = new List<BiomeData>();
        for (int g = 0; g < goals.Length; g++)
        {
            var goal = goals[g];
            if (goal == null || goal.complete) continue;
            var biomes = goal.requiredBiomes;
            for (int i = 0; i < biomes.Length; i++)
                if (biomes[i] != null && !result.Contains(biomes[i])) result.Add(biomes[i]);
        }
        return result;
    }

    /// <summary>Clears the trick groups of the level's goals.</summary>
    public void ResetTrickGroups()
    {
        for (int i = 0; i < goals.Length; i++)
            if (goals[i] != null) goals[i]!.trickGroup.Clear();
    }

    /// <summary>The longest attempt among the level's goals, in whole seconds.</summary>
    public int GetLevelDuration()
    {
        float longest = 0f;
        for (int i = 0; i < goals.Length; i++)
            if (goals[i] != null && goals[i]!.attemptDuration > longest) longest = goals[i]!.attemptDuration;
        return (int)longest;
    }

    /// <summary>Back to the first selection, every selection unspent at distance 0 (recorded random biomes stay).</summary>
    public void Reset()
    {
        biomeStep = 0;
        for (int i = 0; i < biomeSelection.Count; i++)
        {
            biomeSelection[i].spent = false;
            biomeSelection[i].distance = 0f;
        }
    }
}
