using System.Collections;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Storage;
using Sandrift.Platforms;
using Sandrift.Rendering;
using Sandrift.UI;

namespace Sandrift.Services.Gorvan;

/// <summary>
/// The one place that talks to the ad-mediation service. It starts the service once the player's
/// consent is known, shows rewarded videos on request with a watchdog on every request, turns the
/// service's callbacks into three result events for the screens, reports the outcome to analytics
/// and attribution and reloads the video after each use. It also starts the publisher's news
/// session and freezes and mutes the game while a news creative covers it.
/// </summary>
public class GorvanAdManager : PersistentSingleton<GorvanAdManager>
{
    /// <summary>What a rewarded video is for; the names go to attribution as text.</summary>
    public enum AdDisplayContext { ContinueRun = 0, EarnCoins = 1, DoubleCoins = 2 }

    /// <summary>The ad back end.</summary>
    public enum AvailableMediators
    {
        /// <summary>A retired network: nothing is wired, so every request ends through the watchdog.</summary>
        LegacyNetwork = 0,
        /// <summary>The ad-mediation service.</summary>
        MediationService = 1,
    }

    // Field-like events add and remove through an atomic exchange, so subscribing is safe
    // against a concurrent change of the handler list.
    /// <summary>The video was watched to the end: the reward is due.</summary>
    public static event Action<AdDisplayContext>? OnRewardedAdFinished;
    /// <summary>The video failed to show, or the service stayed silent too long.</summary>
    public static event Action<AdDisplayContext>? OnRewardedAdFailed;
    /// <summary>The player closed the video before the reward.</summary>
    public static event Action<AdDisplayContext>? OnRewardedAdExited;

    /// <summary>Context of the last <see cref="DisplayAd"/>; every result carries it.</summary>
    public AdDisplayContext currentContext;
    /// <summary>The back end (designer data).</summary>
    public AvailableMediators Mediator = AvailableMediators.MediationService;
    /// <summary>The service's id of the rewarded unit; empty: read from the settings outside the repository.</summary>
    public string rewardedAdUnitId = "";
    /// <summary>The service reported that it started.</summary>
    public bool isMediationInitialized;
    /// <summary>Unset; false once a video was displayed; true when its reward arrived; cleared on close.</summary>
    [NonSerialized] public bool? lastRewardedAdDidSucceed;
    // Set from the news library's own threads; the main thread's next update carries them out.
    [NonSerialized] public volatile bool shouldUnmute;
    [NonSerialized] public volatile bool shouldMute;
    /// <summary>The start-up ran in this process.</summary>
    public static bool isInitialized;
    /// <summary>The engine's time scale when a creative froze the game.</summary>
    public float previousTimeScale;
    public const string LAUNCH_COUNT = "LaunchCount";
    /// <summary>Launches of the game including this one.</summary>
    public int launchCount;
    /// <summary>Seconds of game time a request may go unanswered.</summary>
    public const float AD_CALLBACK_TIMEOUT = 5f;

    /// <summary>Delay before a failed load is tried again, seconds of game time.</summary>
    public const float LoadRetryDelay = 1.8f;
    /// <summary>The news client's platform text.</summary>
    public const string NewsPlatform = "google";
    /// <summary>Seconds of game time between the news session's start and the push-campaign offer.</summary>
    public const float PushCampaignDelay = 3f;

    IAdMediation? mediation;
    bool handlersSubscribed;
    bool frozen;
    TimeRequest? freezeRequest;
    Action? onStarted;
    Action<string>? onLoaded, onDisplayed, onClicked, onDismissed;
    Action<string, int>? onLoadFailed, onFailedToDisplay;
    Action<string, string, int>? onReward;
    GorvanNewsClient.WillShowCreative? onWillShowNews;
    GorvanNewsClient.DidDismissCreative? onDidDismissCreative;

    /// <summary>The service, none with the retired network.</summary>
    IAdMediation? Service => Mediator == AvailableMediators.MediationService ? mediation ??= PlatformServices.AdMediation : null;

    bool IsReady => Service?.IsRewardedAdReady(rewardedAdUnitId) ?? false;

    protected override void Awake()
    {
        base.Awake();
        // A later copy destroys itself in the singleton's wake-up: it is no launch.
        if (_instance != this) return;
        launchCount = Prefs.GetInt(LAUNCH_COUNT) + 1;
        Prefs.SetInt(LAUNCH_COUNT, launchCount);
        Prefs.Save();
        if (string.IsNullOrEmpty(rewardedAdUnitId)) rewardedAdUnitId = ServiceKeys.RewardedAdUnitId;
        if (Mediator == AvailableMediators.MediationService)
        {
            onStarted ??= OnMediationStarted;
            Service!.Started -= onStarted;
            Service.Started += onStarted;
        }
    }

    void OnMediationStarted() => isMediationInitialized = true;

    protected override void Start() => StartCoroutine(StartUp());

    IEnumerator StartUp()
    {
        Log.Info("[GorvanAdManager] Start", this);
        if (!isInitialized)
        {
            isInitialized = true;
            Log.Info("[GorvanAdManager] Waiting for GDPR status...", this);
            yield return Gdpr.WaitForConsent();
            yield return InitializeNetwork();
            if (Mediator == AvailableMediators.MediationService) SubscribeServiceHandlers();
            FetchAd();
        }
        if (!Application.IsEditor)
        {
            StartCoroutine(GorvanNewsStartSession());
            onWillShowNews ??= OnWillShowGorvanNews;
            onDidDismissCreative ??= OnDidDismissCreative;
            GorvanNewsClient.OnWillShowCreative -= onWillShowNews;
            GorvanNewsClient.OnWillShowCreative += onWillShowNews;
            GorvanNewsClient.OnDidDismissCreative -= onDidDismissCreative;
            GorvanNewsClient.OnDidDismissCreative += onDidDismissCreative;
        }
    }

    /// <summary>Tells the service the consent and its key, starts it and waits until it reports started.</summary>
    public IEnumerator InitializeNetwork()
    {
        bool consent = Gdpr.IsInitialized && Gdpr.IsGdprConsentGiven;
        // The back end and the ads mode only: the unit id and the key are never logged.
        Log.Info(string.Format("[GorvanAdManager] InitializeNetwork {0} with {1}", Mediator, consent ? "personalized ads" : "contextual ads"), this);
        var service = Service;
        if (service == null) yield break;
        service.SetHasUserConsent(consent);
        service.SetStartupKey(ServiceKeys.AdStartupKey);
        service.Start();
        while (!isMediationInitialized) yield return null;
        Log.Info("[GorvanAdManager] Mediation service started", this);
    }

    void SubscribeServiceHandlers()
    {
        var service = Service;
        if (service == null || handlersSubscribed) return;
        handlersSubscribed = true;
        onLoaded ??= OnRewardedAdLoadedEvent;
        onLoadFailed ??= OnRewardedAdLoadFailedEvent;
        onFailedToDisplay ??= OnRewardedAdFailedToDisplayEvent;
        onDisplayed ??= OnRewardedAdDisplayedEvent;
        onClicked ??= OnRewardedAdClickedEvent;
        onDismissed ??= OnRewardedAdDismissedEvent;
        onReward ??= OnRewardedAdReceivedRewardEvent;
        service.RewardedAdLoaded += onLoaded;
        service.RewardedAdLoadFailed += onLoadFailed;
        service.RewardedAdFailedToDisplay += onFailedToDisplay;
        service.RewardedAdDisplayed += onDisplayed;
        service.RewardedAdClicked += onClicked;
        service.RewardedAdDismissed += onDismissed;
        service.RewardedAdReceivedReward += onReward;
    }

    protected override void OnDestroy()
    {
        if (_instance != this) return;
        if (mediation != null)
        {
            mediation.Started -= onStarted;
            mediation.RewardedAdLoaded -= onLoaded;
            mediation.RewardedAdLoadFailed -= onLoadFailed;
            mediation.RewardedAdFailedToDisplay -= onFailedToDisplay;
            mediation.RewardedAdDisplayed -= onDisplayed;
            mediation.RewardedAdClicked -= onClicked;
            mediation.RewardedAdDismissed -= onDismissed;
            mediation.RewardedAdReceivedReward -= onReward;
        }
        GorvanNewsClient.OnWillShowCreative -= onWillShowNews;
        GorvanNewsClient.OnDidDismissCreative -= onDidDismissCreative;
    }

    /// <summary>Loads the rewarded unit unless one is ready.</summary>
    public void FetchAd()
    {
        if (IsReady)
        {
            Log.Info("[GorvanAdManager] ALREADY HAS REWARDED AD - NOT FETCHING REWARDED AD", this);
            return;
        }
        Log.Info("[GorvanAdManager] FETCHING REWARDED AD", this);
        Service?.LoadRewardedAd(rewardedAdUnitId);
    }

    // Called by name, 1.8 s after a failed load.
    void _loadRewardedAdForCallbacks() => FetchAd();

    /// <summary>Always true: a request that cannot be served ends as failed through the watchdog.</summary>
    public bool CanDisplayAd() => true;

    /// <summary>Shows a rewarded video for <paramref name="context"/>; its result arrives later as one of the three events.</summary>
    public void DisplayAd(AdDisplayContext context)
    {
        currentContext = context;
        if (Application.IsEditor)
        {
            OnRewardedAdFinished?.Invoke(currentContext);
            return;
        }
        if (IsReady) Log.Info("[GorvanAdManager] DisplayAd called. Ad is already available.", this);
        else
        {
            Log.Info("[GorvanAdManager] DisplayAd called. Ad NOT AVAILABLE. Calling IncentivizedAd.Show anyways.", this);
            FetchAd();
        }
        Service?.ShowRewardedAd(rewardedAdUnitId);
        // A watchdog left from an earlier request would fail this one early.
        StopCoroutine(nameof(OnAdCallbackTimeout));
        StartCoroutine(nameof(OnAdCallbackTimeout));
    }

    IEnumerator OnAdCallbackTimeout()
    {
        // Scaled time: a paused game does not run the watchdog out.
        yield return new WaitForSeconds(AD_CALLBACK_TIMEOUT);
        yield return null;
        Log.Warning("[GorvanAdManager] No callback from the ad service in time; reporting the video as failed", this);
        IncentivizedAdDisplayListener("failed", "default");
    }

    void StopWatchdog() => StopCoroutine(nameof(OnAdCallbackTimeout));

    public void OnRewardedAdLoadedEvent(string adUnitId) => IncentivizedAdDisplayListener("available", "rewarded");

    public void OnRewardedAdLoadFailedEvent(string adUnitId, int errorCode)
    {
        Log.Info("[GorvanAdManager] Rewarded ad failed to load, error " + errorCode, this);
        Invoke(nameof(_loadRewardedAdForCallbacks), LoadRetryDelay);
        IncentivizedAdDisplayListener("fetch_failed", "rewarded");
    }

    public void OnRewardedAdFailedToDisplayEvent(string adUnitId, int errorCode)
    {
        Log.Info("[GorvanAdManager] Rewarded ad failed to display, error " + errorCode, this);
        FetchAd();
        IncentivizedAdDisplayListener("failed", "rewarded");
    }

    public void OnRewardedAdDisplayedEvent(string adUnitId)
    {
        lastRewardedAdDidSucceed = false;
        IncentivizedAdDisplayListener("show", "rewarded");
    }

    public void OnRewardedAdClickedEvent(string adUnitId) => IncentivizedAdDisplayListener("click", "rewarded");

    public void OnRewardedAdReceivedRewardEvent(string adUnitId, string label, int amount)
    {
        lastRewardedAdDidSucceed = true;
        IncentivizedAdDisplayListener("incentivized_result_complete", "rewarded");
    }

    public void OnRewardedAdDismissedEvent(string adUnitId)
    {
        FetchAd();
        if (lastRewardedAdDidSucceed == false) IncentivizedAdDisplayListener("incentivized_result_incomplete", "rewarded");
        else Log.Info("[GorvanAdManager] Rewarded ad closed", this);
        lastRewardedAdDidSucceed = null;
    }

    /// <summary>Decides what a service state means for the screens; <paramref name="adTag"/> names the source and is only logged.</summary>
    public void IncentivizedAdDisplayListener(string adState, string adTag)
    {
        Log.Info(string.Format("[GorvanAdManager] Event - Rewarded - {0}, tag={1}", adState, adTag), this);
        switch (adState)
        {
            case "show":
            case "click":
            case "audio_starting":
            case "audio_finished":
                StopWatchdog();
                break;
            case "incentivized_result_complete":
                StopWatchdog();
                GC.Collect();
                GorvanTrackingManager.Instance.LogVideoRewardSuccess(currentContext);
                OnRewardedAdFinished?.Invoke(currentContext);
                break;
            case "incentivized_result_incomplete":
                StopWatchdog();
                OnRewardedAdExited?.Invoke(currentContext);
                break;
            case "failed":
                StopWatchdog();
                GorvanTrackingManager.Instance.LogAdShowFailed();
                OnRewardedAdFailed?.Invoke(currentContext);
                break;
        }
    }

    /// <summary>Tells the player no video can be shown now (a notice that closes on its button).</summary>
    public void ShowCantDisplayAdDialog()
    {
        Log.Info("[GorvanAdManager] ShowCantDisplayAdDialog", this);
        DismissDialog.Show(L("video_dialog_unavailable_title"), L("video_dialog_unavailable_message"), L("dialog_dismiss_ok"));
    }

    /// <summary>Opens the service's own test screen.</summary>
    public void ShowTestScene()
    {
        Log.Info("[GorvanAdManager] Showing Mediation Test Screen", this);
        Service?.ShowTestScreen();
    }

    protected override void Update()
    {
        if (shouldMute)
        {
            shouldMute = false;
            Freeze();
        }
        else if (shouldUnmute)
        {
            shouldUnmute = false;
            Thaw();
        }
        // A scene load sets every slot back to 1; the creative still covers the game.
        else if (frozen && freezeRequest != null) freezeRequest.scale = 0f;
    }

    void Freeze()
    {
        // A second creative over the first keeps the scale from before the first.
        if (!frozen) previousTimeScale = Time.TimeScale;
        frozen = true;
        Time.TimeScale = 0f;
        // The time manager rewrites the scale in every late update, so it holds a request at 0 too.
        var times = TimeManager.Instance;
        if (times)
        {
            freezeRequest = times!.MakeRequest(this);
            if (freezeRequest != null) freezeRequest.scale = 0f;
        }
        var audio = AudioManager.Instance;
        if (audio) audio!.Mute();
    }

    void Thaw()
    {
        // A dismissal without a creative before it has no scale to restore.
        if (!frozen) return;
        frozen = false;
        Time.TimeScale = previousTimeScale;
        if (freezeRequest != null && freezeRequest.obj == this)
        {
            freezeRequest.scale = 1f;
            freezeRequest.obj = null;
        }
        freezeRequest = null;
        var audio = AudioManager.Instance;
        if (audio) audio!.Unmute();
    }

    public void OnWillShowGorvanNews(bool shouldMuteAudio)
    {
        Log.Info(string.Format("[GorvanAdManager] OnWillShowGorvanNews shouldMuteAudio={0}", shouldMuteAudio), this);
        shouldMute = true;
    }

    public void OnDidDismissCreative(bool positiveActionTaken)
    {
        Log.Info(string.Format("[GorvanAdManager] OnDidDismissCreative positiveActionTaken={0}", positiveActionTaken), this);
        shouldUnmute = true;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && !Application.IsEditor) StartCoroutine(GorvanNewsStartSession());
    }

    /// <summary>Starts (or resumes) the news session once consent is known, then offers a pending push campaign.</summary>
    IEnumerator GorvanNewsStartSession()
    {
        yield return Gdpr.WaitForConsent();
        GorvanNewsClient.StartSession(NewsPlatform, Gdpr.IsGdprApplicable);
        yield return new WaitForSeconds(PushCampaignDelay);
        Log.Info("[GorvanAdManager] ShowPushCampaign", this);
        GorvanNewsClient.ShowPushCampaign();
    }

    /// <summary>Subscribes a screen's three result handlers, replacing an earlier subscription of the same handlers.</summary>
    public static void Subscribe(Action<AdDisplayContext>? finished, Action<AdDisplayContext>? failed, Action<AdDisplayContext>? exited)
    {
        Unsubscribe(finished, failed, exited);
        OnRewardedAdFinished += finished;
        OnRewardedAdFailed += failed;
        OnRewardedAdExited += exited;
    }

    /// <summary>Removes a screen's three result handlers.</summary>
    public static void Unsubscribe(Action<AdDisplayContext>? finished, Action<AdDisplayContext>? failed, Action<AdDisplayContext>? exited)
    {
        OnRewardedAdFinished -= finished;
        OnRewardedAdFailed -= failed;
        OnRewardedAdExited -= exited;
    }

    /// <summary>Drops every handler of the three result events (a fresh world in tests).</summary>
    internal static void ClearEvents()
    {
        OnRewardedAdFinished = null;
        OnRewardedAdFailed = null;
        OnRewardedAdExited = null;
    }

    /// <summary>Forgets the process's start-up and every result handler (tests).</summary>
    // A cleared world (tests) starts the process over: consent unasked and no service started, so no
    // service of the next world runs against a store that was never asked.
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void ForgetWithTheWorld() => Sandrift.Engine.Engine.WorldReset += ResetState;
#pragma warning restore CA2255

    internal static void ResetState()
    {
        isInitialized = false;
        ClearEvents();
    }

    static string L(string key) => LocalisationManager.Localise(key);
}
