using Sandrift.Engine;

namespace Sandrift.Progress;

/// <summary>
/// The goal list widget of the run HUD and the level-up screen. The screens already ask it to
/// refresh; its rows, level label, medal and stars come with the lists.
/// </summary>
public class GoalList : ScriptBehaviour
{
    /// <summary>Fills the rows from the goal manager. Nothing to fill yet: the widget has no rows.</summary>
    public void UpdateGoalList()
    {
    }
}
