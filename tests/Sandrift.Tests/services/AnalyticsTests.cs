using Sandrift.Engine;
using Sandrift.Engine.Storage;
using Sandrift.Services;
using Sandrift.Tests.Startup;
using A = Sandrift.Services.AnalyticsManager;

namespace Sandrift.Tests.Services;

public class AnalyticsTests : StartupFixture
{
    readonly A analytics;

    public AnalyticsTests()
    {
        analytics = new GameObject("AnalyticsManager").AddComponent<A>();
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 3)]
    public void AnIncrementOfZeroCountsOne(int posted, int expected)
    {
        analytics.PostEvent(A.PlayerAnalytic.WallrideReleaseJump, A.PlayerInfo.Type.Increment, posted);
        Assert.Equal(expected, analytics.GetPlayerInfo(A.PlayerAnalytic.WallrideReleaseJump).val);
    }

    [Fact]
    public void CountersGrowAndSetValuesAreReplaced()
    {
        analytics.PostEvent(A.InteractionAnalytic.Grindrail, A.InteractionInfo.Type.Spawn, 7);
        analytics.PostEvent(A.InteractionAnalytic.Grindrail, A.InteractionInfo.Type.Spawn, 0);
        analytics.PostEvent(A.InteractionAnalytic.Grindrail, A.InteractionInfo.Type.Used, 0);
        analytics.PostEvent(A.CollectableAnalytic.Coin, A.CollectableInfo.Type.Pickup);
        analytics.PostEvent(A.PlayerAnalytic.RunScore, A.PlayerInfo.Type.TotalCount, 10);
        analytics.PostEvent(A.PlayerAnalytic.RunScore, A.PlayerInfo.Type.TotalCount, 4);
        analytics.PostEvent(A.PlayerAnalytic.CrashType, A.PlayerInfo.Type.String, "Elder");

        var rails = analytics.GetInteractionInfo(A.InteractionAnalytic.Grindrail);
        Assert.Equal((2, 1), (rails.spawned, rails.used));
        Assert.Equal(1, analytics.GetCollectableInfo(A.CollectableAnalytic.Coin).collected);
        Assert.Equal(4, analytics.GetPlayerInfo(A.PlayerAnalytic.RunScore).val);
        Assert.Equal("Elder", analytics.GetPlayerInfo(A.PlayerAnalytic.CrashType).str);
    }

    [Theory]
    [InlineData("TotalCoins", "total-coins")]
    [InlineData("CoinMagnetSpawned", "coin-magnet-spawned")]
    [InlineData("WallrideReleaseJump", "wallride-release-jump")]
    [InlineData("RunScore", "run-score")]
    public void KindNamesBecomeDashedKeys(string kind, string key)
    {
        Assert.Equal(key, A.ConvertToAnalyticsFormat(kind));
    }

    [Fact]
    public void AShortRunIsNotSubmitted()
    {
        analytics.debug = analytics.printAnalyticsToConsole = true;
        analytics.minimumRunTimeForSubmission = 10;
        analytics.SubmitEndOfRunData();
        Assert.True(log.Contains("Submission cancelled, run time did not meet minimum required time."));
        Assert.False(log.Contains("Successful"));
    }

    [Fact]
    public void ASingleSubmissionEventSubmitsOncePerInstall()
    {
        analytics.debug = analytics.printAnalyticsToConsole = true;
        var button = Button();

        Assert.Equal("menu:its fine", button.eventString);
        button.OnClick();
        button.OnClick();
        Assert.Equal(1, log.Count("Successful Release:menu:its fine:Level00"));

        Assert.True(Button().isComplete);
    }

    static AnalyticsEvent Button()
    {
        var go = new GameObject("Button");
        go.SetActive(false);
        var button = go.AddComponent<AnalyticsEvent>();
        button.strings = new List<string> { "menu", "it's, fine" };
        go.SetActive(true);
        return button;
    }
}
