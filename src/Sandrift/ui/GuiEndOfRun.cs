using System.Globalization;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.UI;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.Rider;
using Sandrift.Services;
using Sandrift.Services.Gorvan;

namespace Sandrift.UI;

/// <summary>
/// The end-of-run screen: the rider's badge, the run's best combo, the share buttons, a badge
/// counting new workshop products, the new-high-score ribbon and, once the run collected enough
/// coins, the offer to double them by watching a video (once a run).
/// </summary>
public class GuiEndOfRun : Singleton<GuiEndOfRun>
{
    /// <summary>Animation names on the screen's widgets.</summary>
    public const string NewHighScoreAnimation = "New High Score", DoubledCoinsAnimation = "Doubled Coins";

    /// <summary>This screen.</summary>
    public GuiScreen? guiScreen;
    /// <summary>The new-high-score ribbon, with the animation "New High Score".</summary>
    public GuiAnimateObject? newHighScoreAnim;
    /// <summary>The current rider's badge.</summary>
    public UISprite? characterBadge;
    /// <summary>Not read.</summary>
    public UIBoxCollider? characterSelectButton;
    public UILabel? bestComboLabel;
    /// <summary>Text key of the combo caption.</summary>
    public string bestComboFlag = "";
    /// <summary>{0}: the caption, {1}: the best chain score.</summary>
    public string bestComboString = "- {0}: {1}";
    /// <summary>The box around the coin buttons, re-anchored just after opening.</summary>
    public UIWidget? coinButtonBox;
    /// <summary>The share buttons.</summary>
    public UITable? shareButtonTable;
    /// <summary>The double-coins button and its child buttons.</summary>
    public GameObject? doubleCoinsButton;
    /// <summary>The recording preview button's object.</summary>
    public GameObject? replayKitPreviewObj;
    /// <summary>Not read.</summary>
    public UIButton? replayKitPreviewButton;
    /// <summary>The new-products badge and its number.</summary>
    public GameObject? workshopNewCounterObject;
    public UILabel? workshopNewCounterLabel;
    /// <summary>The doubled-coins mark, with the animation "Doubled Coins".</summary>
    public GameObject? coinsDoubleIndicator;

    Action<GorvanAdManager.AdDisplayContext>? onFinished, onFailed, onExited;

    protected override void Awake()
    {
        base.Awake();
        onFinished = OnAdFinished;
        onFailed = OnAdFailed;
        onExited = OnAdExited;
        if (!guiScreen) guiScreen = GetComponent<GuiScreen>();
    }

    protected override void OnEnable()
    {
        // The screen is enabled once when it is made, before it hides itself.
        if (GameStateManager.currentGameState != GameState.EndOfRun) return;
        Fill();
    }

    protected override void OnDestroy()
    {
        GorvanAdManager.Unsubscribe(onFinished, onFailed, onExited);
    }

    void Fill()
    {
        var run = CurrentRun;
        if (characterBadge) characterBadge!.spriteName = CharacterManager.CurrentStats.badgeSpriteName;
        if (bestComboLabel)
        {
            var culture = LocalisationManager.currentCulture;
            bestComboLabel!.text = string.Format(culture, bestComboString, LocalisationManager.Localise(bestComboFlag),
                (run?.bestChainScore ?? 0).ToString("n0", culture));
        }
        // Run on this screen, so that leaving it before the picture is taken drops the wait.
        var social = SocialManager.Instance;
        if (social) StartCoroutine(social!.PrepareEndOfRunShare());

        if (ReplayManager.isRecording && !ReplayManager.isBroadcasting) ReplayManager.StopRecording();
        if (replayKitPreviewObj) replayKitPreviewObj!.SetActive(ReplayManager.replayPrimed && !ReplayManager.isBroadcasting);

        // A zen run banks nothing, so a ribbon left from an earlier scored run must not show.
        if (ScoreManager.ZenMode) ShowHighScoreBadge(false);

        UpdateDoubleCoinsVisibilities();

        var shop = ShopManager.Instance;
        int newProducts = shop ? shop!.GetNewProductCount() : 0;
        if (workshopNewCounterObject) workshopNewCounterObject!.SetActive(newProducts > 0);
        if (workshopNewCounterLabel && newProducts > 0) workshopNewCounterLabel!.text = newProducts.ToString(CultureInfo.InvariantCulture);

        if (coinButtonBox)
        {
            coinButtonBox!.Invoke(nameof(UIWidget.UpdateAnchors), 0.1f);
            coinButtonBox.Invoke(nameof(UIWidget.UpdateAnchors), 0.2f);
        }
        if (shareButtonTable) shareButtonTable!.Reposition();
    }

    /// <summary>Shows the doubled mark once the run's coins were doubled; otherwise the offer from the remote threshold on.</summary>
    public void UpdateDoubleCoinsVisibilities()
    {
        var run = CurrentRun;
        if (run != null && run.didDoubleCoins)
        {
            if (doubleCoinsButton) doubleCoinsButton!.SetActive(true);
            SetEnableDoubleCoinButton(false);
            if (coinsDoubleIndicator)
            {
                coinsDoubleIndicator!.SetActive(true);
                var animations = coinsDoubleIndicator.GetComponent<GuiAnimateObject>();
                if (animations) animations!.PlayAnimation(DoubledCoinsAnimation);
            }
            return;
        }
        int coins = run?.coinsCollected ?? 0;
        if (doubleCoinsButton) doubleCoinsButton!.SetActive(coins >= RemoteSettingsManager.DoubleCoinsThreshold);
        SetEnableDoubleCoinButton(true);
        if (coinsDoubleIndicator) coinsDoubleIndicator!.SetActive(false);
    }

    /// <summary>Enables or disables every button under the double-coins button, inactive ones included.</summary>
    public void SetEnableDoubleCoinButton(bool enable)
    {
        if (!doubleCoinsButton) return;
        var buttons = doubleCoinsButton!.GetComponentsInChildren<UIButton>(true);
        for (int i = 0; i < buttons.Length; i++) buttons[i].isEnabled = enable;
    }

    /// <summary>Shows or hides the new-high-score ribbon; shown, it plays its animation and sound.</summary>
    public void ShowHighScoreBadge(bool show)
    {
        if (!newHighScoreAnim) return;
        newHighScoreAnim!.gameObject.SetActive(show);
        if (!show) return;
        newHighScoreAnim.PlayAnimation(NewHighScoreAnimation);
        PlatformServices.Audio.PostEvent("ui_highscore_new", gameObject);
    }

    /// <summary>Asked by the double-coins button after its confirmation: shows the video when one can be shown.</summary>
    public void ShowRewardedAdForDoublingCoins()
    {
        var ads = GorvanAdManager.Instance;
        if (!ads || !ads!.CanDisplayAd())
        {
            // The button took the tap; without a video it must take the next one again.
            Log.Info("[GuiEndOfRun] No video to show for doubling coins", this);
            RearmDoubleCoinsButtons();
            return;
        }
        GorvanAdManager.Subscribe(onFinished, onFailed, onExited);
        ads.DisplayAd(GorvanAdManager.AdDisplayContext.DoubleCoins);
        var tracking = GorvanTrackingManager.Instance;
        if (tracking) tracking!.LogVideoWatchForDoubleCoins(CurrentRun?.coinsCollected ?? 0);
    }

    /// <summary>A video was watched to the end: for the double-coins video the run's coins are added once more.</summary>
    public void OnAdFinished(GorvanAdManager.AdDisplayContext context)
    {
        if (context != GorvanAdManager.AdDisplayContext.DoubleCoins) return;
        var stats = StatsManager.Instance;
        if (!stats) return;
        var run = stats!.currentRun;
        // A second answer for the same run must not pay twice.
        if (run.didDoubleCoins) return;
        Log.Info("[GuiEndOfRun] GorvanAdManager OnAdFinished.", this);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[GuiEndOfRun] Doubling Coins: Awarding {0} coins", run.coinsCollected), this);
        stats.statsProfile.coins += run.coinsCollected;
        run.didDoubleCoins = true;
        // The run was banked before the video: store the award now, or quitting from here loses it.
        var save = SaveManager.Instance;
        if (save && save!.autoSaveLoad) save.SaveProfile(true);
        UpdateDoubleCoinsVisibilities();
    }

    /// <summary>The video failed to show.</summary>
    public void OnAdFailed(GorvanAdManager.AdDisplayContext context) => VideoNotWatched(context);

    /// <summary>The player closed the video before its end.</summary>
    public void OnAdExited(GorvanAdManager.AdDisplayContext context) => VideoNotWatched(context);

    void VideoNotWatched(GorvanAdManager.AdDisplayContext context)
    {
        if (context != GorvanAdManager.AdDisplayContext.DoubleCoins) return;
        var dialog = DialogBox.Instance;
        if (dialog) dialog!.Hide();
        // The offer stays; its button must answer again.
        RearmDoubleCoinsButtons();
    }

    void RearmDoubleCoinsButtons()
    {
        if (!doubleCoinsButton) return;
        var buttons = doubleCoinsButton!.GetComponentsInChildren<GuiDoubleCoinsButton>(true);
        for (int i = 0; i < buttons.Length; i++) buttons[i].didPress = false;
    }

    static StatsManager.CurrentRun? CurrentRun
    {
        get
        {
            var stats = StatsManager.Instance;
            return stats ? stats!.currentRun : null;
        }
    }
}
