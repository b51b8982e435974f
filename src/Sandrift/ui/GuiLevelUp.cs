using System.Collections;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.UI;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.Services;

namespace Sandrift.UI;

/// <summary>
/// The level-up screen: the level's goal list ticks off the goals completed in the run one after
/// another, offers a paid skip on each open goal when the skip is due, moves to the next level
/// once all three are done (announcing the workshop products the new level brings) and waits for
/// the next button, which leads to the end of the run or, when opened from the home button, the title.
/// </summary>
public class GuiLevelUp : Singleton<GuiLevelUp>
{
    /// <summary>Name of the routine that ticks off goals, started and restarted by name.</summary>
    public const string AnimateCompletedGoalsName = "AnimateCompletedGoals";
    /// <summary>Names of the screen's animation sequences.</summary>
    public const string HideOldLevel = "Hide Old Level", ShowNewLevel = "Show New Level", GoalsComplete = "Goals Complete",
        WorkshopUnlock = "Workshop Unlock", HideWorkshopUnlock = "Hide Workshop Unlock";
    /// <summary>Opacity of the shown next button.</summary>
    public const float NextButtonOpacity = 0.8f;
    /// <summary>Seconds the next button takes to come and go.</summary>
    public const float NextButtonFade = 0.3f;

    /// <summary>The heading: the goals key while the run's goals are ticked off, the level-up key once a level is gained.</summary>
    public UILocalize? title;
    public string goalsTitleKey = "", levelUpTitleKey = "";
    /// <summary>The screen's goal list; rows and stars carry "Complete", rows also "Show Skip Button".</summary>
    public GoalList? goalList;
    /// <summary>The hint under the list: a sprite and a label telling the levels left.</summary>
    public UIElement nextCharacter = new();
    /// <summary>The hint's widget, made transparent when the sequence starts (the screen's animations bring it in).</summary>
    public UIWidget? nextCharacterWidget;
    public GameObject? nextCharacterIcon, endGameIcon;
    /// <summary>Text keys of the hint; the plural one has the count as {0}.</summary>
    public string levelsRemainingSingular = "", levelsRemainingPlural = "";
    /// <summary>The panel announcing an unlocked workshop product.</summary>
    public GameObject? itemUnlockObject;
    public UISprite? itemSprite;
    public UILabel? itemNameLabel, itemDescriptionLabel;
    public UIElement nextButton = new();
    /// <summary>This screen, holder of the named sequences.</summary>
    public GuiScreen? guiScreen;
    /// <summary>Seconds between the animations of successive rows and stars.</summary>
    public float perRowDelay = 0.1f;
    /// <summary>Set by the next button.</summary>
    public bool nextButtonPressed;
    /// <summary>Set by the home button: the next button returns to the title.</summary>
    public bool resetOnNext;
    /// <summary>Goals already shown as complete (stars already lit).</summary>
    public int startCompleteCount;
    /// <summary>Seconds of the animations just started.</summary>
    public float duration;

    protected override void Awake()
    {
        base.Awake();
        if (!guiScreen) guiScreen = GetComponent<GuiScreen>();
    }

    protected override void OnEnable()
    {
        // The screen is enabled once when it is made, before it hides itself.
        if (GameStateManager.currentGameState != GameState.LevelUp) return;
        resetOnNext = false;
        SetTitle(goalsTitleKey);
        if (goalList)
        {
            goalList!.UpdateGoalList();
            goalList.ResetPositions();
        }
        // The last level's celebration would otherwise still cover the list (the preview list leads on to the full one).
        Sequence(GoalsComplete)?.UpdateComponents(0f);
        UpdateWidgets();
        StopCoroutine(AnimateCompletedGoalsName);
        StartCoroutine(AnimateCompletedGoalsName);
    }

    /// <summary>Refills the list and the hint: the levels left of the full list, and the stars already lit.</summary>
    public void UpdateWidgets()
    {
        var goals = GoalManager.Instance;
        if (goalList) goalList!.UpdateGoalList();
        startCompleteCount = 0;
        var level = goals ? goals!.currentGoalLevel : null;
        if (level != null)
        {
            for (int i = 0; i < level.goals.Length; i++)
                if (level.goals[i] != null && level.goals[i]!.addedToLevel) startCompleteCount++;
        }
        if (endGameIcon) endGameIcon!.SetActive(true);
        if (nextCharacterIcon) nextCharacterIcon!.SetActive(false);
        // Counted on the full list even while the preview list is played.
        int count = goals ? (goals!.goalLevels?.Length ?? 0) - goals.currentLevel : 0;
        if (nextCharacter.label)
            nextCharacter.label!.text = count == 1 ? LocalisationManager.Localise(levelsRemainingSingular) : LocalisationManager.Format(levelsRemainingPlural, count);
    }

    /// <summary>Fades the next button in (to 0.8, enabled, hovered under a controller when nothing is) or out (disabled).</summary>
    public void ShowNextButton(bool show, float speed)
    {
        if (nextButton.button) nextButton.button!.isEnabled = show;
        var obj = nextButton.obj;
        if (!obj) return;
        TweenAlpha.Begin(obj!, speed, show ? NextButtonOpacity : 0f);
        if (show && UICamera.currentScheme == UIControlScheme.Controller && UICamera.hoveredObject == null)
            UICamera.hoveredObject = obj;
    }

    /// <summary>The next button's click.</summary>
    public void NextButtonPressed()
    {
        nextButtonPressed = true;
        PlatformServices.Audio.PostEvent("ui_button_generic", gameObject);
    }

    /// <summary>Plays a named animation of a goal row, forwards or backwards (the goal skip hides its button this way).</summary>
    public void PlayRowAnimation(int row, string animation, bool backwards)
    {
        var rows = goalList ? goalList!.goals.rows : null;
        if (rows == null || row < 0 || row >= rows.Count || !rows[row]) return;
        var a = rows[row].animations ? rows[row].animations!.GetAnimation(animation) : null;
        if (a == null) return;
        if (backwards) a.PlayReverse();
        else a.Play();
    }

    /// <summary>
    /// Ticks off again what was completed while the screen shows (a paid skip): the hint, already
    /// faded in by the screen's own show, stays as it is.
    /// </summary>
    public void RestartTickOff()
    {
        keepHint = true;
        StopCoroutine(AnimateCompletedGoalsName);
        StartCoroutine(AnimateCompletedGoalsName);
    }

    [NonSerialized] bool keepHint;

    IEnumerator AnimateCompletedGoals()
    {
        // 1. On the screen's opening the hint waits for the screen's animations; the button hides at once.
        if (!keepHint && nextCharacterWidget) nextCharacterWidget!.color = nextCharacterWidget.color with { a = 0f };
        keepHint = false;
        ShowNextButton(false, 0f);
        PlatformServices.Audio.PostEvent("ui_goal_completed", gameObject);
        yield return WaitUnscaled(1f);

        // 2. Tick off the goals completed and not yet shown; bring in the skip buttons when due.
        var goals = GoalManager.Instance;
        var level = goals ? goals!.currentGoalLevel : null;
        float longest = 0f;
        int count = 0;
        var rows = goalList ? goalList!.goals.rows : null;
        if (level != null && rows != null)
        {
            bool skipDue = goals!.showGoalSkip;
            for (int i = 0; i < rows.Count; i++)
            {
                var goal = i < level.goals.Length ? level.goals[i] : null;
                if (goal == null) continue;
                var animations = rows[i] ? rows[i].animations : null;
                if (goal.complete && !goal.addedToLevel)
                {
                    goal.addedToLevel = true;
                    longest = Math.Max(longest, PlayDelayed(animations, GoalList.CompleteAnimation, perRowDelay * i));
                    count++;
                }
                if (skipDue && !goal.complete && animations)
                {
                    var skip = animations!.GetAnimation(GoalManager.ShowSkipButtonAnimation);
                    if (skip != null && skip.currentAnimationValue < 1f)
                    {
                        skip.Play();
                        longest = Math.Max(longest, skip.delay + skip.animationDuration);
                    }
                }
            }
        }

        // 3. Light a star for each goal ticked off.
        var stars = goalList ? goalList!.stars : null;
        if (stars != null)
        {
            for (int j = 0; j < count; j++)
            {
                int s = startCompleteCount + j;
                if (s < 0 || s >= stars.Length || stars[s] == null) continue;
                longest = Math.Max(longest, PlayDelayed(stars[s].animation, GoalList.CompleteAnimation, perRowDelay * j));
            }
        }
        startCompleteCount += count;
        yield return WaitUnscaled(longest);

        // 4. Move to the next level when all three are done.
        duration = 0.5f;
        bool changed = goals && goals!.LevelUp();
        if (changed && this)
        {
            SetTitle(levelUpTitleKey);
            yield return AnimateLevelUp();
            yield return WaitUnscaled(duration);
        }
        else yield return WaitUnscaled(0.5f);

        // 5. The end of the levels.
        if (goals && goals!.goalsComplete)
        {
            PlatformServices.Audio.PostEvent("ui_anticlimax", gameObject);
            if (goals.goalListType == GoalManager.GoalListType.Press) goals.ChangeToReleaseList();
        }

        // 6. Wait for the player.
        ShowNextButton(true, NextButtonFade);
        nextButtonPressed = false;
        while (!nextButtonPressed) yield return null;

        // 7. On to the end of the run, or back to the title when the home button opened the screen.
        var flow = GameStateManager.Instance;
        if (!flow) yield break;
        if (resetOnNext)
        {
            // Home skips the end-of-run screen, which would bank the run: bank it here, new level included.
            var stats = StatsManager.Instance;
            if (stats) stats!.EndOfRun();
            flow!.StartCoroutine(flow.ResetToTitle(0.5f, GameState.TitleScreen, flow.zenModeActive, 0f, false, false));
        }
        else flow!.ChangeGameState(GameState.EndOfRun);
    }

    void SetTitle(string key)
    {
        if (!title || string.IsNullOrEmpty(key)) return;
        title!.key = key;
        title.OnLocalize();
    }

    IEnumerator AnimateLevelUp()
    {
        var goals = GoalManager.Instance;
        var hide = Sequence(HideOldLevel);
        if (hide != null)
        {
            duration += hide.duration;
            hide.PlaySequence();
        }
        yield return WaitUnscaled(duration);

        yield return AnimateNewItem();

        duration = 0f;
        bool levelsRemain = goals && !goals!.goalsComplete;
        var show = Sequence(levelsRemain ? ShowNewLevel : GoalsComplete);
        if (show == null) yield break;
        PlatformServices.Audio.PostEvent("ui_level_completed", gameObject);
        if (levelsRemain)
        {
            // Laid out where the rows end up, so the table places the new goals right; then back to the start.
            show.UpdateComponents(1f);
            UpdateWidgets();
            show.UpdateComponents(0f);
        }
        duration += show.duration;
        show.PlaySequence();
    }

    IEnumerator AnimateNewItem()
    {
        var goals = GoalManager.Instance;
        var shop = ShopManager.Instance;
        if (!goals || !shop) yield break;
        int newLevel = goals!.currentLevel;
        var products = shop!.products;
        for (int i = 0; i < products.Length; i++)
        {
            var product = products[i];
            // "Requires a level" means a level gate at exactly the level just reached.
            if (product == null || !product.requiresLevel || product.requiredLevel != newLevel) continue;
            if (itemNameLabel) itemNameLabel!.text = LocalisationManager.Localise(product.name);
            if (itemDescriptionLabel) itemDescriptionLabel!.text = LocalisationManager.Localise(product.description);
            if (itemSprite) itemSprite!.spriteName = product.iconSpriteName;
            if (itemUnlockObject) itemUnlockObject!.SetActive(true);
            duration = 0f;
            var unlock = Sequence(WorkshopUnlock);
            if (unlock != null)
            {
                PlatformServices.Audio.PostEvent("ui_player_unlocked", gameObject);
                duration += unlock.duration;
                unlock.PlaySequence();
            }
            yield return WaitUnscaled(duration);

            ShowNextButton(true, NextButtonFade);
            nextButtonPressed = false;
            while (!nextButtonPressed) yield return null;
            ShowNextButton(false, NextButtonFade);
            UICamera.hoveredObject = null;

            var hide = Sequence(HideWorkshopUnlock);
            if (hide != null)
            {
                hide.PlaySequence();
                yield return WaitUnscaled(hide.duration);
            }
        }
    }

    GuiAnimationSequence? Sequence(string name) => guiScreen ? guiScreen!.GetAnimationSequence(name) : null;

    /// <summary>Plays an animation after <paramref name="delay"/> seconds; returns when it ends (delay plus length), 0 when there is none.</summary>
    static float PlayDelayed(GuiAnimateObject? animations, string name, float delay)
    {
        var a = animations ? animations!.GetAnimation(name) : null;
        if (a == null) return 0f;
        a.delay = delay;
        a.Play();
        return delay + a.animationDuration;
    }

    /// <summary>Waits on real time, checked each frame, so the screen moves while the game is paused.</summary>
    static IEnumerator WaitUnscaled(float seconds)
    {
        if (seconds > 0f) yield return new WaitForSecondsRealtime(seconds);
    }
}
