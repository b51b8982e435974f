using System.Collections;
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Progress;
using Sandrift.Rider;
using Sandrift.Terrain;
using Sandrift.UI;

namespace Sandrift.Core;

/// <summary>
/// Owns the tutorials: which one waits for the next run and which one runs, the jump lock, the
/// items kept out of an inserted tutorial, bringing the rider back after a crash or a chasm fall,
/// and the restart dialogs. Tutorial popup chains run their routines here, so stopping the
/// manager's routines cancels pending hints too.
/// </summary>
public class TutorialManager : Singleton<TutorialManager>
{
    public const string Tag = "[TutorialManager]";

    /// <summary>The tutorials; lookups and the start of a primed tutorial take the first match.</summary>
    public Tutorial[] tutorials = Array.Empty<Tutorial>();
    /// <summary>Jumping is refused (unless the rider is sitting) while set.</summary>
    public bool preventJump;
    /// <summary>Item categories kept off the course while an inserted tutorial runs.</summary>
    public Course.ItemExcludeType[] itemTypesToExclude = Array.Empty<Course.ItemExcludeType>();
    /// <summary>Bits of <see cref="itemTypesToExclude"/>, filled by the item manager at set-up.</summary>
    public int itemExcludeMask;
    public string resetDialogMessage = "", resetDialogConfirm = "", resetDialogMessageReset = "", resetDialogConfirmReset = "", resetDialogCancel = "";
    /// <summary>The recovery routine is running.</summary>
    public bool recoveringPlayer;
    /// <summary>The once-per-process set-up has run.</summary>
    public bool initialTutorialSetup;
    /// <summary>The last retry hint spawned.</summary>
    [NonSerialized] public PopupNotification? retryPopup;
    // The last hint a step's trigger showed, with what it showed and for whom: one bubble at a time,
    // the next waits for it (two at the centre of the screen drew over each other).
    [NonSerialized] PopupNotification? hintPopup;
    [NonSerialized] PopupNotification.Settings? hintSettings;
    [NonSerialized] PopupTrigger? hintTrigger;

    /// <summary>A trigger's hint is still on screen (its pooled popup not yet handed to something else).</summary>
    public bool HintShowing => hintPopup && hintPopup!.shown && hintPopup.gameObject.ActiveInHierarchy
        && ReferenceEquals(hintPopup.settings, hintSettings);

    /// <summary>A hint of <paramref name="trigger"/> must wait: the rider is being brought back, or another trigger's hint shows.</summary>
    public bool HintMustWait(PopupTrigger trigger) => recoveringPlayer || (HintShowing && hintTrigger != trigger);

    /// <summary>Notes the hint a trigger has just shown.</summary>
    public void HintShown(PopupTrigger trigger, PopupNotification popup)
    {
        hintTrigger = trigger;
        hintPopup = popup;
        hintSettings = popup.settings;
    }

    // Fixtures without tutorial assets (tests, the popup gallery) force a query true; writing false
    // hands it back to the tutorials.
    static bool forceActiveInsert, forceActiveAny, forcePrimedInsert, forcePrimedAny;

    /// <summary>The first active tutorial, else none.</summary>
    public static Tutorial? activeTutorial
    {
        get
        {
            var m = Instance;
            if (!m) return null;
            var list = m!.tutorials;
            for (int i = 0; i < list.Length; i++) if (list[i] != null && list[i].active) return list[i];
            return null;
        }
    }

    /// <summary>Any tutorial is running; popup hints fire and chain only meanwhile.</summary>
    public static bool tutorialActiveAny { get => forceActiveAny || Any(true, null); set => forceActiveAny = value; }
    /// <summary>A tutorial that inserts its own terrain is running.</summary>
    public static bool tutorialActiveInsert { get => forceActiveInsert || Any(true, Tutorial.Flow.Insert); set => forceActiveInsert = value; }
    /// <summary>A tutorial that only watches its hints is running.</summary>
    public static bool tutorialActiveFluid => Any(true, Tutorial.Flow.Fluid);
    /// <summary>Any tutorial is primed to start with the next run.</summary>
    public static bool tutorialPrimedAny { get => forcePrimedAny || Any(false, null); set => forcePrimedAny = value; }
    /// <summary>A tutorial that inserts its own terrain is primed to start with the next run.</summary>
    public static bool tutorialPrimedInsert { get => forcePrimedInsert || Any(false, Tutorial.Flow.Insert); set => forcePrimedInsert = value; }

    /// <summary>The rider sits with no chasm within 10 units: recovery needs no wait.</summary>
    public static bool skipContinueWait
    {
        get
        {
            var rider = Player.Instance;
            return rider && rider!.currentPlayerState == Player.PlayerState.sitting && !TerrainManager.InChasm(Player.currentPosition.X, 10f);
        }
    }

    static bool Any(bool active, Tutorial.Flow? flow)
    {
        var m = Instance;
        if (!m) return false;
        var list = m!.tutorials;
        for (int i = 0; i < list.Length; i++)
        {
            var t = list[i];
            if (t == null || (active ? !t.active : !t.primed)) continue;
            if (flow == null || t.flow == flow.Value) return true;
        }
        return false;
    }

    protected override void OnEnable()
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
        SceneManager.sceneLoaded += OnSceneLoaded;
        // At start-up neither the rider nor the profile is there yet; the workshop primes it then.
        var rider = Player.Instance;
        if (rider && rider!.wingsuitAvailable && !TutorialComplete(Tutorial.Type.Wingsuit))
        {
            var wingsuit = GetTutorialByType(Tutorial.Type.Wingsuit);
            if (wingsuit != null) wingsuit.primed = true;
        }
    }

    protected override void OnDisable() => SceneManager.sceneLoaded -= OnSceneLoaded;

    void OnSceneLoaded(Scene scene)
    {
        for (int i = 0; i < tutorials.Length; i++) if (tutorials[i] != null) tutorials[i].ClearDelegates();
        StopAllCoroutines();
        preventJump = false;
        // A recovery cut short by a reset would otherwise block every later one.
        recoveringPlayer = false;
        retryPopup = null;
        hintPopup = null;
        hintSettings = null;
        hintTrigger = null;
    }

    protected override void FixedUpdate()
    {
        for (int i = 0; i < tutorials.Length; i++)
        {
            var t = tutorials[i];
            if (t != null && t.active && t.flow == Tutorial.Flow.Fluid) t.CheckTriggers();
        }
    }

    /// <summary>Once per process, after the stored profile is applied: every tutorial reset, the basic one primed when not complete.</summary>
    public virtual void SetupTutorials()
    {
        if (initialTutorialSetup) return;
        initialTutorialSetup = true;
        ResetAllTutorials();
        var basic = GetTutorialByType(Tutorial.Type.Basic);
        if (basic != null && !basic.complete) basic.primed = true;
    }

    public void ResetAllTutorials()
    {
        for (int i = 0; i < tutorials.Length; i++) if (tutorials[i] != null) tutorials[i].ResetTutorial();
    }

    public void ResetIncompleteTutorials()
    {
        for (int i = 0; i < tutorials.Length; i++) if (tutorials[i] != null && !tutorials[i].complete) tutorials[i].ResetTutorial();
    }

    /// <summary>The first tutorial of the type; none (with an error) when there is none.</summary>
    public Tutorial? GetTutorialByType(Tutorial.Type type)
    {
        for (int i = 0; i < tutorials.Length; i++) if (tutorials[i] != null && tutorials[i].type == type) return tutorials[i];
        Log.Error($"{Tag} Selected tutorial does not exist {type}");
        return null;
    }

    /// <summary>Completion of the first tutorial of the type; false when there is none.</summary>
    public bool TutorialComplete(Tutorial.Type type)
    {
        for (int i = 0; i < tutorials.Length; i++) if (tutorials[i] != null && tutorials[i].type == type) return tutorials[i].complete;
        return false;
    }

    /// <summary>Starts the first primed tutorial; the run start calls it.</summary>
    public void StartPrimedTutorial()
    {
        for (int i = 0; i < tutorials.Length; i++)
        {
            if (tutorials[i] == null || !tutorials[i].primed) continue;
            tutorials[i].StartTutorial();
            return;
        }
    }

    /// <summary>Advances every active tutorial; the terrain calls it each frame while an inserted one runs.</summary>
    public void TutorialUpdate()
    {
        for (int i = 0; i < tutorials.Length; i++) if (tutorials[i] != null && tutorials[i].active) tutorials[i].TutorialUpdate();
    }

    /// <summary>A tutorial trigger zone was entered: each active tutorial fires its current step's first unfired collider hint.</summary>
    public void ColliderTriggerReached()
    {
        for (int i = 0; i < tutorials.Length; i++)
        {
            var t = tutorials[i];
            if (t == null || !t.active) continue;
            var step = t.currentStep;
            if (step == null) continue;
            var triggers = step.popupTriggers;
            for (int k = 0; k < triggers.Length; k++)
            {
                var p = triggers[k];
                if (p == null || p.triggered || p.triggerType != PopupTrigger.TriggerType.ColliderTriggered) continue;
                p.Trigger(null);
                break;
            }
        }
    }

    public void EnableJump() => preventJump = false;

    /// <summary>The rider's teleport past a chasm ended: the chasm retry hint.</summary>
    public void TeleportComplete()
    {
        var t = activeTutorial;
        var popups = PopupNotificationManager.Instance;
        if (t == null || !popups) return;
        retryPopup = popups!.SpawnPopup(t.resetPopupChasm, false);
    }

    /// <summary>Brings the rider back once at rest: past the chasm it fell into, or back on the board with a tap.</summary>
    public IEnumerator RecoverPlayer()
    {
        recoveringPlayer = true;
        // A hint left from an earlier recovery must not stand in for this one's.
        retryPopup = null;
        var rider = Player.Instance;
        var board = rider ? rider!.snowboard : null;
        if (board != null) board.preventJump = 100f;
        float wait = 0.5f;
        while (!skipContinueWait && wait > 0f)
        {
            rider = Player.Instance;
            board = rider ? rider!.snowboard : null;
            bool atRest = (board != null && board.crashedInChasm)
                || (rider && rider!.currentPlayerState == Player.PlayerState.sitting && rider.currentMagnitude < 6f);
            if (atRest) wait -= Time.UnscaledDeltaTime;
            else wait = 0.7f;
            yield return null;
        }
        rider = Player.Instance;
        board = rider ? rider!.snowboard : null;
        float x = Player.currentPosition.X;
        bool inChasm = (board != null && board.crashedInChasm) || TerrainManager.InChasm(x, 0f);
        bool teleported = false;
        if (inChasm && rider)
        {
            if (ChasmEndFor(x, out var end))
            {
                rider!.TeleportToPoint(new Vector3(end.X + 5f, end.Y, 0f));
                teleported = true;
            }
            else Log.Warning($"{Tag} No chasm keypoint at x {x:0.0}; the rider is helped up where it lies");
        }
        if (!teleported)
        {
            // A hint still open closes first. A timed one is closed now: its lesson means nothing to a
            // rider sitting in the sand, and for its seconds the player was not told to click. One
            // waiting for its tap is the player's to close.
            while (HintShowing)
            {
                if (hintSettings?.interaction == PopupNotification.InteractionType.Timer && !hintPopup!.animating) hintPopup.Hide(true);
                yield return null;
            }
            var t = activeTutorial;
            var popups = PopupNotificationManager.Instance;
            if (t != null && popups)
            {
                retryPopup = popups!.SpawnPopup(t.resetPopupCrash, false);
                if (retryPopup) retryPopup!.dismissType = PopupNotification.DismissType.SendClick;
            }
        }
        while (!retryPopup || !retryPopup!.onScreen) yield return null;
        rider = Player.Instance;
        board = rider ? rider!.snowboard : null;
        if (board != null) board.preventJump = 0f;
        while (!(rider = Player.Instance) || rider!.currentPlayerState != Player.PlayerState.boarding) yield return null;
        recoveringPlayer = false;
    }

    // The end of the keypoint holding x; outside every keypoint, the chasm whose widened span holds it.
    static bool ChasmEndFor(float x, out Vector2 end)
    {
        end = default;
        var window = TerrainManager.keypoints;
        if (window == null) return false;
        int index = TerrainManager.InKeypoint(x);
        if (index >= 0)
        {
            end = new Vector2(window.list[index].x, window.list[index].y);
            return true;
        }
        for (int i = 0; i < window.Length; i++)
        {
            var k = window.list[i];
            if (!k.isChasm || !(k.start - 10f < x && x < k.end + 10f)) continue;
            end = new Vector2(k.x, k.y);
            return true;
        }
        return false;
    }

    /// <summary>With true offers to restart <paramref name="tutorial"/> (the active one when none); with false ends the active tutorial, back to the title.</summary>
    public void MasterTutorialStateChange(bool makeActive, Tutorial? tutorial)
    {
        if (makeActive)
        {
            StartCoroutine(ResetAndPlayTutorialDialog(tutorial));
            return;
        }
        var active = activeTutorial;
        if (active != null) active.TutorialEnd(true);
    }

    public void ResetAndPlayTutorial(Tutorial? tutorial) => StartCoroutine(ResetAndPlayTutorialDialog(tutorial));

    /// <summary>Asks whether to restart the tutorial; on yes restarts it as the state allows.</summary>
    public IEnumerator ResetAndPlayTutorialDialog(Tutorial? tutorial)
    {
        tutorial ??= activeTutorial;
        if (tutorial == null)
        {
            Log.Warning($"{Tag} No tutorial to restart: none given and none active");
            yield break;
        }
        var dialog = DialogBox.Instance;
        if (!dialog)
        {
            Log.Warning($"{Tag} No dialog box to ask about restarting {tutorial.type}");
            yield break;
        }
        var state = GameStateManager.currentGameState;
        bool wingsuit = tutorial.type == Tutorial.Type.Wingsuit;
        bool menu = state == GameState.Menu;
        string message = wingsuit || menu ? resetDialogMessage : resetDialogMessageReset;
        string confirm = wingsuit || menu ? resetDialogConfirm : resetDialogConfirmReset;
        dialog!.ShowDialog(DialogBox.Type.Confirm, L(tutorial.resetDialogTitle), L(message), L(confirm), L(resetDialogCancel), false);
        while (dialog && !dialog.dialogClicked) yield return null;
        if (!dialog) yield break;
        if (dialog.dialogResponse)
        {
            if (!wingsuit) tutorial.ResetAndPlay(false);
            else
            {
                tutorial.ResetTutorial();
                var states = GameStateManager.Instance;
                state = GameStateManager.currentGameState;
                if (state == GameState.Pause)
                {
                    if (states) states!.ChangeGameState(GameState.Gameplay);
                    tutorial.active = true;
                }
                else if (state == GameState.Menu)
                {
                    if (states) states!.ChangeGameState(GameState.TitleScreen);
                    tutorial.primed = true;
                }
            }
        }
        dialog.Show(false);
    }

    /// <summary>After the sandboard is bought: once its dialog is answered (either way), the sandboard tutorial restarts the game.</summary>
    public IEnumerator PresentSandboardDialog()
    {
        while (true)
        {
            var dialog = DialogBox.Instance;
            if (dialog && dialog!.dialogClicked)
            {
                var sandboard = GetTutorialByType(Tutorial.Type.Sandboard);
                if (sandboard != null) sandboard.ResetAndPlay(false);
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>Shows the score on the run HUD (a designer callback).</summary>
    public void ShowScore()
    {
        var hud = GuiGameplay.Instance;
        if (hud) hud!.ShowScore();
    }

    /// <summary>In a run, counts the distance from the rider's x from now on and shows it (a designer callback).</summary>
    public void ShowDistance()
    {
        if (GameStateManager.currentGameState != GameState.Gameplay) return;
        float x = Player.currentPosition.X;
        var terrain = TerrainManager.Instance;
        if (terrain)
        {
            terrain!.gameStart = x;
            terrain.SetInitialSpacing(x);
        }
        var stats = StatsManager.Instance;
        if (stats) stats!.currentRun.metersTravelled = 0;
        var hud = GuiGameplay.Instance;
        if (hud) hud!.ShowDistance(true);
    }

    /// <summary>Ends the active tutorial normally (a designer callback); nothing when none is active.</summary>
    public void TutorialEnd()
    {
        var t = activeTutorial;
        if (t == null) return;
        t.TutorialEnd(false);
        Tutorial.SetTutorialState("false");
    }

    static string L(string key) => LocalisationManager.Localise(key);
}
