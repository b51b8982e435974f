namespace Sandrift.Progress;

/// <summary>Complete once this run travels further than the best distance the profile holds.</summary>
public class GoalBestDistance : CustomGoal
{
    public override void UpdateGoal()
    {
        base.UpdateGoal();
        var stats = StatsManager.Instance;
        if (!stats) return;
        int run = stats!.currentRun.metersTravelled;
        int best = stats.statsProfile.bestDistance;
        percentComplete = best > 0 ? CustomGoalPercent.Of(run, best) : 0;
        if (run > best) isComplete = true;
    }
}
