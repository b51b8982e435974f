using System.Globalization;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Input;
using Sandrift.Engine.UI;
using Sandrift.Progress;

namespace Sandrift.UI;

/// <summary>
/// The end-of-run screen. Until its tally, badges and buttons arrive it shows the run's distance
/// and score, and a tap, a click, Enter or the controller's first button returns to the title for
/// the next run (the zen choice kept).
/// </summary>
public class GuiEndOfRun : Singleton<GuiEndOfRun>
{
    public UILabel? distanceLabel, scoreLabel;
    /// <summary>Unscaled seconds after the screen shows before a press counts (so the tap that ended the run does not).</summary>
    public float inputDelay = 0.6f;
    /// <summary>Seconds of the fade back to the title.</summary>
    public float resetDelay = 0.5f;

    float shownAt;
    bool leaving;

    protected override void Awake()
    {
        base.Awake();
        ScreenAtlases.Bind(gameObject);
    }

    protected override void OnEnable()
    {
        shownAt = Time.UnscaledTime;
        leaving = false;
        var stats = StatsManager.Instance;
        var run = stats ? stats!.currentRun : null;
        var culture = LocalisationManager.currentCulture;
        if (distanceLabel) distanceLabel!.text = LocalisationManager.Format("endofrun_distance", (run?.metersTravelled ?? 0).ToString("n0", culture));
        if (scoreLabel) scoreLabel!.text = LocalisationManager.Format("endofrun_score", (run?.totalScore ?? 0).ToString("n0", culture));
    }

    protected override void Update()
    {
        if (leaving || GameStateManager.currentGameState != GameState.EndOfRun) return;
        if (Time.UnscaledTime - shownAt < inputDelay) return;
        var gui = GUIManager.Instance;
        if (gui && gui!.transitionsInProgress) return;
        bool press = InputManager.getJumpButtonDown || InputSystem.GetKeyDown(Key.Return) || InputSystem.GetKeyDown(Key.KeypadEnter);
        if (!press) return;
        var flow = GameStateManager.Instance;
        if (!flow) return;
        leaving = true;
        flow!.StartCoroutine(flow.ResetToTitle(resetDelay, GameState.TitleScreen, flow.zenModeActive, 0f, false, false));
    }

    /// <summary>Asked by the double-coins button after its confirmation; the video and the award come with this screen's tally.</summary>
    public void ShowRewardedAdForDoublingCoins()
    {
        Log.Info("[GuiEndOfRun] ShowRewardedAdForDoublingCoins", this);
    }
}
