using Sandrift.Engine;
using Sandrift.Platforms;
using Sandrift.Progress;

namespace Sandrift.Tests.Progress;

public class LeaderboardTests : ProgressFixture
{
    readonly string dir = Directory.CreateTempSubdirectory("sandrift-boards-").FullName;
    readonly LocalGameService service;

    public LeaderboardTests()
    {
        service = new LocalGameService(Path.Combine(dir, "service.json"));
        PlatformServices.GameService = service;
        new GameObject("Leaderboards").AddComponent<LeaderboardManager>().bestComboServiceID = "combo-board";
    }

    public override void Dispose()
    {
        base.Dispose();
        PlatformServices.GameService = null!;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static LeaderboardScore[] Board(int count, int playerAt, string me) =>
        Enumerable.Range(0, count).Select(i => new LeaderboardScore(i == playerAt ? me : "user" + i, 1000 - i, i + 1)).ToArray();

    [Theory]
    [InlineData(0, new[] { 1, 2, 3 })]
    [InlineData(9, new[] { 8, 9, 10 })]
    [InlineData(4, new[] { 3, 4, 5, 6, 7 })]
    [InlineData(-1, new int[0])]
    public void NearMeIsUpToTwoEntriesEitherSideOfThePlayer(int position, int[] ranks)
    {
        service.SignIn(_ => { });
        var near = LeaderboardManager.GetScoresNearMe(Board(10, position, service.PlayerId));
        Assert.Equal(ranks, near.Select(s => s.rank).ToArray());
    }

    [Fact]
    public void TheEndOfARunReportsItsBestsOnlyWhenSignedIn()
    {
        stats.currentRun.metersTravelled = 120;
        stats.currentRun.bestChainScore = 300;
        stats.EndOfRun();
        Assert.Equal(0, service.GetBestScore("bestDistanceVantrel"));

        service.SignIn(_ => { });
        stats.EndOfRun();
        Assert.Equal(120, service.GetBestScore("bestDistanceVantrel"));
        Assert.Equal(300, service.GetBestScore("combo-board"));
        Assert.Equal(120, service.GetBestScore("bestScoreVantrel"));
    }
}
