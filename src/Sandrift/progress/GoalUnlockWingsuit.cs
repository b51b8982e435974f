/*
 * Completes a goal by checking the profile's wingsuit value at each goal update.
 */
namespace Sandrift.Progress;

/// <summary>Complete once the wingsuit is bought.</summary>
public class GoalUnlockWingsuit : CustomGoal
{
    public override void UpdateGoal()
    {
        base.UpdateGoal();
        var stats = StatsManager.Instance;
        // Only exactly 1 counts; other values leave isComplete as it was.
        if (stats && stats!.statsProfile.wingsuit == 1) isComplete = true;
    }
}
