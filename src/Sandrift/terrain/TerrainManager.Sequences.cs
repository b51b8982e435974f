using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Progress;
using Sandrift.Wildlife;

namespace Sandrift.Terrain;

// Hand-made sequences and terrain zones: the timer, the weighted choice and its memory.
public partial class TerrainManager
{
    /// <summary>The repeating timer: inserts the next sequence and changes zone once the camera has passed their marks.</summary>
    public void TerrainUpdate()
    {
        if (TutorialManager.tutorialActiveInsert) return;
        float cameraX = cameraTrans ? cameraTrans!.Position.X : 0f;
        if (autoInsertSequences && cameraX > nextSequenceInsertPosition) InsertCustomSequence();
        if (autoTerrainTypeSwitch && cameraX > nextTerrainZoneInsertPosition) ChangeTerrainZone();
    }

    /// <summary>Inserts a sequence of the biome at the end of the used terrain, chosen by weight among the permitted ones.</summary>
    public void InsertCustomSequence()
    {
        var window = keypoints;
        if (window == null) return;
        var biomeManager = BiomeManager.Instance;
        var biome = biomeManager ? biomeManager!.GetBiomeForPoint(window[lastUsedKeypointIndex].end) : null;
        var data = biome ? biome!.biomeData : null;
        if (data == null)
        {
            Log.Error("[TerrainManager] Biome not found. No sequence inserted.");
            return;
        }
        var pool = data.customSequences;
        if (pool.Length == 0)
        {
            Log.Warning($"[TerrainManager] Biome {data.name} has no custom sequences. No sequence inserted.");
            return;
        }
        data.CacheTotalSequenceWeight();
        float total = data.totalSequenceWeight;
        for (int attempt = 0; attempt < 100; attempt++)
        {
            float r = Rng.Range(0f, total);
            float sum = 0f;
            for (int i = 0; i < pool.Length; i++)
            {
                var candidate = pool[i];
                if (candidate == null || !SequencePermitted(candidate)) continue;
                sum += candidate.activeProbabilityWeight;
                if (r <= sum)
                {
                    InsertCustomSequence(candidate);
                    return;
                }
            }
        }
        if (pool[0] != null) InsertCustomSequence(pool[0]);
    }

    /// <summary>Appends the sequence after the last generated keypoint and schedules the next one after it.</summary>
    public void InsertCustomSequence(CustomSequence sequence)
    {
        var window = keypoints;
        if (window == null || sequence == null) return;
        Remember(sequence);
        bool excludeTypes = sequence.itemTypesToExclude.Length > 0;
        if ((sequence.removeObstacles || excludeTypes) && itemManager)
        {
            int mask = sequence.removeObstacles ? itemManager!.obstacleMask : 0;
            if (excludeTypes) mask |= sequence.excludeMask;
            itemManager!.AddItemExcludeZone(mask, window.mPosition.X, window.mPosition.X + sequence.length);
        }
        InsertKeypoints(sequence.keypoints, false);
        bool scripted = automatedTerrain && automatedTerrain!.enabled;
        nextSequenceInsertPosition = window.mPosition.X + (scripted ? 0f : sequenceSpacing.random);
    }

    void Remember(CustomSequence sequence)
    {
        var memory = lastUsedSequences;
        if (memory.Length == 0) return;
        for (int i = 0; i < memory.Length - 1; i++) memory[i] = memory[i + 1];
        memory[^1] = sequence;
    }

    bool RecentlyUsed(CustomSequence sequence)
    {
        var memory = lastUsedSequences;
        for (int i = 0; i < memory.Length; i++) if (ReferenceEquals(memory[i], sequence)) return true;
        return false;
    }

    /// <summary>Whether the sequence may be inserted now. Outside play every sequence is.</summary>
    public bool SequencePermitted(CustomSequence selection)
    {
        if (!Application.IsPlaying) return true;
        if (selection.excludesCharacter) return false;
        if (selection.sandboardRequired)
        {
            var stats = StatsManager.Instance;
            if (stats == null || stats.statsProfile == null || stats.statsProfile.sandboard == 0) return false;
        }
        if (!selection.isSuggestedSequence && RecentlyUsed(selection)) return false;
        var lemurs = LemurManager.Instance;
        if (lemurs && lemurs!.SequencePermitted(selection)) return false;
        return true;
    }

    /// <summary>Appends one hill of the type; the next sequence goes right after it.</summary>
    public void InsertHillSequence(HillType hillType)
    {
        var window = keypoints;
        if (window == null) return;
        window.Add(hillType);
        nextSequenceInsertPosition = window.mPosition.X;
    }

    /// <summary>Switches to a random other enabled zone (the script's next one in scripted mode).</summary>
    public void ChangeTerrainZone()
    {
        int candidate = currentTerrainZoneIndex;
        if (automatedTerrain && automatedTerrain!.enabled)
        {
            candidate = automatedTerrain.GetTerrainZone();
        }
        else if (terrainZones.Length > 0)
        {
            for (int attempt = 0; attempt < 100; attempt++)
            {
                int draw = Rng.Range(0, terrainZones.Length);
                if (terrainZones[draw] != null && terrainZones[draw].enabled) candidate = draw;
                if (candidate != currentTerrainZoneIndex) break;
            }
        }
        ChangeTerrainZone(candidate);
    }

    /// <summary>Makes zone i current until the camera passes the end of the terrain generated so far.</summary>
    public void ChangeTerrainZone(int newIndex)
    {
        if (newIndex < 0 || newIndex >= terrainZones.Length || keypoints == null) return;
        currentTerrainZoneIndex = newIndex;
        nextTerrainZoneInsertPosition = keypoints.mPosition.X;
    }

    /// <summary>Switches to the zone and generates its hills over the distance (0: a random value of its length) at once.</summary>
    public void InsertTerrainZone(TerrainZone terrainZone, float distance)
    {
        var window = keypoints;
        if (window == null) return;
        currentTerrainZoneIndex = Array.LastIndexOf(terrainZones, terrainZone);
        if (currentTerrainZoneIndex < 0) currentTerrainZoneIndex = 0;
        if (distance == 0f && terrainZone != null) distance = terrainZone.length.random;
        int s = lastUsedKeypointIndex;
        float b = window[s].end;
        AdvanceUsedKeypoints(b + distance, existingOnly: false);
        if (lastUsedKeypointIndex > s) CalculateTerrainPoints(s, lastUsedKeypointIndex);
        nextSequenceInsertPosition = window.mPosition.X;
    }

    /// <summary>Marks the sequences that the current level's incomplete goals suggest, with their multipliers.</summary>
    public void UpdateSuggestedSequences()
    {
        for (int i = 0; i < allCustomSequences.Length; i++)
            if (allCustomSequences[i] != null) allCustomSequences[i].isSuggestedSequence = false;
        var goals = GoalManager.Instance;
        if (goals == null || goals.goalsComplete) return;
        var level = goals.currentGoalLevel;
        if (level == null) return;
        foreach (var goal in level.goals)
        {
            if (goal == null || goal.complete) continue;
            foreach (var weighting in goal.sequenceWeightings)
            {
                if (weighting?.sequence == null) continue;
                weighting.sequence.isSuggestedSequence = true;
                weighting.sequence.probabilityWeightMultiplier = weighting.probabilityWeightMultiplier;
            }
        }
    }
}
