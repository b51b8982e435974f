using Sandrift.Engine;
using Sandrift.Progress;
using Sandrift.Rider;

namespace Sandrift.Tests.Progress;

public class RunStatsTests : ProgressFixture
{
    [Fact]
    public void TotalScoreAddsDistanceCoinsChasmsBiomesGoalsAndTricks()
    {
        var run = stats.currentRun;
        run.coinsCollected = 2;
        run.chasmsJumped = 1;
        run.biomesPassed = 1;
        run.metersTravelled = 100;
        score.currentScore = 50;
        Assert.Equal(3170, run.totalScore);
    }

    [Fact]
    public void LoggingStartsOneTimerAndSamplesTheRider()
    {
        host.Step();
        stats.BeginLoggingStats();
        stats.BeginLoggingStats();
        Player.currentPosition = new System.Numerics.Vector3(-5f, 3.5f, 0f);

        host.RunSeconds(1f);

        Assert.True(stats.isLoggingStats);
        Assert.InRange(stats.currentRun.runTime, 0.99f, 1.01f);
        Assert.Equal(0, stats.currentRun.metersTravelled);
        Assert.Equal(-3, stats.currentRun.metersDecended);
        stats.Init();
        Assert.False(stats.isLoggingStats);
    }

    [Theory]
    [InlineData(5000, 5000, false)]
    [InlineData(5001, 5000, true)]
    public void EndOfRunBanksTheRunAndATieIsNoNewBest(int runScore, int best, bool highScore)
    {
        stats.statsProfile.bestTotalScore = best;
        stats.currentRun.runTime = 10.8f;
        stats.currentRun.metersTravelled = 40;
        score.currentScore = runScore - 40;

        stats.EndOfRun();

        Assert.Equal(highScore, stats.isHighScore);
        Assert.Equal(Math.Max(runScore, best), stats.statsProfile.bestTotalScore);
        Assert.Equal(10, stats.statsProfile.totalPlayTime);
        Assert.Equal(40, stats.statsProfile.bestDistance);
        Assert.Equal(runScore, score.finalScore);
    }

    [Fact]
    public void AZenRunBanksNothing()
    {
        SetZenMode(true);
        stats.currentRun.metersTravelled = 100;
        stats.EndOfRun();
        Assert.Equal(0, stats.statsProfile.metersTravelled);
        Assert.Equal(0, stats.statsProfile.bestDistance);
    }
}
