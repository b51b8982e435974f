/*
 * Checks which events reach the analytics and attribution services, and under which conditions:
 * the service must have started, consent must not be refused, and the rounded totals of earlier
 * play go out only once. The constructor installs recording services before any manager exists and
 * fills the profile with totals. Tests then create the AnalyticsManager or call StartTracking, run
 * the host for a moment and compare what was recorded. Consent and the mark for reported totals
 * live in stored preferences, and the services are static, so setup and Dispose reset them. The
 * last two tests use the file-writing local log in place of the recorder.
 */
using Sandrift.Engine;
using Sandrift.Engine.Storage;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.Services;
using Sandrift.Services.Gorvan;
using Sandrift.Tests.Startup;

namespace Sandrift.Tests.Services;

public class TrackingTests : StartupFixture
{
    readonly RecordingAnalytics analytics = new();
    readonly RecordingAttribution attribution = new();
    /// <summary>
    /// Field initializers run before the base constructor, so this holds the service that was set
    /// before the fixture or this class changed anything. Dispose puts it back.
    /// </summary>
    readonly IAttributionService previousAttribution = PlatformServices.Attribution;
    readonly StatsManager stats;

    public TrackingTests()
    {
        PlatformServices.Analytics = analytics;
        PlatformServices.Attribution = attribution;
        stats = new GameObject("StatsManager").AddComponent<StatsManager>();
        // Totals chosen so that rounding changes each of them: 12 is reported as 10, 1234 coins as
        // 1230, 9 as 0 and 1234 metres as 1200.
        var p = stats.statsProfile;
        (p.lemursEscaped, p.coins, p.llamasSaved, p.metersTravelled) = (12, 1234, 9, 1234);
    }

    public override void Dispose()
    {
        PlatformServices.Attribution = previousAttribution;
        base.Dispose();
        PlatformServices.Analytics = null!;
    }

    /// <summary>Consent settled from the store: not applicable, or applicable and answered.</summary>
    static void SettleConsent(bool? given)
    {
        // The order matters: the state in memory and the stored preferences are cleared first,
        // then the wanted answer is stored, and only then does Initialize read it. Clearing all
        // preferences also removes the mark that the totals were already reported.
        Gdpr.ResetState();
        Prefs.DeleteAll();
        Prefs.SetInt(Gdpr.isApplicableKey, given.HasValue ? 1 : 0);
        // A null argument means consent does not apply, and then no answer is stored at all.
        if (given.HasValue) Prefs.SetInt(Gdpr.consentKey, given.Value ? 1 : 0);
        Gdpr.Initialize();
    }

    static readonly string[] Totals = { "RetroActiveEldersEscaped", "RetroActiveCoinsCollected", "RetroActiveLlamas", "RetroActiveMetersTravelled" };

    /// <summary>
    /// Covers both orders in which the loaded profile and the started service can arrive, with and
    /// without consent. Totals requested before the service runs must be held until it does, not
    /// lost.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void TheTotalsGoOutOnceWithConsentWhicheverComesFirst(bool consent, bool profileFirst)
    {
        SettleConsent(consent);
        new GameObject("AnalyticsManager").AddComponent<AnalyticsManager>();
        var tracking = GorvanTrackingManager.Instance;
        if (profileFirst) tracking.DoRetroActiveLogs();
        host.RunSeconds(0.2f);
        if (!profileFirst) tracking.DoRetroActiveLogs();
        tracking.DoRetroActiveLogs();         // a later load reports nothing more

        if (!consent)
        {
            Assert.Empty(analytics.events);
            Assert.Equal(0, analytics.starts);
            Assert.Empty(attribution.calls);
            // With consent refused the totals must not be marked as reported, since nothing was
            // sent. Later single events are dropped as well, for analytics and attribution alike.
            Assert.False(Prefs.HasKey(GorvanTrackingManager.RetroActiveTrackingReportingKey));
            tracking.LogShopPurchase("product_helmet_name", 250);
            tracking.LogVideoRewardSuccess(GorvanAdManager.AdDisplayContext.ContinueRun);
            Assert.Empty(analytics.events);
            Assert.Empty(attribution.calls);
            return;
        }
        Assert.Equal((1, false), (analytics.starts, analytics.serviceLogging));
        Assert.Equal(Totals, analytics.events.Select(e => e.name));
        Assert.Equal(new[] { "numElders=10", "numCoins=1230", "numLlamas=0", "distance=1200" },
            analytics.events.Select(e => string.Join(",", e.parameters!.Select(p => p.Key + "=" + p.Value))));
        Assert.Equal(1, Prefs.GetInt(GorvanTrackingManager.RetroActiveTrackingReportingKey));
        // The sequence is part of the check: the app id has to be set before attribution is
        // initialised.
        Assert.Equal(new[] { "SetAppId " + Application.identifier, "Init AnalyticsManager" }, attribution.calls);
    }

    /// <summary>
    /// Totals go down to a multiple of five, but 9 gives 0 and not 5, so the smallest amounts are
    /// not told apart. A negative total such as -7 also gives 0.
    /// </summary>
    [Theory]
    [InlineData(9, 0)]
    [InlineData(12, 10)]
    [InlineData(15, 15)]
    [InlineData(-7, 0)]
    [InlineData(1234, 1230)]
    public void SmallTotalsRoundDownToFives(int input, int reported) => Assert.Equal(reported, GorvanTrackingManager.AnalyticsRound(input));

    /// <summary>
    /// The negative row fixes the direction: -150 becomes -100, where rounding down would give
    /// -200.
    /// </summary>
    [Theory]
    [InlineData(1234, 1200)]
    [InlineData(99, 0)]
    [InlineData(-150, -100)]
    public void DistancesRoundTowardZeroToHundreds(int input, int reported) => Assert.Equal(reported, GorvanTrackingManager.BigAnalyticsRound(input));

    /// <summary>
    /// Starting the service and sending the totals happen once for the whole session, not once per
    /// manager object. That is tested with a duplicate, which removes itself, and with a
    /// replacement made after the first manager is destroyed.
    /// </summary>
    [Fact]
    public void ASecondManagerAfterAReloadStartsNothingAndSendsNoTotals()
    {
        var first = StartTracking();
        first.DoRetroActiveLogs();
        var copy = new GameObject("GorvanTrackingManager").AddComponent<GorvanTrackingManager>();
        host.Step();
        Assert.False(copy);                      // the copy removed itself

        EngineObject.Destroy(first.gameObject);
        host.Step();
        // With the stored mark deleted, only state kept in memory can stop the new manager from
        // sending the totals again. The four events counted below are the first manager's.
        Prefs.DeleteKey(GorvanTrackingManager.RetroActiveTrackingReportingKey);
        var later = GorvanTrackingManager.Instance;
        host.RunSeconds(0.2f);
        later.DoRetroActiveLogs();

        Assert.Equal(1, analytics.starts);
        Assert.Equal(4, analytics.events.Count);
    }

    /// <summary>
    /// The expected list has six entries for seven calls, because the one made before the start is
    /// dropped and not queued. Amounts in these events are sent exactly, so 1234 stays 1234, unlike
    /// the rounded totals.
    /// </summary>
    [Fact]
    public void EachEventCarriesItsTextParameters()
    {
        var tracking = GorvanTrackingManager.Instance;
        tracking.LogVideoWatchContinueRun();     // before the service runs: dropped
        tracking = StartTracking();
        tracking.LogAdShowFailed();
        tracking.LogVideoWatchContinueRun();
        tracking.LogVideoWatchForCoins("LowFundsProduct", 500);
        tracking.LogVideoWatchForDoubleCoins(1234);
        tracking.LogGoalSkip("Grind 3 ropes", 1000);
        tracking.LogShopPurchase("product_helmet_name", 250);

        Assert.Equal(new[]
        {
            "VideoFailedToShow FailedOn=Show",
            "VideoWatch VideoWatchContext=ContinueRun",
            "VideoWatch VideoWatchContext=GainCoins fromWhichGui=LowFundsProduct coinsGained=500",
            "VideoWatch VideoWatchContext=DoubleCoins totalCoinsToDouble=1234",
            "SkipGoal goalName=Grind 3 ropes coinCost=1000",
            "ShopPurchase productName=product_helmet_name coinCost=250",
        }, analytics.events.Select(e => e.name + string.Concat(e.parameters!.Select(p => " " + p.Key + "=" + p.Value))));
    }

    /// <summary>
    /// A completed video is reported to attribution only, which is why the analytics list stays
    /// empty. A view that finishes before attribution has started is dropped and not sent later.
    /// </summary>
    [Fact]
    public void AFinishedVideoIsAnAdViewOnceAttributionStarted()
    {
        var tracking = GorvanTrackingManager.Instance;
        tracking.LogVideoRewardSuccess(GorvanAdManager.AdDisplayContext.DoubleCoins);
        Assert.Empty(attribution.calls);
        new GameObject("AnalyticsManager").AddComponent<AnalyticsManager>();
        host.RunSeconds(0.1f);
        tracking.LogVideoRewardSuccess(GorvanAdManager.AdDisplayContext.EarnCoins);
        // The last call is examined because the start itself has already recorded calls of its
        // own.
        Assert.Equal("TrackEvent af_ad_view af_adrev_ad_type=rewarded reward_type=EarnCoins", attribution.calls[^1]);
        Assert.Empty(analytics.events);
    }

    /// <summary>
    /// Both keys get the same recognisable text, so one search finds either of them in the log or
    /// the analytics file.
    /// </summary>
    [Fact]
    public void KeysReachTheServicesButNeverALogOrTheAnalyticsFile()
    {
        string dir = Directory.CreateTempSubdirectory("sandrift-keys-").FullName;
        string previousPath = ServiceKeys.path;
        try
        {
            const string marker = "MarkerKey7Q2xWv9ZpL4tRb";
            // The path must point to the temporary file before any manager is created, so that the
            // keys come from there. It is static, so the finally block restores it even when an
            // assertion fails.
            ServiceKeys.path = Path.Combine(dir, ServiceKeys.FileName);
            File.WriteAllText(ServiceKeys.path, $$"""{ "trackingApiKey": "{{marker}}", "attributionDevKey": "{{marker}}" }""");
            string file = Path.Combine(dir, "analytics.log");
            var local = new LocalAnalyticsLog(file);
            PlatformServices.Analytics = local;
            PlatformServices.Attribution = new LocalAttribution();
            new GameObject("AnalyticsManager").AddComponent<AnalyticsManager>();
            var tracking = StartTracking();
            tracking.DoRetroActiveLogs();

            Assert.Equal(marker, tracking.TRACKING_API_KEY);
            // Shows that events were really written; otherwise the search for the key below would
            // also pass on an empty file.
            Assert.Contains("RetroActiveMetersTravelled", File.ReadAllText(file));
            Assert.DoesNotContain(marker, File.ReadAllText(file));
            Assert.True(log.Contains("[LocalAttribution] Init"));
            Assert.DoesNotContain(log.Entries, e => e.Message.Contains(marker));
        }
        finally
        {
            ServiceKeys.path = previousPath;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Two events are refused before the start, yet only one warning may appear, so a caller that
    /// keeps sending does not flood the log. The file must not be created until the service has
    /// started.
    /// </summary>
    [Fact]
    public void TheLocalLogRefusesEventsUntilStartedAndSaysSoOnce()
    {
        string file = Path.Combine(Directory.CreateTempSubdirectory("sandrift-analytics-").FullName, "analytics.log");
        var local = new LocalAnalyticsLog(file);
        local.Event("early");
        local.Event("early again", new Dictionary<string, string> { ["a"] = "1" });
        Assert.False(File.Exists(file));
        Assert.Equal(1, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("[LocalAnalyticsLog]", StringComparison.Ordinal)));
        local.Start("", false);
        local.Event("late", new Dictionary<string, string> { ["a"] = "1" });
        Assert.Contains("\"late\"", File.ReadAllText(file));
        Assert.True(log.Contains("[LocalAnalyticsLog] Started without a key"));
    }
}
