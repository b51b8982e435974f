using System.Collections;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Progress;

namespace Sandrift.UI;

/// <summary>
/// The level-up screen's goal bookkeeping until its layout and animations arrive: when shown it
/// ticks off the completed goals, moves to the next level when all three are done and goes on
/// to the end of the run. Row animations asked of it are recorded.
/// </summary>
public class GuiLevelUp : Singleton<GuiLevelUp>
{
    /// <summary>Name of the routine that ticks off goals, started and restarted by name.</summary>
    public const string AnimateCompletedGoalsName = "AnimateCompletedGoals";

    /// <summary>One row animation asked of the screen.</summary>
    public readonly struct RowAnimation
    {
        public readonly int row;
        public readonly string animation;
        public readonly bool backwards;
        public RowAnimation(int row, string animation, bool backwards)
        {
            this.row = row;
            this.animation = animation;
            this.backwards = backwards;
        }
    }

    /// <summary>Seconds the screen stays before it ticks off the goals, and again before it moves on.</summary>
    public float holdSeconds = 1f;
    /// <summary>Row animations played, in order.</summary>
    public readonly List<RowAnimation> rowAnimations = new();
    /// <summary>Times the tick-off routine was started.</summary>
    public int animateCompletedGoalsStarts;
    /// <summary>Times the widgets were refreshed.</summary>
    public int widgetUpdates;

    protected override void OnEnable()
    {
        // The screen is enabled once when it is made, before it hides itself.
        if (GameStateManager.currentGameState != GameState.LevelUp) return;
        StopCoroutine(AnimateCompletedGoalsName);
        StartCoroutine(AnimateCompletedGoalsName);
    }

    /// <summary>Plays a named animation of a goal row (recorded until the rows exist).</summary>
    public void PlayRowAnimation(int row, string animation, bool backwards) => rowAnimations.Add(new RowAnimation(row, animation, backwards));

    /// <summary>Refreshes the goal list from the goal manager.</summary>
    public void UpdateWidgets() => widgetUpdates++;

    IEnumerator AnimateCompletedGoals()
    {
        animateCompletedGoalsStarts++;
        yield return new WaitForSecondsRealtime(holdSeconds);
        var goals = GoalManager.Instance;
        var level = goals ? goals!.currentGoalLevel : null;
        if (level != null)
        {
            for (int i = 0; i < level.goals.Length; i++)
            {
                var g = level.goals[i];
                if (g != null && g.complete && !g.addedToLevel) g.addedToLevel = true;
            }
            if (goals!.LevelUp()) Log.Info(string.Format("[GuiLevelUp] Level {0} reached", goals.currentLevel + 1), this);
        }
        yield return new WaitForSecondsRealtime(holdSeconds);
        var gui = GUIManager.Instance;
        while (gui && gui!.transitionsInProgress) yield return null;
        if (GameStateManager.currentGameState == GameState.LevelUp) GameStateManager.Instance?.ChangeGameState(GameState.EndOfRun);
    }
}
