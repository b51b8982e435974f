/*
 * Checks how a run is sampled, timed and finally banked into the lasting profile.
 * UpdateCurrentRunStats reads the rider's position, speed and height into currentRun and raises
 * the records, BeginLoggingStats repeats this over time while the clock runs, and EndOfRun adds
 * the run to statsProfile and judges the high score. Run time depends on the static game state,
 * which the constructor sets to Gameplay, so a test that needs another state sets it itself.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Storage;
using Sandrift.Progress;
using Sandrift.Rendering;
using Sandrift.Rider;
using Sandrift.Services;

namespace Sandrift.Tests.Progress;

public class RunStatsTests : ProgressFixture
{
    // The samples below are taken during a ride.
    public RunStatsTests() => GameStateManager.currentGameState = GameState.Gameplay;

    [Fact]
    public void TotalScoreAddsDistanceCoinsChasmsBiomesGoalsAndTricks()
    {
        var run = stats.currentRun;
        run.coinsCollected = 2;
        run.chasmsJumped = 1;
        run.biomesPassed = 1;
        run.metersTravelled = 100;
        score.currentScore = 50;
        // The trick score and the metres count one for one, giving 50 + 100; the two coins, the
        // chasm and the biome make up the other 3020.
        Assert.Equal(3170, run.totalScore);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 9)]
    public void InitCachesTheRiderAndSizesTheRunToTheWeatherList(bool lighting, int weathers)
    {
        var rider = new GameObject("Rider").AddComponent<Player>();
        // The weather counter takes its length from weatherSystems, two here, and falls back to 9
        // when there is no LightingManager.
        if (lighting) new GameObject("Lighting").AddComponent<LightingManager>().weatherSystems = new[] { new WeatherSystem(), new WeatherSystem() };
        // A leftover count, which must be back at 0 once Init has started a new run.
        stats.currentRun.coinsCollected = 7;

        stats.Init();

        Assert.Same(rider, stats.playerScript);
        Assert.Same(rider.transform, stats.playerTrans);
        Assert.Equal(0, stats.currentRun.coinsCollected);
        Assert.Equal((4, weathers, 3), (stats.currentRun.zoneCount.Length, stats.currentRun.weatherCount.Length, stats.currentRun.powerupsCollected.Length));
    }

    // x, y, speed, height, profile bests (speed, height) before → metres, descent, profile bests after, run bests after
    [Theory]
    [InlineData(-5f, 3.5f, 12.9f, 2.7f, 0, 0, 0, -3, 12, 2, 12, 2)]     // left of the start, above the origin
    [InlineData(40.9f, -7.2f, 5f, 1f, 30, 10, 40, 7, 30, 10, 5, 1)]    // profile bests higher: only the run's rise
    [InlineData(12f, -1f, -0.5f, -3f, 0, 0, 12, 1, 0, 0, 0, 0)]        // truncation toward zero, nothing negative raised
    public void ASampleReadsTheRiderAndRaisesTheRecords(float x, float y, float speed, float height, int bestSpeed, int bestJump,
        int meters, int descent, int profileSpeed, int profileJump, int runSpeed, int runJump)
    {
        var rider = new GameObject("Rider").AddComponent<Player>();
        // Init has to come after the rider exists, because it looks the rider up once and keeps
        // the reference.
        stats.Init();
        rider.transform.Position = new Vector3(x, y, 0f);
        rider.currentMagnitude = speed;
        rider.heightFromTerrain = height;
        stats.statsProfile.highestSpeed = bestSpeed;
        stats.statsProfile.highestJump = bestJump;

        stats.UpdateCurrentRunStats();

        var run = stats.currentRun;
        // Metres are x cut to a whole number and held at 0 or above: 40.9 gives 40 and -5 gives 0.
        // Descent is y with its sign turned and has no lower limit: -7.2 gives 7 and 3.5 gives -3.
        Assert.Equal((meters, descent), (run.metersTravelled, run.metersDecended));
        Assert.Equal((profileSpeed, profileJump), (stats.statsProfile.highestSpeed, stats.statsProfile.highestJump));
        // Run records rise independently of the profile's: with a profile best of 30, a speed of 5
        // still becomes the run's best.
        Assert.Equal((runSpeed, runJump), (run.highestSpeed, run.highestJump));
    }

    [Fact]
    public void FlipRecordsCountTheFlipsOfEachInterval()
    {
        var run = stats.currentRun;
        run.flipsLanded = 3;
        // Both counters are set by hand: flipsLanded is the run's total, while flipsSinceLastCrash
        // falls back to 0 on a crash.
        stats.flipsSinceLastCrash = 3;
        stats.UpdateCurrentRunStats();
        run.flipsLanded = 4;
        stats.flipsSinceLastCrash = 4;
        stats.UpdateCurrentRunStats();
        stats.flipsSinceLastCrash = 0;   // a crash
        stats.UpdateCurrentRunStats();

        // The samples see 3, then 4 - 3 = 1, then 0 new flips, so the best interval stays at 3
        // although 4 flips were landed in all.
        Assert.Equal(3, stats.statsProfile.mostFlipsInOneJump);
        // The crash sets only the running count to 0; the record of 4 stays.
        Assert.Equal(4, stats.statsProfile.mostFlipsWithoutCrashing);
    }

    [Fact]
    public void LoggingRunsOneTimerSilentWhilePausedAndEndedByASceneLoad()
    {
        host.Step();
        stats.BeginLoggingStats();
        // The second call must not start another timer, or one second of play would count as about
        // two.
        stats.BeginLoggingStats();
        // There is no rider in this scene, so the samples take their position from this static
        // field.
        Player.currentPosition = new Vector3(-5f, 3.5f, 0f);

        host.RunSeconds(1f);
        Assert.True(stats.isLoggingStats);
        Assert.InRange(stats.currentRun.runTime, 0.99f, 1.01f);
        Assert.Equal(0, stats.currentRun.metersTravelled);
        Assert.Equal(-3, stats.currentRun.metersDecended);

        Time.TimeScale = 0f;
        // With the time scale at 0 a further second of frames passes, yet the run time must stay
        // at about 1.
        host.RunSeconds(1f);
        Assert.InRange(stats.currentRun.runTime, 0.99f, 1.01f);
        Time.TimeScale = 1f;

        // Keeps the manager alive across the load, so that its state can still be read afterwards.
        GameObject.DontDestroyOnLoad(stats.gameObject);
        SceneManager.LoadScene("splash");
        host.Step();
        Assert.False(stats.isLoggingStats);
        Assert.Equal(0f, stats.currentRun.runTime);
        // More frames after the load show that no old timer is still adding to the new run.
        host.RunSeconds(0.5f);
        Assert.Equal(0f, stats.currentRun.runTime);
    }

    [Theory]
    [InlineData(GameState.GameOver)]
    [InlineData(GameState.LevelUp)]
    [InlineData(GameState.EndOfRun)]
    [InlineData(GameState.StoreEnd)]
    public void RunTimeCountsOnlyWhileRiding(GameState after)
    {
        host.Step();
        GameStateManager.currentGameState = GameState.Gameplay;
        stats.BeginLoggingStats();
        host.RunSeconds(2f);
        Assert.InRange(stats.currentRun.runTime, 1.99f, 2.01f);

        // The run is over: the wiped-out card, the level-up and end screens wait on the player.
        GameStateManager.currentGameState = after;
        // The timer is not stopped in these states, it only adds nothing: the 3 seconds here leave
        // the run time at 2.
        host.RunSeconds(3f);
        Assert.InRange(stats.currentRun.runTime, 1.99f, 2.01f);

        // A continue puts the rider back on the board and the clock runs again.
        GameStateManager.currentGameState = GameState.Gameplay;
        // No new BeginLoggingStats call is needed; the same timer goes from 2 to 3 seconds.
        host.RunSeconds(1f);
        Assert.InRange(stats.currentRun.runTime, 2.99f, 3.01f);
    }

    [Fact]
    public void ARunIsBankedOnceThoughItsEndIsEnteredAgainFromTheWorkshop()
    {
        var social = new GameObject("SocialManager").AddComponent<SocialManager>();
        stats.statsProfile.bestTotalScore = 100;
        stats.currentRun.runTime = 10f;
        stats.currentRun.metersTravelled = 400;
        // 600 points and 400 metres make 1000, which beats the stored best of 100.
        score.currentScore = 600;
        stats.EndOfRun();
        Assert.True(social.isHighScore);
        stats.EndOfRun();
        Assert.True(social.isHighScore); // not re-judged against the best it just set
        // Banking twice would have given 800 metres and 20 seconds.
        Assert.Equal((400, 10), (stats.statsProfile.metersTravelled, stats.statsProfile.totalPlayTime));
    }

    [Theory]
    [InlineData(5000, 5000, false)]
    [InlineData(5001, 5000, true)]
    public void EndOfRunBanksTheRunAndATieIsNoNewBest(int runScore, int best, bool highScore)
    {
        var save = new GameObject("SaveManager").AddComponent<SaveManager>();
        // Saving is refused until a profile has been loaded, so without this the stored play time
        // checked at the end would be missing.
        save.Init();
        var social = new GameObject("SocialManager").AddComponent<SocialManager>();
        // Starts from the opposite of the expected answer, which proves that EndOfRun writes the
        // flag in both cases.
        social.isHighScore = !highScore;
        stats.statsProfile.bestTotalScore = best;
        stats.statsProfile.metersDecended = 10;
        stats.currentRun.runTime = 10.8f;
        stats.currentRun.metersTravelled = 40;
        stats.currentRun.metersDecended = -3;
        // The 40 metres add 40 points, so the total comes out at exactly runScore.
        score.currentScore = runScore - 40;

        stats.EndOfRun();

        Assert.Equal(highScore, social.isHighScore);
        Assert.Equal(Math.Max(runScore, best), stats.statsProfile.bestTotalScore);
        // Play time is banked in whole seconds, with 10.8 cut to 10.
        Assert.Equal(10, stats.statsProfile.totalPlayTime);
        // A run that ended above its origin lowers the banked descent: 10 + (-3) = 7.
        Assert.Equal((40, 40, 7), (stats.statsProfile.bestDistance, stats.statsProfile.metersTravelled, stats.statsProfile.metersDecended));
        Assert.Equal(runScore, score.finalScore);
        Assert.Equal(10, Prefs.GetInt("Save.StatProfile.totalPlayTime"));
    }

    [Fact]
    public void AZenRunBanksNothing()
    {
        SetZenMode(true);
        stats.currentRun.metersTravelled = 100;
        stats.currentRun.runTime = 30f;
        stats.EndOfRun();
        // Zen mode skips the profile altogether, the distance record and play time included, and
        // leaves finalScore unset.
        Assert.Equal((0, 0, 0), (stats.statsProfile.metersTravelled, stats.statsProfile.bestDistance, stats.statsProfile.totalPlayTime));
        Assert.Equal(0, score.finalScore);
    }
}
