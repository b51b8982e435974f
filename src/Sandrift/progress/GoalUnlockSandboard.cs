/*
 * Completes a goal by checking the profile's sandboard value at each goal update.
 */
namespace Sandrift.Progress;

/// <summary>Complete once the sandboard is bought.</summary>
public class GoalUnlockSandboard : CustomGoal
{
    public override void UpdateGoal()
    {
        base.UpdateGoal();
        var stats = StatsManager.Instance;
        // Without a stats manager this check changes nothing.
        if (stats && stats!.statsProfile.sandboard == 1) isComplete = true;
    }
}
