using Sandrift.Rider;

namespace Sandrift.Progress;

/// <summary>Counts jumps that flip over a chasm and land on the board.</summary>
public class GoalBackflipOverChasm : CustomGoal
{
    public int flipsRequired = 1;
    public int targetValue = 1;
    /// <summary>The run's flip count at the last sample.</summary>
    public int timesFlipped;
    public int progressValue;
    /// <summary>Flips of the current jump.</summary>
    public int flipCount;
    /// <summary>Kept in the data; not read.</summary>
    public int statCount;
    /// <summary>The current jump has crossed a chasm.</summary>
    public bool overChasm;

    public override void ResetGoal()
    {
        base.ResetGoal();
        overChasm = false;
        progressValue = 0;
        flipCount = 0;
    }

    public override void UpdateGoal()
    {
        base.UpdateGoal();
        var player = Player.Instance;
        var stats = StatsManager.Instance;
        if (!player || !stats) return;
        int flips = stats!.currentRun.timesFlipped;
        var state = player!.currentPlayerState;
        if (state is Player.PlayerState.jumping or Player.PlayerState.flipping)
        {
            // A new run restarts the count below the remembered one: that fall is no flip.
            if (flips > timesFlipped) flipCount += flips - timesFlipped;
            if (player.inChasm) overChasm = true;
        }
        else
        {
            if (state == Player.PlayerState.boarding && flipCount >= flipsRequired && overChasm) progressValue++;
            flipCount = 0;
            overChasm = false;
        }
        percentComplete = CustomGoalPercent.Of(progressValue, targetValue);
        if (progressValue >= targetValue) isComplete = true;
        timesFlipped = flips;
    }
}
