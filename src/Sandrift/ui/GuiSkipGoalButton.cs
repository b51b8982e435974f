using Sandrift.Engine;
using Sandrift.Progress;

namespace Sandrift.UI;

/// <summary>The skip button of one goal row on the level-up screen: asks the goal manager to skip that goal for coins.</summary>
public class GuiSkipGoalButton : ScriptBehaviour
{
    /// <summary>Slot of the goal in the current level, 0 to 2.</summary>
    public int goalIndex;

    /// <summary>The toolkit's click notification; counts only while the skip is offered and the goal is open.</summary>
    public void OnClick()
    {
        var goals = GoalManager.Instance;
        if (!goals || !goals!.showGoalSkip) return;
        // The button is drawn transparent until its offer comes, yet its box still takes taps.
        var level = goals.currentGoalLevel;
        var goal = level != null && goalIndex >= 0 && goalIndex < level.goals.Length ? level.goals[goalIndex] : null;
        if (goal == null || goal.complete) return;
        goals.StartCoroutine(goals.SkipGoal(goalIndex));
    }
}
