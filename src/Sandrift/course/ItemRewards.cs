using Sandrift.Progress;

namespace Sandrift.Course;

/// <summary>The statistics and score events that course items hand out; a field the designer left empty is skipped.</summary>
public static class ItemRewards
{
    /// <summary>Adds <paramref name="n"/> to the statistic when one is set.</summary>
    public static void AddStat(StatValue? stat, int n = 1)
    {
        if (stat != null && stat.type != StatValue.Type.None) stat.Add(n);
    }

    /// <summary>Fires the score event (never forcing a chain) when one is set and a score manager exists.</summary>
    public static void FireScoreEvent(ScoreEvent? scoreEvent)
    {
        if (!scoreEvent) return;
        var score = ScoreManager.Instance;
        if (score) score!.TriggerScoreEvent(scoreEvent, false);
    }
}
