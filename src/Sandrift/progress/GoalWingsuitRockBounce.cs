using Sandrift.Rider;

namespace Sandrift.Progress;

/// <summary>Counts a statistic's rises only after a wingsuit flight, until the rider boards again.</summary>
public class GoalWingsuitRockBounce : CustomGoal
{
    /// <summary>The rider has flown since last riding the ground.</summary>
    public bool hasFlown;
    public StatValue bounceStat = new();
    public int targetValue;
    public int progressValue;

    public override void ResetGoal()
    {
        base.ResetGoal();
        bounceStat?.PreCache();
        progressValue = 0;
    }

    public override void UpdateGoal()
    {
        base.UpdateGoal();
        var player = Player.Instance;
        if (player)
        {
            if (player!.currentMovement == Player.Movement.Wingsuiting) hasFlown = true;
            else if (player.currentPlayerState is Player.PlayerState.boarding or Player.PlayerState.grinding) hasFlown = false;
        }
        if (bounceStat == null) return;
        int difference = bounceStat.Difference;
        // A new run's statistic starts below the remembered value: only rises count.
        if (hasFlown && difference > 0) progressValue += difference;
        if (progressValue >= targetValue) isComplete = true;
    }
}
