using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.UI;
using Sandrift.UI;

namespace Sandrift.Progress;

/// <summary>
/// The goal list widget of the run HUD and the level-up screen: the current level's three goals
/// (done ones struck through), the level number, a medal and one star per done goal.
/// </summary>
public class GoalList : ScriptBehaviour
{
    /// <summary>The goal rows; each row's animations hold "Complete" and "Show Skip Button".</summary>
    public UIList goals = new();
    /// <summary>One star per goal slot.</summary>
    public UIElement[] stars = Array.Empty<UIElement>();
    /// <summary>Its label shows the level number.</summary>
    public UIElement level = new();
    /// <summary>Shown on every level but the second.</summary>
    public UIElement medal = new();
    /// <summary>A complete goal not yet ticked off on the level-up screen already counts as done here.</summary>
    public bool completeWhenNotAdded = true;
    /// <summary>
    /// The card drawn behind the rows (pivot at its top), or none: it grows below its own height
    /// to hold rows laid out taller than it (a script whose lines need more room), keeping
    /// <see cref="backingMargin"/> under the last row.
    /// </summary>
    public UIWidget? backing;
    public float backingMargin = 12f;
    [NonSerialized] int backingHeight = -1;

    /// <summary>Row text of a goal slot the level leaves empty.</summary>
    public const string MissingGoalText = "Goal Missing";
    /// <summary>Animation names on a goal row.</summary>
    public const string CompleteAnimation = "Complete";

    static bool reportedMissing;

    /// <summary>Makes the three rows afresh (only while enabled).</summary>
    public void RebuildGoalList()
    {
        if (!enabled) return;
        goals.DeleteRows();
        goals.Reset();
        goals.ShowRows(true);
        if (goals.emptyMessage) goals.emptyMessage!.SetActive(false);
        for (int i = 0; i < 3; i++) goals.InsertRow("New Goal", false);
        goals.DisableUnused();
    }

    /// <summary>Fills the rows, medal, level label and stars from the goal manager.</summary>
    public void UpdateGoalList()
    {
        var manager = GoalManager.Instance;
        if (!manager)
        {
            Log.Warning("[GoalList] GoalManager instance not found. Has it been instantiated?");
            return;
        }
        var current = manager!.currentGoalLevel;
        if (manager.goalsComplete || current == null)
        {
            // Label, medal and stars keep what they showed: only the rows give way to the message.
            goals.ShowRows(false);
            if (goals.emptyMessage) goals.emptyMessage!.SetActive(true);
            if (backing && backingHeight >= 0) backing!.height = backingHeight;
            return;
        }
        // A list never filled has no rows to walk.
        if (goals.rows.Count == 0) RebuildGoalList();

        goals.Reset();
        goals.ShowRows(true);
        if (goals.emptyMessage) goals.emptyMessage!.SetActive(false);

        int done = 0;
        int n = goals.rows.Count;
        var levelGoals = current.goals ?? Array.Empty<Goal?>();
        for (int i = 0; i < n; i++)
        {
            var goal = i < levelGoals.Length ? levelGoals[i] : null;
            bool isDone;
            string text;
            if (goal == null)
            {
                if (!reportedMissing)
                {
                    reportedMissing = true;
                    Log.Warning($"[GoalList] Goal level {current.name} has no goal in slot {i + 1}; the row shows \"{MissingGoalText}\"");
                }
                text = MissingGoalText;
                isDone = false;
            }
            else
            {
                // The field, not isComplete: a refresh of the list must not complete a value goal.
                isDone = goal.complete && (goal.addedToLevel || completeWhenNotAdded);
                text = goal.ToString();
            }
            var row = goals.InsertRow(text, isDone);
            if (isDone) done++;
            var animations = row ? row!.animations : null;
            if (animations)
            {
                animations!.GetAnimation(CompleteAnimation)?.UpdateComponents(isDone ? 1f : 0f);
                animations.GetAnimation(GoalManager.ShowSkipButtonAnimation)?.UpdateComponents(0f);
            }
        }

        if (medal.obj) medal.obj!.SetActive(manager.currentLevel != 1);
        if (level.label) level.label!.text = LocalisationManager.Format("level_number", manager.currentLevel + 1);

        for (int i = 0; i < stars.Length; i++)
        {
            var star = stars[i];
            if (star == null) continue;
            if (star.obj) star.obj!.SetActive(true);
            if (star.sprite) star.sprite!.color = star.sprite.color with { a = i < done ? 0.8f : 0.2f };
        }

        goals.DisableUnused();
        goals.RepositionTable();
        FitBacking();
        goals.UpdateInvertedColours();
    }

    void FitBacking()
    {
        if (!backing) return;
        var b = backing!;
        if (backingHeight < 0) backingHeight = b.height;
        float lowest = float.PositiveInfinity;
        for (int i = 0; i < goals.rows.Count; i++)
        {
            var row = goals.rows[i];
            if (!row || !row.gameObject.ActiveInHierarchy || !row.label) continue;
            lowest = Math.Min(lowest, row.label!.WorldRect.Y);
        }
        int height = backingHeight;
        float scale = b.transform.LossyScale.Y;
        if (!float.IsInfinity(lowest) && scale > 0f)
            height = Math.Max(height, (int)MathF.Ceiling((b.WorldRect.W - lowest) / scale + backingMargin));
        if (b.height != height) b.height = height;
    }

    /// <summary>Every row, the medal, the level label and every star back at local zero.</summary>
    public void ResetPositions()
    {
        for (int i = 0; i < goals.rows.Count; i++)
            if (goals.rows[i]) goals.rows[i].transform.LocalPosition = Vector3.Zero;
        if (medal.trans) medal.trans!.LocalPosition = Vector3.Zero;
        if (level.trans) level.trans!.LocalPosition = Vector3.Zero;
        for (int i = 0; i < stars.Length; i++)
            if (stars[i]?.trans) stars[i].trans!.LocalPosition = Vector3.Zero;
    }
}
