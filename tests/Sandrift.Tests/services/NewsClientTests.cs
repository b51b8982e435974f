/*
 * Checks which calls reach the news library when a GorvanAdManager starts, pauses and resumes with
 * different launch intents. LocalAds installs the recording library, and the tests read its calls
 * and registrations. Launch and Resume place an intent in PlatformServices and then run frames so
 * that the manager can act on it. The last test drives GorvanNewsClient directly, without a
 * manager.
 */
using Sandrift.Engine;
using Sandrift.Platforms;
using Sandrift.Services.Gorvan;
using Sandrift.Tests.Startup;

namespace Sandrift.Tests.Services;

/// <summary>The news session the ad manager starts and resumes, over the recording local library, in 0.02 s frames.</summary>
public class NewsClientTests : StartupFixture
{
    /// <summary>
    /// C# runs field initialisers before the base constructor, so the local services are in place
    /// before the fixture's own set-up begins.
    /// </summary>
    readonly LocalAds ads = new();

    public override void Dispose()
    {
        // The paused state is static: a test that fails halfway through Resume would otherwise
        // leave it set for the next one.
        Application.SetPaused(false);
        ads.Dispose();
        base.Dispose();
    }

    LocalNewsLibrary News => ads.news;

    void Launch(LaunchIntent? intent = null)
    {
        // Set before the component is added, so the manager finds the intent from its first
        // moment; null means a launch without a campaign.
        PlatformServices.LaunchIntent = intent;
        new GameObject("GorvanAdManager").AddComponent<GorvanAdManager>();
        // Ten frames of 0.02 s, enough for the start-up yet far short of the three-second campaign
        // wait.
        host.RunSeconds(0.2f);
    }

    void Resume(LaunchIntent? intent)
    {
        Application.SetPaused(true);
        host.Step();
        // The intent changes while the game is paused, so the manager already sees the new one
        // when the pause ends.
        PlatformServices.LaunchIntent = intent;
        Application.SetPaused(false);
        host.RunSeconds(0.2f);
    }

    static LaunchIntent Campaign(string id) => new LaunchIntent().Put(GorvanNewsClient.CampaignExtra, id);

    [Fact]
    public void TheFirstStartOpensTheSessionOnceAndOffersAPushCampaignThreeSecondsLater()
    {
        Launch();
        Assert.Equal(1, News.Count("startSession"));
        var start = News.calls.Find(c => c.method == "startSession");
        Assert.Equal(new object?[] { Application.identifier, "google", false }, start.args);
        Assert.Equal(0, News.Count("showPushCampaign"));
        // With the 0.2 s in Launch this makes 2.9 s, just short of the wait; the next 0.2 s brings
        // it to 3.1 s.
        host.RunSeconds(2.7f);
        Assert.Equal(0, News.Count("showPushCampaign"));
        host.RunSeconds(0.2f);
        Assert.Equal(1, News.Count("showPushCampaign"));
        Assert.True(log.Contains("[GorvanAdManager] ShowPushCampaign", LogLevel.Info));
        Assert.True(log.Contains("[GorvanNews] Tried showing pushed campaign - NO", LogLevel.Info));
    }

    [Fact]
    public void AResumeForwardsOnlyAChangedCampaignAndRegistersTheFourCallbacksAgain()
    {
        Launch(Campaign("spring"));
        // The first start does not record the launching campaign: the first resume finds it new.
        Resume(Campaign("spring"));
        Assert.Equal(1, News.Count("onNewIntent"));
        Resume(Campaign("spring"));
        Assert.Equal(1, News.Count("onNewIntent"));
        Resume(Campaign("summer"));
        Assert.Equal(2, News.Count("onNewIntent"));
        Assert.Equal("summer", GorvanNewsClient._campaignFromLastIntent);
        // A resume without an intent forwards nothing, so the count stays at 2.
        Resume(null);
        Assert.Equal(2, News.Count("onNewIntent"));
        Assert.Equal(1, News.Count("startSession"));
        // One launch and four resumes make five registrations for each callback, though the
        // session was started only once.
        foreach (var entry in new[] { "setNewsCreativeShowCallback", "setNewsCreativeDismissCallback", "setNewsMoreGamesShowCallback", "setNewsMoreGamesDismissCallback" })
            Assert.Equal(5, News.registrations[entry]);
        // Each start and resume offers a campaign once its wait is over.
        host.RunSeconds(3.1f);
        // The launch and the resumes lie about 0.2 s apart, so their waits overlap; five offers
        // show that a resume does not cancel an earlier wait.
        Assert.Equal(5, News.Count("showPushCampaign"));
    }

    [Fact]
    public void ACampaignIdIsCutAndLoggedEscaped()
    {
        Launch();
        // 210 characters in all, with a raw line break near the front where cutting the end does
        // not remove it.
        string id = "line\nbreak" + new string('x', 200);
        Resume(Campaign(id));
        Assert.Equal(GorvanNewsClient.MaxCampaignIdLength, GorvanNewsClient._campaignFromLastIntent!.Length);
        Assert.True(log.Contains("[GorvanNews] New campaign in the intent: \"line\\nbreak", LogLevel.Info));
        // No entry may hold the raw line break, or one id could pass for two log lines.
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("line\nbreak"));
        // The same id again, however long it came, is no change.
        Resume(Campaign(id + "tail"));
        // The added tail lies beyond the cut, so both ids shorten to the same text; the comparison
        // must use the shortened form.
        Assert.Equal(1, News.Count("onNewIntent"));
    }

    [Fact]
    public void TheBridgeCallsTheLibraryByNameAndRaisesItsCallbacks()
    {
        GorvanNewsClient.StartSession("google", true);
        bool? willShow = null;
        int moreGames = 0;
        GorvanNewsClient.OnWillShowCreative += mute => willShow = mute;
        GorvanNewsClient.OnWillShowMoreGames += () => moreGames++;
        GorvanNewsClient.OnDidDismissMoreGames += () => moreGames++;
        News.creativeShow!(true);
        News.moreGamesShow!();
        News.moreGamesDismiss!();
        Assert.Equal(true, willShow);
        // One handler counts the show and the other the dismissal, so 2 means each was raised
        // once.
        Assert.Equal(2, moreGames);
        // With nobody subscribed a callback is simply dropped.
        News.creativeDismiss!(true);

        Assert.Equal("local", GorvanNewsClient.GetSupportIdentifier());
        Assert.Equal(0, GorvanNewsClient.AvailableCampaignCount());
        Assert.False(GorvanNewsClient.HasPendingCreative());
        GorvanNewsClient.ResetCreativeViews();
        // The last recorded call shows that this request goes to the debug class.
        Assert.Equal(GorvanNewsClient.DebugClass, News.calls[^1].className);
        new GameObject("More").AddComponent<GorvanMoreGamesButton>().OnClick();
        Assert.Equal("showMoreGames", News.calls[^1].method);
        Assert.True(log.Contains("[GorvanMoreGamesButton] OnClick", LogLevel.Info));
    }
}
