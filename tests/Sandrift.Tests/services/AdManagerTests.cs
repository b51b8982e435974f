/*
 * Runs GorvanAdManager frame by frame against recorded services and checks the calls it makes, the
 * rewarded results it raises and the lines it logs. The fixture installs the recorders before a
 * test adds a manager, and Started() takes the manager through consent, start and first load, then
 * empties the call list. From there a test raises service callbacks by hand, advances the host,
 * and compares service.calls with heard. Tests of the local service put ads.mediation in
 * PlatformServices before adding their manager. The freeze, launch count, consent and support
 * label tests use the same host and stores.
 */
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Storage;
using Sandrift.Engine.UI;
using Sandrift.Platforms;
using Sandrift.Rendering;
using Sandrift.Services;
using Sandrift.Services.Gorvan;
using Sandrift.Tests.Startup;
using Loop = Sandrift.Engine.Engine;
using Context = Sandrift.Services.Gorvan.GorvanAdManager.AdDisplayContext;

namespace Sandrift.Tests.Services;

/// <summary>
/// The ad manager over a scripted mediation service (each callback raised by the test) or the
/// local one, with consent settled as not applicable, analytics and attribution recorded, in
/// 0.02 s frames.
/// </summary>
public class AdManagerTests : StartupFixture
{
    /// <summary>
    /// Holds the local mediation, used where a test installs it, and the news library, whose calls
    /// and creative callbacks are used even when the scripted service is installed.
    /// </summary>
    readonly LocalAds ads = new();
    readonly ScriptedMediation service = new();
    readonly RecordingAnalytics analytics = new();
    readonly RecordingAttribution attribution = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the service that was
    /// installed before the recorder replaced it.
    /// </summary>
    readonly IAttributionService previousAttribution = PlatformServices.Attribution;
    /// <summary>
    /// Results in order of arrival, each with its context, so one comparison checks the number, the
    /// order and the request they belong to.
    /// </summary>
    readonly List<string> heard = new();

    public AdManagerTests()
    {
        PlatformServices.AdMediation = service;
        PlatformServices.Analytics = analytics;
        PlatformServices.Attribution = attribution;
        // The events belong to the type, not to an instance, so the listeners can be in place
        // before a manager exists.
        GorvanAdManager.OnRewardedAdFinished += c => heard.Add("finished " + c);
        GorvanAdManager.OnRewardedAdFailed += c => heard.Add("failed " + c);
        GorvanAdManager.OnRewardedAdExited += c => heard.Add("exited " + c);
    }

    /// <summary>
    /// The analytics recorder is removed after the base teardown, so an event posted during that
    /// teardown still has a recorder to reach.
    /// </summary>
    public override void Dispose()
    {
        ads.Dispose();
        PlatformServices.Attribution = previousAttribution;
        base.Dispose();
        PlatformServices.Analytics = null!;
    }

    /// <summary>The manager with its service started and its handlers subscribed (the first load asked).</summary>
    GorvanAdManager Started()
    {
        new GameObject("AnalyticsManager").AddComponent<AnalyticsManager>();
        StartTracking();
        var manager = new GameObject("GorvanAdManager").AddComponent<GorvanAdManager>();
        // Waits for the call itself instead of a fixed frame. The limit of ten frames turns a
        // missing call into a failed comparison below instead of an endless loop.
        for (int i = 0; i < 10 && !service.calls.Contains("start"); i++) host.Step();
        service.RaiseStarted();
        for (int i = 0; i < 10 && !service.calls.Contains("load"); i++) host.Step();
        // The order is part of the check: consent and key must reach the service before it starts,
        // and the first load is asked only after the started callback.
        Assert.Equal(new[] { "consent True", "key", "start", "load" }, service.calls);
        // Emptied so that each test's expected list begins with its own calls.
        service.calls.Clear();
        return manager;
    }

    [Fact]
    public void AWatchedVideoFinishesOnceOnItsRewardWithTheAdViewAndTheCloseReloadsOnly()
    {
        // This local is the manager and hides the fixture's field of the same name.
        var ads = Started();
        // With a video reported ready, the request makes a single show call; without it a load
        // would come first.
        service.ready = true;
        ads.DisplayAd(Context.DoubleCoins);
        Assert.Equal(new[] { "show" }, service.calls);
        service.Displayed();
        service.Reward();
        Assert.Equal(new[] { "finished DoubleCoins" }, heard);
        Assert.Contains("TrackEvent af_ad_view af_adrev_ad_type=rewarded reward_type=DoubleCoins", attribution.calls);
        // The shown video is used up, so the script stops reporting one before the close is
        // raised. The close then adds one load and no second result.
        service.ready = false;
        service.Dismissed();
        Assert.Single(heard);
        Assert.Equal(new[] { "show", "load" }, service.calls);
        // The close leaves the outcome unset, so the next video does not start with this one's
        // success.
        Assert.Null(ads.lastRewardedAdDidSucceed);
        // The watchdog was stopped on the display.
        host.RunSeconds(6f);
        // The six seconds just run are longer than the timeout of about five, so a watchdog still
        // alive would have added a failure here.
        Assert.Single(heard);
    }

    /// <summary>
    /// The same close gives two results: after a display it is an exit by the player, while with no
    /// display before it nothing is raised.
    /// </summary>
    [Theory]
    [InlineData(true, "exited ContinueRun")]
    [InlineData(false, null)]
    public void AnEarlyCloseExitsWithoutFailureAndACloseAloneRaisesNothing(bool displayedFirst, string? expected)
    {
        var ads = Started();
        ads.DisplayAd(Context.ContinueRun);
        if (displayedFirst) service.Displayed();
        service.Dismissed();
        // A null expectation stands for an empty list of results.
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, heard);
        Assert.DoesNotContain(analytics.events, e => e.name == "VideoFailedToShow");
    }

    [Fact]
    public void WithNothingLoadedAndNoAnswerTheShowIsAskedAndFailsAfterTheTimeoutButNotWhileTimeStands()
    {
        var ads = Started();
        ads.DisplayAd(Context.EarnCoins);
        // The script reports nothing ready, so the manager asks for a load and then shows anyway,
        // leaving the answer to the service or the timeout.
        Assert.Equal(new[] { "load", "show" }, service.calls);
        Assert.True(log.Contains("[GorvanAdManager] DisplayAd called. Ad NOT AVAILABLE. Calling IncentivizedAd.Show anyways.", LogLevel.Info));

        // The watchdog counts scaled time. Twenty seconds of frames at scale zero add nothing to
        // it, so a paused game cannot fail the request.
        Time.TimeScale = 0f;
        host.RunSeconds(20f);
        Assert.Empty(heard);
        Time.TimeScale = 1f;
        // The timeout is pinned from both sides: 4.9 s of running time is still silent, and 0.2 s
        // more, 5.1 s in all, brings the failure.
        host.RunSeconds(4.9f);
        Assert.Empty(heard);
        host.RunSeconds(0.2f);
        Assert.Equal(new[] { "failed EarnCoins" }, heard);
        // A timeout is also reported to analytics, as a failure at the show step.
        Assert.Contains(analytics.events, e => e.name == "VideoFailedToShow" && e.parameters!["FailedOn"] == "Show");
        Assert.True(log.Contains("[GorvanAdManager] Event - Rewarded - failed, tag=default", LogLevel.Info));
    }

    [Fact]
    public void AStaleWatchdogIsStoppedByTheNextRequestAndAReportedFailureMayBeFollowedByTheReward()
    {
        var ads = Started();
        ads.DisplayAd(Context.EarnCoins);
        host.RunSeconds(3f);
        ads.DisplayAd(Context.ContinueRun);
        // This is 7.5 s after the first request, whose watchdog would have fired at about 5 s.
        // Silence shows that the second request stopped it and began its own count.
        host.RunSeconds(4.5f);
        Assert.Empty(heard);
        // 4.5 s and 0.6 s make 5.1 s since the second request, so one failure arrives and carries
        // the second context.
        host.RunSeconds(0.6f);
        Assert.Equal(new[] { "failed ContinueRun" }, heard);

        // The service shows the video after all: results are not de-duplicated.
        service.Displayed();
        // The late reward is credited to the latest request, so a listener must cope with a
        // success that follows a failure for the same context.
        service.Reward();
        Assert.Equal(new[] { "failed ContinueRun", "finished ContinueRun" }, heard);
    }

    [Fact]
    public void AFailedLoadIsTriedAgainAfterItsDelayEachTimeAndADisplayFailureReloadsAtOnce()
    {
        Started();
        service.LoadFailed();
        // The retry is bracketed: no load after 1.7 s, one after 1.9 s.
        host.RunSeconds(1.7f);
        Assert.Empty(service.calls);
        host.RunSeconds(0.2f);
        Assert.Equal(new[] { "load" }, service.calls);
        // A second failure in a row waits just as long as the first, so the delay does not grow
        // between these two attempts.
        service.LoadFailed();
        host.RunSeconds(1.7f);
        Assert.Single(service.calls);
        host.RunSeconds(0.2f);
        Assert.Equal(new[] { "load", "load" }, service.calls);
        Assert.Empty(heard);

        service.calls.Clear();
        GorvanAdManager.Instance.DisplayAd(Context.EarnCoins);
        // No frame is run between this callback and the checks: the reload and the failed result
        // both happen inside it, without the delay that follows a failed load. The first load and
        // show come from the request, as nothing was ready.
        service.FailedToDisplay();
        Assert.Equal(new[] { "load", "show", "load" }, service.calls);
        Assert.Equal(new[] { "failed EarnCoins" }, heard);
    }

    [Fact]
    public void TheRetiredNetworkCallsNoServiceAndEveryRequestFailsThroughTheWatchdog()
    {
        // Building a template lets the mediator be chosen before Materialize brings the manager to
        // life, so its startup already sees the choice.
        var go = GameObject.CreateTemplate("Ads");
        go.AddComponent<GorvanAdManager>().Mediator = GorvanAdManager.AvailableMediators.LegacyNetwork;
        Loop.Materialize(go);
        var ads = GorvanAdManager.Instance;
        Assert.Equal(GorvanAdManager.AvailableMediators.LegacyNetwork, ads.Mediator);
        host.RunSeconds(0.5f);
        Assert.True(log.Contains("[GorvanAdManager] InitializeNetwork LegacyNetwork with personalized ads", LogLevel.Info));
        ads.DisplayAd(Context.EarnCoins);
        // No service is there to answer, so the five-second watchdog is what ends the request and
        // lets the caller go on.
        host.RunSeconds(5.1f);
        Assert.Empty(service.calls);
        Assert.Equal(new[] { "failed EarnCoins" }, heard);
    }

    [Fact]
    public void TheLocalServiceAnswersOneCallbackAFrameFromItsSettingsFile()
    {
        // Replaces the scripted service from the constructor, and must happen before the manager
        // is added so that it starts on the local one.
        PlatformServices.AdMediation = ads.mediation;
        new GameObject("GorvanAdManager").AddComponent<GorvanAdManager>();
        for (int i = 0; i < 10 && !ads.Ready; i++) host.Step();
        Assert.True(ads.Ready);

        GorvanAdManager.Instance.DisplayAd(Context.EarnCoins);
        Assert.True(log.Contains("[GorvanAdManager] DisplayAd called. Ad is already available.", LogLevel.Info));
        // The request raises no result in its own call; the local service answers on later frames,
        // first with the display and then with the reward.
        Assert.Empty(heard);
        host.Step();
        Assert.True(log.Contains("[GorvanAdManager] Event - Rewarded - show, tag=rewarded", LogLevel.Info));
        Assert.Empty(heard);
        host.Step();
        Assert.Equal(new[] { "finished EarnCoins" }, heard);
        // Ten frames leave room for the close and for the load that follows it.
        host.RunSeconds(0.2f);
        Assert.True(ads.Ready, "reloaded after the close");

        // With this outcome the local service stays silent, so the result comes from the manager's
        // watchdog after about five seconds.
        ads.Outcome = LocalAdOutcome.NoAnswer;
        GorvanAdManager.Instance.DisplayAd(Context.ContinueRun);
        host.RunSeconds(5.1f);
        Assert.Equal(new[] { "finished EarnCoins", "failed ContinueRun" }, heard);

        // An outcome the file reader does not know falls back to Completed, with a warning that
        // names the file and the field.
        File.WriteAllText(ads.mediation.path, "{\"outcome\": \"Sometimes\"}");
        Assert.Equal(LocalAdOutcome.Completed, ads.mediation.ReadOutcome());
        Assert.True(log.Contains(ads.mediation.path + " $.outcome: expected one of", LogLevel.Warning));
        GorvanAdManager.Instance.ShowTestScene();
        Assert.True(log.Contains("[LocalAdMediation] Test screen: started=True", LogLevel.Info));
    }

    [Fact]
    public void ConsentThatAppliesAndIsUnansweredHoldsBackTheNetworkAndTheNewsSession()
    {
        // The fixture starts with consent settled, so that state is cleared first. The stored flag
        // must be written before Initialize for consent to count as applicable and unanswered.
        Gdpr.ResetState();
        Prefs.SetInt(Gdpr.isApplicableKey, 1);
        Gdpr.Initialize();
        new GameObject("GorvanAdManager").AddComponent<GorvanAdManager>();
        host.RunSeconds(5f);
        Assert.True(log.Contains("[GorvanAdManager] Waiting for GDPR status...", LogLevel.Info));
        Assert.Empty(service.calls);
        Assert.Empty(ads.news.calls);

        // An answer is what the manager waits for, not a yes: a refusal also starts the network,
        // with the refusal passed on first and contextual ads chosen.
        Gdpr.IsGdprConsentGiven = false;
        host.RunSeconds(0.2f);
        Assert.Equal(new[] { "consent False", "key", "start" }, service.calls);
        Assert.True(log.Contains("[GorvanAdManager] InitializeNetwork MediationService with contextual ads", LogLevel.Info));
    }

    [Fact]
    public void LaunchesAreCountedOncePerLaunchAndNotByALaterCopy()
    {
        // Removing the key makes the first count 1, whatever was stored before.
        Prefs.DeleteKey(GorvanAdManager.LAUNCH_COUNT);
        var first = new GameObject("GorvanAdManager").AddComponent<GorvanAdManager>();
        Assert.Equal(1, Prefs.GetInt(GorvanAdManager.LAUNCH_COUNT));
        Assert.Equal(1, first.launchCount);
        // Added while the first manager still lives, so it counts as a copy and leaves the stored
        // number alone.
        new GameObject("GorvanAdManager copy").AddComponent<GorvanAdManager>();
        Assert.Equal(1, Prefs.GetInt(GorvanAdManager.LAUNCH_COUNT));

        // The next launch: a new process, the same store.
        EngineObject.DestroyImmediate(first.gameObject);
        // The first manager is already gone, as DestroyImmediate does not wait for the end of the
        // frame, so this one counts as a new launch and goes from 1 to 2.
        var second = new GameObject("GorvanAdManager").AddComponent<GorvanAdManager>();
        Assert.Equal(2, second.launchCount);
        Assert.Equal(2, Prefs.GetInt(GorvanAdManager.LAUNCH_COUNT));
    }

    [Fact]
    public void ACreativeFreezesAndMutesUntilDismissedEvenUnderTheTimeManagerAndTheScaleBeforeReturns()
    {
        var times = new GameObject("TimeManager").AddComponent<TimeManager>();
        var audio = new GameObject("AudioManager").AddComponent<AudioManager>();
        var slow = new GameObject("Slow");
        var manager = Started();
        host.RunSeconds(4f);
        // The request is held through the whole test, so the time manager keeps wanting 0.5 while
        // the creative wants zero.
        times.MakeRequest(slow)!.scale = 0.5f;
        host.Step();
        Assert.Equal(0.5f, Time.TimeScale);

        // From the library's own thread: the handlers only set the flags.
        var thread = new Thread(() => ads.news.creativeShow!(true));
        thread.Start();
        thread.Join();
        // The callback has changed the flag but not the time scale; the freeze is applied by the
        // manager on the next frame of the game loop.
        Assert.True(manager.shouldMute);
        Assert.Equal(0.5f, Time.TimeScale);
        // Checked on each of a hundred frames, because the standing 0.5 request could win the
        // scale back on a later frame.
        for (int i = 0; i < 100; i++)
        {
            host.Step();
            Assert.Equal(0f, Time.TimeScale);
        }
        Assert.True(audio.isMuted);
        // The scale to return to must be taken once, as the freeze begins. Taken again during the
        // freeze it would be zero, and the game would stay stopped after the dismissal.
        Assert.Equal(0.5f, manager.previousTimeScale);

        ads.news.creativeDismiss!(false);
        host.Step();
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.False(audio.isMuted);
        // A dismissal with no creative before it changes nothing.
        ads.news.creativeDismiss!(true);
        host.Step();
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.True(log.Contains("[GorvanAdManager] OnDidDismissCreative positiveActionTaken=True", LogLevel.Info));
    }

    [Fact]
    public void TheSupportLabelShowsTheIdentifierAndTenQuickTapsOpenTheTestScreenAgainAtTwenty()
    {
        Started();
        var go = new GameObject("TestSuite");
        var label = new GameObject("Label").AddComponent<UILabel>();
        label.transform.SetParent(go.transform, false);
        var button = go.AddComponent<GorvanTestSuiteButton>();
        // One frame lets the button start and write the identifier into the label under it.
        host.Step();
        Assert.Equal(LocalNewsLibrary.SupportIdentifier, label.text);

        int opened = 0;
        // Waits before tapping, so gap is the time since the tap before.
        void Tap(float gap)
        {
            host.RunSeconds(gap);
            button.OnClick();
            opened = service.calls.Count(c => c == "test screen");
        }
        // One second between taps keeps the count going: nine open nothing, the tenth opens the
        // screen, and the twentieth opens it again.
        for (int i = 1; i <= 9; i++) Tap(1f);
        Assert.Equal(0, opened);
        Tap(1f);
        Assert.Equal(1, opened);
        for (int i = 11; i <= 20; i++) Tap(1f);
        Assert.Equal(2, opened);
        // Two seconds is too long a gap, so the count restarts and this tap is number 1, not 21.
        Tap(2f);
        Assert.Equal(1, button.taps);
        Assert.True(log.Contains("Showing Ad Test Suite...", LogLevel.Info));
        Assert.True(log.Contains("[GorvanAdManager] Showing Mediation Test Screen", LogLevel.Info));
    }

    [Fact]
    public void TheCreditsSupportLabelTemplateShowsTheIdentifierUnderItsCaptionInEveryLanguage()
    {
        // The tables are shared state: they are emptied before loading and again in the finally
        // block, so other tests do not find them filled.
        Localization.Clear();
        Localization.Load(Sandrift.UI.LocalisationManager.MainTable);
        try
        {
            foreach (var language in new[] { "English", "Arabic", "Hindi" })
                Assert.False(string.IsNullOrWhiteSpace(Localization.Get("credits_support_id", language)), language);
            var template = Sandrift.Engine.Assets.AssetDatabase.Load<GameObject>("templates/ui/widgets/CreditsSupportLabel")!;
            var label = EngineObject.Instantiate(template);
            host.Step();
            Assert.Equal(LocalNewsLibrary.SupportIdentifier, label.GetComponent<UILabel>()!.text);
            Assert.NotNull(label.GetComponent<GorvanTestSuiteButton>());
            Assert.NotNull(label.GetComponent<UIBoxCollider>());
            // The pause menu's credits page holds it.
            var pause = Sandrift.Engine.Assets.AssetDatabase.Load<GameObject>("templates/ui/screens/PauseScreen")!;
            // Looked up by its path inside the template, so renaming or moving any object on that
            // path fails here even if the label still works.
            Assert.NotNull(pause.transform.Find("Content/Drag Panel/Pages/06 Credits/3 Container/Support Label")?.GetComponent<GorvanTestSuiteButton>());
        }
        finally { Localization.Clear(); }
    }

    /// <summary>
    /// The accepted id has sixteen lower-case hexadecimal digits; the other rows break one rule
    /// each, the first by upper case and the second by having fifteen characters.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef", true)]
    [InlineData("0123456789ABCDEF", false)]
    [InlineData("0123456789abcde", false)]
    public void TheUnitIdAndStartupKeyComeFromTheSettingsWhenOfTheirFormAndNeverReachTheLog(string unitId, bool valid)
    {
        string dir = Directory.CreateTempSubdirectory("sandrift-adkeys-").FullName;
        string previousPath = ServiceKeys.path;
        try
        {
            // The key has 1 + 80 + 5 = 86 characters. The checks at the end make it 87 long, or
            // swap its dash for an underscore at the same length, and both must be refused.
            string key = "K" + new string('q', 80) + "-7Zx9";
            // The path must point at the temporary file before the manager is added, since the
            // manager takes its id from there as it starts.
            ServiceKeys.path = Path.Combine(dir, ServiceKeys.FileName);
            File.WriteAllText(ServiceKeys.path, $$"""{ "rewardedAdUnitId": "{{unitId}}", "adStartupKey": "{{key}}" }""");
            PlatformServices.AdMediation = ads.mediation;
            var manager = new GameObject("GorvanAdManager").AddComponent<GorvanAdManager>();
            for (int i = 0; i < 10 && !ads.Ready; i++) host.Step();

            Assert.Equal(valid ? unitId : "", manager.rewardedAdUnitId);
            // The two settings are judged separately: a malformed unit id does not cost the
            // startup key beside it.
            Assert.True(ads.mediation.hasStartupKey);
            Assert.Equal(!valid, log.Contains("[ServiceKeys] rewardedAdUnitId is not of its form", LogLevel.Warning));
            // Holds for the refused ids too: the warning names the setting and not its value.
            Assert.DoesNotContain(log.Entries, e => e.Message.Contains(unitId) || e.Message.Contains(key));
            Assert.False(ServiceKeys.IsAdStartupKey(key + "x"));
            Assert.False(ServiceKeys.IsAdStartupKey(key.Replace('-', '_')));
        }
        finally
        {
            ServiceKeys.path = previousPath;
            // A temporary folder that cannot be deleted is left behind, so cleaning up does not
            // fail a test that passed.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Writes down each call and answers none by itself. The raising methods run the manager's
    /// handlers inside the call, so a test can check what a callback did before the next frame.
    /// </summary>
    sealed class ScriptedMediation : IAdMediation
    {
        /// <summary>
        /// Callbacks carry this id whatever id the manager asked with.
        /// </summary>
        const string Unit = "0123456789abcdef";
        public readonly List<string> calls = new();
        /// <summary>
        /// Set by the test alone: raising Loaded or Dismissed does not change it.
        /// </summary>
        public bool ready;

        public event Action? Started;
        public event Action<string>? RewardedAdLoaded;
        public event Action<string, int>? RewardedAdLoadFailed;
        public event Action<string, int>? RewardedAdFailedToDisplay;
        public event Action<string>? RewardedAdDisplayed;
        public event Action<string>? RewardedAdClicked;
        public event Action<string>? RewardedAdDismissed;
        public event Action<string, string, int>? RewardedAdReceivedReward;

        public void SetHasUserConsent(bool consent) => calls.Add("consent " + consent);
        /// <summary>
        /// The key's value is left out of the record; the tests check that it was handed over and
        /// when.
        /// </summary>
        public void SetStartupKey(string key) => calls.Add("key");
        public void Start() => calls.Add("start");
        public void LoadRewardedAd(string adUnitId) => calls.Add("load");
        public bool IsRewardedAdReady(string adUnitId) => ready;
        public void ShowRewardedAd(string adUnitId) => calls.Add("show");
        public void ShowTestScreen() => calls.Add("test screen");

        public void RaiseStarted() => Started?.Invoke();
        public void Loaded() => RewardedAdLoaded?.Invoke(Unit);
        public void LoadFailed() => RewardedAdLoadFailed?.Invoke(Unit, 204);
        public void FailedToDisplay() => RewardedAdFailedToDisplay?.Invoke(Unit, -1);
        public void Displayed() => RewardedAdDisplayed?.Invoke(Unit);
        public void Clicked() => RewardedAdClicked?.Invoke(Unit);
        public void Dismissed() => RewardedAdDismissed?.Invoke(Unit);
        public void Reward() => RewardedAdReceivedReward?.Invoke(Unit, "coins", 1);
    }
}
