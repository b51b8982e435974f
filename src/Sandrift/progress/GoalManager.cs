using Sandrift.Core;
using System.Collections;
using Sandrift.Engine;
using Sandrift.Rider;
using Sandrift.Services;
using Sandrift.UI;

namespace Sandrift.Progress;

/// <summary>
/// The ordered goal levels and the level the player is on: evaluates the level's goals on a timer
/// and on trick events, counts runs without progress for the skip offer, and keeps the level and
/// its goals' progress in the profile.
/// </summary>
public class GoalManager : Singleton<GoalManager>
{
    /// <summary>Which goal list is active.</summary>
    public enum GoalListType { Release = 0, Press = 1 }

    /// <summary>Name of the repeating evaluation, started by name.</summary>
    public const string UpdateGoalsName = "UpdateGoals";

    /// <summary>The build offers the preview goal list.</summary>
    public bool isPressBuild;
    public GoalListType goalListType = GoalListType.Release;
    /// <summary>Index of the current level in the active list; the list length once every level is done.</summary>
    public int currentLevel;
    /// <summary>The full list (designer data; the demo mode rearranges it in place).</summary>
    public GoalLevel[] goalLevels = Array.Empty<GoalLevel>();
    /// <summary>The preview list.</summary>
    public GoalLevel[] goalLevelsPress = Array.Empty<GoalLevel>();
    /// <summary>Seconds between evaluations.</summary>
    public float goalUpdateInterval = 0.5f;
    /// <summary>Runs without goal progress before the skip offer.</summary>
    public int maxFailedAttempts = 3;
    /// <summary>Runs without goal progress counted since launch.</summary>
    public int currentFailedAttempts;
    /// <summary>Designer notes: goals considered for later levels; not read by the game.</summary>
    public Goal[] goalIdeas = Array.Empty<Goal>();

    /// <summary>Name of the level-up screen's row animation that brings in a skip button.</summary>
    public const string ShowSkipButtonAnimation = "Show Skip Button";

    /// <summary>The active list.</summary>
    public GoalLevel[] activeGoalList => (goalListType == GoalListType.Press ? goalLevelsPress : goalLevels) ?? Array.Empty<GoalLevel>();

    bool LevelsRemain => currentLevel >= 0 && currentLevel < activeGoalList.Length;

    /// <summary>The level at the current index, or none once every level is done.</summary>
    public GoalLevel? currentGoalLevel => LevelsRemain ? activeGoalList[currentLevel] : null;

    /// <summary>No level remains.</summary>
    public bool goalsComplete => currentLevel >= activeGoalList.Length;

    /// <summary>The current level has a completed goal not yet added to it, or all its goals are complete.</summary>
    public bool updateRequired
    {
        get
        {
            var level = currentGoalLevel;
            if (level == null) return false;
            bool all = true;
            for (int i = 0; i < level.goals.Length; i++)
            {
                var g = level.goals[i];
                if (g == null) continue;
                if (g.complete && !g.addedToLevel) return true;
                if (!g.complete) all = false;
            }
            return all;
        }
    }

    /// <summary>Levels remain and the failed attempts reached the maximum.</summary>
    public bool showGoalSkip => LevelsRemain && currentFailedAttempts >= maxFailedAttempts;

    /// <summary>3 × the level index plus the complete goals of the current level.</summary>
    public int completedGoalCount
    {
        get
        {
            int count = 3 * currentLevel;
            var level = currentGoalLevel;
            if (level == null) return count;
            for (int i = 0; i < level.goals.Length; i++)
                if (level.goals[i] != null && level.goals[i]!.complete) count++;
            return count;
        }
    }

    /// <summary>Coins a goal skip costs at the current level.</summary>
    public int goalSkipPrice => currentLevel < 16 ? 500 : currentLevel <= 30 ? 1000 : currentLevel <= 45 ? 2000 : 3500;

    protected override void Start()
    {
        ResetTrickGroups();
        ScoreManager.trickPerformed += TrickPerformed;
        ScoreManager.trickLanded += TrickLanded;
        ScoreManager.resetDataOnLevelChange += ResetTrickGroups;
        InvokeRepeating(UpdateGoalsName, goalUpdateInterval, goalUpdateInterval);
    }

    protected override void OnDestroy()
    {
        ScoreManager.trickPerformed -= TrickPerformed;
        ScoreManager.trickLanded -= TrickLanded;
        ScoreManager.resetDataOnLevelChange -= ResetTrickGroups;
    }

    /// <summary>Prepares the current level's goals: incomplete ones restart keeping all-time progress; manual ones are complete at once.</summary>
    public void Init()
    {
        var level = currentGoalLevel;
        if (level == null) return;
        for (int i = 0; i < level.goals.Length; i++)
        {
            var g = level.goals[i];
            if (g == null) continue;
            g.displayCompleteMessage = true;
            if (!g.complete) g.ResetGoal(preserveProgress: true);
            if (g.type == Goal.Type.Manual) g.complete = true;
        }
    }

    /// <summary>The repeating evaluation of the current level's incomplete goals.</summary>
    public void UpdateGoals()
    {
        if (ScoreManager.ZenMode) return;
        var state = GameStateManager.currentGameState;
        if (state != GameState.Gameplay && state != GameState.GameOver && state != GameState.PhotoMode) return;
        var level = currentGoalLevel;
        if (level == null) return;
        for (int i = 0; i < level.goals.Length; i++)
        {
            var g = level.goals[i];
            if (g != null && !g.complete) g.UpdateValue(goalUpdateInterval);
        }
    }

    /// <summary>Passes a performed trick to the current level's incomplete trick goals.</summary>
    public void TrickPerformed(ScoreEvent scoreEvent)
    {
        if (ScoreManager.ZenMode) return;
        var achievements = AchievementManager.Instance;
        if (achievements) achievements!.UpdateTrickAchievementProgress(scoreEvent);
        var level = currentGoalLevel;
        if (level == null) return;
        for (int i = 0; i < level.goals.Length; i++)
        {
            var g = level.goals[i];
            if (g != null && !g.complete && g.type == Goal.Type.TrickPerformed) g.TrickPerformed(scoreEvent);
        }
    }

    /// <summary>Passes a landing to the current level's incomplete trick goals.</summary>
    public void TrickLanded(bool landingWasSuccessful, int achievedMultiplier, int achievedPoints)
    {
        if (ScoreManager.ZenMode) return;
        var level = currentGoalLevel;
        if (level == null) return;
        for (int i = 0; i < level.goals.Length; i++)
        {
            var g = level.goals[i];
            if (g != null && !g.complete && g.type == Goal.Type.TrickPerformed) g.TrickLanded(landingWasSuccessful, achievedMultiplier, achievedPoints);
        }
    }

    /// <summary>Completes the current level's manual goal of that asset name whose conditions hold.</summary>
    public void CompleteManualGoal(string goalName)
    {
        if (ScoreManager.ZenMode) return;
        var level = currentGoalLevel;
        if (level == null) return;
        for (int i = 0; i < level.goals.Length; i++)
        {
            var g = level.goals[i];
            if (g != null && g.name == goalName && g.type == Goal.Type.Manual && Condition.ConditionsMet(g.conditions))
            {
                g.Complete();
                return;
            }
        }
        Log.Error(string.Format("[GoalManager] No goal matching name '{0}'", goalName), this);
    }

    /// <summary>At the end of a run: restarts the count at 1 when a level update or skip is due, else adds 1.</summary>
    public void UpdateFailedAttempts()
    {
        if (updateRequired || showGoalSkip) currentFailedAttempts = 1;
        else currentFailedAttempts++;
    }

    /// <summary>Moves to the next level when every goal of this one is complete; true when it moved.</summary>
    public bool LevelUp()
    {
        var level = currentGoalLevel;
        if (level == null || !Goal.GoalsComplete(level.goals, false)) return false;
        var analytics = AnalyticsManager.Instance;
        if (analytics) analytics!.SubmitLevelUpData();
        currentLevel++;
        var next = currentGoalLevel;
        if (next != null)
        {
            next.Reset();
            for (int i = 0; i < next.goals.Length; i++)
                if (next.goals[i] != null) next.goals[i]!.ResetGoal(preserveProgress: false);
        }
        return true;
    }

    /// <summary>Writes the level and its goals' progress into the live profile (-1 complete not shown, -2 shown).</summary>
    public void SaveProgressToStatProfile()
    {
        var stats = StatsManager.Instance;
        if (!stats) return;
        var profile = stats!.statsProfile;
        profile.currentGoalLevel = currentLevel;
        profile.goal1Progress = SlotProgress(0);
        profile.goal2Progress = SlotProgress(1);
        profile.goal3Progress = SlotProgress(2);
    }

    int SlotProgress(int index)
    {
        var level = currentGoalLevel;
        if (level == null || index >= level.goals.Length || level.goals[index] == null) return 0;
        var g = level.goals[index]!;
        if (g.complete) return g.addedToLevel ? -2 : -1;
        return Math.Max(g.progressValue, 0);
    }

    /// <summary>Reads the list choice, the level and its goals' progress from the live profile, then prepares the level.</summary>
    public void LoadProgressFromStatProfile()
    {
        var stats = StatsManager.Instance;
        if (!stats) return;
        var profile = stats!.statsProfile;
        if (isPressBuild && profile.goalListType == 0)
        {
            goalListType = GoalListType.Press;
            if (profile.coins <= 9999) profile.coins = 10000;
        }
        else
        {
            goalListType = GoalListType.Release;
        }
        currentLevel = profile.currentGoalLevel;
        var level = currentGoalLevel;
        if (level != null)
        {
            for (int i = 0; i < level.goals.Length; i++)
            {
                var g = level.goals[i];
                if (g == null) continue;
                int stored = i switch { 0 => profile.goal1Progress, 1 => profile.goal2Progress, 2 => profile.goal3Progress, _ => 0 };
                if (stored == -1) { g.complete = true; g.addedToLevel = false; }
                else if (stored == -2) { g.complete = true; g.addedToLevel = true; }
                else
                {
                    // Goals are shared assets: a completion left from another profile must not survive the load.
                    g.complete = false;
                    g.addedToLevel = false;
                    g.progressValue = stored;
                }
            }
        }
        Init();
    }

    /// <summary>Resets every level of the active list and all its goals.</summary>
    public void ResetAllGoals()
    {
        var list = activeGoalList;
        for (int l = 0; l < list.Length; l++)
        {
            if (list[l] == null) continue;
            list[l].Reset();
            for (int i = 0; i < list[l].goals.Length; i++)
                if (list[l].goals[i] != null) list[l].goals[i]!.ResetGoal(preserveProgress: false);
        }
    }

    /// <summary>Routine: skips a goal of the current level for coins after the player confirms; too few coins open the video offer instead.</summary>
    public IEnumerator SkipGoal(int goalIndex)
    {
        var level = currentGoalLevel;
        var stats = StatsManager.Instance;
        if (level == null || goalIndex < 0 || goalIndex >= level.goals.Length || level.goals[goalIndex] == null)
        {
            Log.Error(string.Format("[GoalManager] No goal {0} to skip on the current level", goalIndex), this);
            yield break;
        }
        if (!stats) yield break;
        var goal = level.goals[goalIndex]!;
        int price = goalSkipPrice;
        if (stats!.statsProfile.coins < price)
        {
            var shop = Sandrift.Services.ShopManager.Instance;
            if (shop) shop!.StartCoroutine(shop.WatchVideoForCoinsPrompt(Sandrift.Services.ShopManager.PromptContext.LowFundsGoal, goalIndex, null));
            yield break;
        }
        var dialog = DialogBox.Instance;
        if (!dialog) yield break;
        string goalText = goal.ToString();
        string message = LocalisationManager.Format("skip_goal_dialog_message", goalText, price.ToString("n0", LocalisationManager.currentCulture));
        dialog!.ShowDialog(DialogBox.Type.Confirm, L("skip_goal_dialog_title"), message, L("skip_goal_dialog_confirm"), L("dialog_dismiss_cancel"), false);
        while (!dialog.dialogClicked) yield return null;
        if (dialog.dialogResponse)
        {
            Sandrift.Services.Gorvan.GorvanTrackingManager.Instance.LogGoalSkip(goalText, price);
            stats.statsProfile.coins -= price;
            // Complete without message or event: the level-up screen shows it as not yet added.
            goal.complete = true;
            goal.addedToLevel = false;
            var screen = GuiLevelUp.Instance;
            if (screen)
            {
                screen!.PlayRowAnimation(goalIndex, ShowSkipButtonAnimation, backwards: true);
                screen.RestartTickOff();
            }
        }
        dialog.Hide();
    }

    /// <summary>Starts the offer to leave the preview list for the full one.</summary>
    public void ChangeToReleaseList() => StartCoroutine(ChangeToReleaseListRoutine());

    IEnumerator ChangeToReleaseListRoutine()
    {
        var dialog = DialogBox.Instance;
        if (!dialog) yield break;
        // The preview build is shown to the press in English only.
        dialog!.ShowDialog(DialogBox.Type.Confirm, "Preview Goals Complete",
            "Congratulations, you've completed the sample goals in this special preview build. Would you like to play through all 180 goals in the final release version? You'll be reset to level 1 and lose all unlocked players.",
            "Play All Goals", "Not Now", false);
        while (!dialog.dialogClicked) yield return null;
        if (dialog.dialogResponse)
        {
            goalListType = GoalListType.Release;
            currentLevel = 0;
            var levelUp = GuiLevelUp.Instance;
            if (levelUp && levelUp!.gameObject.ActiveInHierarchy) levelUp.UpdateWidgets();
            var pause = GuiPauseMenu.Instance;
            if (pause && pause!.gameObject.ActiveInHierarchy) pause.UpdateGoalList();
            var characters = CharacterManager.Instance;
            if (characters) characters!.currentCharacter = Character.Type.Teko;
            var stats = StatsManager.Instance;
            if (stats)
            {
                stats!.statsProfile.savedCharacter = 0;
                stats.statsProfile.goalListType = 1;
            }
        }
        dialog.Hide();
    }

    /// <summary>Clears the trick groups of the current level's goals.</summary>
    public void ResetTrickGroups()
    {
        var level = currentGoalLevel;
        if (level != null) level.ResetTrickGroups();
    }

    static string L(string? key) => Sandrift.UI.LocalisationManager.Localise(key);
}
