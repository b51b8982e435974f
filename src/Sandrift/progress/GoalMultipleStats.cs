namespace Sandrift.Progress;

/// <summary>Several statistics, each with its own target; complete when all are met.</summary>
public class GoalMultipleStats : CustomGoal
{
    public StatValue[] stats = Array.Empty<StatValue>();
    /// <summary>One target for each statistic, in the same order.</summary>
    public int[] targetValues = Array.Empty<int>();
    /// <summary>Each met statistic adds its share rounded up, so that all of them reach 100.</summary>
    public int progressComplete;

    public override void UpdateGoal()
    {
        base.UpdateGoal();
        percentComplete = 0;
        progressComplete = 0;
        int n = stats.Length;
        if (n == 0) return;
        int floorShare = 100 / n;
        int ceilShare = (100 + n - 1) / n;
        for (int i = 0; i < n; i++)
        {
            // A statistic without a target is never met.
            if (stats[i] == null || i >= targetValues.Length) continue;
            if (stats[i].currentValue >= targetValues[i])
            {
                percentComplete += floorShare;
                progressComplete += ceilShare;
            }
        }
        if (progressComplete >= 100) isComplete = true;
    }
}
