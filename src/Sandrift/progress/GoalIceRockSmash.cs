namespace Sandrift.Progress;

/// <summary>Kept for its data: never completes by itself.</summary>
public class GoalIceRockSmash : CustomGoal
{
    /// <summary>Kept in the data; not read.</summary>
    public int targetValue;
    /// <summary>Kept in the data; not read.</summary>
    public bool iceBoostActive;
    public StatValue? rockSmashStat;

    public override void ResetGoal()
    {
        base.ResetGoal();
        rockSmashStat = new StatValue(StatValue.Type.RockSmashes, StatValue.Scope.CurrentRun);
        rockSmashStat.PreCache();
    }
}
