using Sandrift.Engine;
using Sandrift.Progress;

namespace Sandrift.UI;

/// <summary>The skip button of one goal row on the level-up screen: asks the goal manager to skip that goal for coins.</summary>
public class GuiSkipGoalButton : ScriptBehaviour
{
    /// <summary>Slot of the goal in the current level, 0 to 2.</summary>
    public int goalIndex;

    /// <summary>The toolkit's click notification.</summary>
    public void OnClick()
    {
        var goals = GoalManager.Instance;
        if (goals) goals!.StartCoroutine(goals.SkipGoal(goalIndex));
    }
}
