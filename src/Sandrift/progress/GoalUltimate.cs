namespace Sandrift.Progress;

/// <summary>The last goal: every goal level done while its crash condition holds.</summary>
public class GoalUltimate : CustomGoal
{
    /// <summary>The level index that means every level is done.</summary>
    public const int FinalLevelIndex = 60;

    /// <summary>Kept in the data; not read.</summary>
    public int goalsCompleteTargetValue = 180;
    /// <summary>Kept in the data; not read.</summary>
    public StatValue? goalsCompleteStat;
    /// <summary>Must hold at the moment of completion; none holds always.</summary>
    public Condition? crashCondition;

    public override void UpdateGoal()
    {
        base.UpdateGoal();
        var goals = GoalManager.Instance;
        if (!goals) return;
        if ((crashCondition == null || crashCondition.Met()) && goals!.currentLevel >= FinalLevelIndex) isComplete = true;
    }
}
