using Sandrift.Rider;

namespace Sandrift.Progress;

/// <summary>Counts jumps that flip (below a height) over a rock or a fire pit and land.</summary>
public class GoalBackflipOverRock : CustomGoal
{
    /// <summary>Which obstacle must be passed over.</summary>
    public enum Type { Rock = 0, Firepit = 1 }

    public Type type = Type.Rock;
    /// <summary>Flips count only at or below this height above the terrain.</summary>
    public float maxHeight = 1000f;
    public int targetValue = 1;
    /// <summary>The run's flip count at the last sample.</summary>
    public int timeFlipped;
    /// <summary>The run's passed-over count of the chosen obstacle at the last sample.</summary>
    public int obstaclesPassedOver;
    public int progress;
    public int flipCount;
    public int obstacleCount;

    public override void ResetGoal()
    {
        base.ResetGoal();
        flipCount = 0;
        obstacleCount = 0;
        progress = 0;
    }

    public override void UpdateGoal()
    {
        base.UpdateGoal();
        var player = Player.Instance;
        var stats = StatsManager.Instance;
        if (!player || !stats) return;
        var run = stats!.currentRun;
        int flips = run.timesFlipped;
        int passed = type == Type.Rock ? run.rocksPassedOver : run.firepitsPassedOver;
        var state = player!.currentPlayerState;
        if (state is Player.PlayerState.jumping or Player.PlayerState.flipping)
        {
            // Counts of a new run start below the remembered ones: only rises count.
            if (flips > timeFlipped && player.heightFromTerrain <= maxHeight) flipCount += flips - timeFlipped;
            if (passed > obstaclesPassedOver) obstacleCount += passed - obstaclesPassedOver;
        }
        else
        {
            if ((state is Player.PlayerState.boarding or Player.PlayerState.grinding) && flipCount > 0 && obstacleCount > 0) progress++;
            flipCount = 0;
            obstacleCount = 0;
        }
        percentComplete = CustomGoalPercent.Of(progress, targetValue);
        if (progress >= targetValue) isComplete = true;
        timeFlipped = flips;
        obstaclesPassedOver = passed;
    }
}
