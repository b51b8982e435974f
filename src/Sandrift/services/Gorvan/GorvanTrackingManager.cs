using System.Collections;
using System.Globalization;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Storage;
using Sandrift.Platforms;
using Sandrift.Progress;

namespace Sandrift.Services.Gorvan;

/// <summary>
/// Client of the event-analytics and attribution services: ad, video, purchase, goal-skip and
/// revive events, and a once-per-install report of four lifetime totals. Nothing is sent before
/// the player's consent is known and given.
/// </summary>
public class GorvanTrackingManager : PersistentSingleton<GorvanTrackingManager>
{
    /// <summary>Stored once the lifetime totals were reported; a progress reset deletes it.</summary>
    public const string RetroActiveTrackingReportingKey = "RetroActiveTrackingReporting";

    /// <summary>Key of the game's account at the event-analytics service; empty: read from <see cref="ServiceKeys"/>.</summary>
    public string TRACKING_API_KEY = "";

    /// <summary>The start routine has begun in some instance (one start a process).</summary>
    public static bool isInitialized;

    /// <summary>The profile has been loaded, so the lifetime totals may be reported.</summary>
    public bool readyToRetroActivelyLog;
    /// <summary>Events go to the event-analytics service (set once, when it started with consent).</summary>
    public bool logToTracking { get; private set; }

    protected override void Start() => StartCoroutine(StartTracking());

    IEnumerator StartTracking()
    {
        if (isInitialized) yield break;
        isInitialized = true;
        Log.Info("[GorvanTrackingManager] Waiting for the consent state", this);
        yield return Gdpr.WaitForConsent();
        if (!Gdpr.IsGdprConsentGiven)
        {
            Log.Info("[GorvanTrackingManager] No consent: the analytics service is not started", this);
            yield break;
        }
        Log.Info("[GorvanTrackingManager] Consent given: starting the analytics service", this);
        if (string.IsNullOrEmpty(TRACKING_API_KEY)) TRACKING_API_KEY = ServiceKeys.TrackingApiKey;
        PlatformServices.Analytics.Start(TRACKING_API_KEY, false);
        logToTracking = true;
        if (readyToRetroActivelyLog) DoRetroActiveLogs();
    }

    /// <summary>A rewarded video reported failure.</summary>
    public void LogAdShowFailed() => Send("VideoFailedToShow", "FailedOn", "Show");

    /// <summary>A rewarded video was asked for to continue a crashed run.</summary>
    public void LogVideoWatchContinueRun() => Send("VideoWatch", "VideoWatchContext", "ContinueRun");

    /// <summary>A rewarded video was asked for to earn coins, from the named offer.</summary>
    public void LogVideoWatchForCoins(string fromWhichGui, int coinsGained)
    {
        if (!logToTracking) return;
        PlatformServices.Analytics.Event("VideoWatch", new Dictionary<string, string>
        {
            ["VideoWatchContext"] = "GainCoins", ["fromWhichGui"] = fromWhichGui ?? "", ["coinsGained"] = Digits(coinsGained),
        });
    }

    /// <summary>A rewarded video was asked for to double the run's collected coins.</summary>
    public void LogVideoWatchForDoubleCoins(int totalCoins)
    {
        if (!logToTracking) return;
        PlatformServices.Analytics.Event("VideoWatch", new Dictionary<string, string>
        {
            ["VideoWatchContext"] = "DoubleCoins", ["totalCoinsToDouble"] = Digits(totalCoins),
        });
    }

    /// <summary>A goal was skipped for coins.</summary>
    public void LogGoalSkip(string goalName, int coinCost) => Send("SkipGoal", "goalName", goalName, "coinCost", coinCost);

    /// <summary>A workshop product was bought with coins.</summary>
    public void LogShopPurchase(string onWhat, int coinCost) => Send("ShopPurchase", "productName", onWhat, "coinCost", coinCost);

    /// <summary>A rewarded video was watched to its end: an ad view for the attribution service.</summary>
    public void LogVideoRewardSuccess(GorvanAdManager.AdDisplayContext adContext)
    {
        if (!AnalyticsManager.attributionStarted) return;
        PlatformServices.Attribution.TrackEvent("af_ad_view", new Dictionary<string, string>
        {
            ["af_adrev_ad_type"] = "rewarded", ["reward_type"] = adContext.ToString(),
        });
    }

    /// <summary>
    /// Reports the four lifetime totals once per install: at the profile's load when the service is
    /// running, else as soon as it starts.
    /// </summary>
    public void DoRetroActiveLogs()
    {
        readyToRetroActivelyLog = true;
        if (!logToTracking || Prefs.GetInt(RetroActiveTrackingReportingKey) != 0) return;
        var stats = StatsManager.Instance;
        if (!stats)
        {
            Log.Warning("[GorvanTrackingManager] No statistics manager: the lifetime totals wait", this);
            return;
        }
        var profile = stats!.statsProfile;
        Send("RetroActiveEldersEscaped", "numElders", AnalyticsRound(profile.lemursEscaped));
        Send("RetroActiveCoinsCollected", "numCoins", AnalyticsRound(profile.coins));
        Send("RetroActiveLlamas", "numLlamas", AnalyticsRound(profile.llamasSaved));
        Send("RetroActiveMetersTravelled", "distance", BigAnalyticsRound(profile.metersTravelled));
        Log.Info("[GorvanTrackingManager] Reported the lifetime totals", this);
        Prefs.SetInt(RetroActiveTrackingReportingKey, 1);
        Prefs.Save();
    }

    /// <summary>0 below 10, else rounded down to a multiple of 5.</summary>
    public static int AnalyticsRound(int input) => input < 10 ? 0 : input - input % 5;

    /// <summary>Rounded toward zero to a multiple of 100.</summary>
    public static int BigAnalyticsRound(int input) => input / 100 * 100;

    void Send(string name, string key, string value)
    {
        if (!logToTracking) return;
        PlatformServices.Analytics.Event(name, new Dictionary<string, string> { [key] = value ?? "" });
    }

    void Send(string name, string key, int value) => Send(name, key, Digits(value));

    void Send(string name, string key, string value, string key2, int value2)
    {
        if (!logToTracking) return;
        PlatformServices.Analytics.Event(name, new Dictionary<string, string> { [key] = value ?? "", [key2] = Digits(value2) });
    }

    // Plain digits whatever the player's language: the service reads them as numbers.
    static string Digits(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Forgets the process's start (tests).</summary>
    // A cleared world (tests) starts the process over: consent unasked and no service started, so no
    // service of the next world runs against a store that was never asked.
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void ForgetWithTheWorld() => Sandrift.Engine.Engine.WorldReset += ResetState;
#pragma warning restore CA2255

    internal static void ResetState() => isInitialized = false;
}
