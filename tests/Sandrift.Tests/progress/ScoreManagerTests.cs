/*
 * Checks how tricks become points. TriggerScoreEvent adds an airborne trick to a chain of points
 * and a multiplier, while a ground trick or an Event scores at once; BankChainScore then pays
 * points times multiplier, and LoseChainScore drops the chain. The constructor records both static
 * events and reports the rider as airborne, so a ground test must replace riderIsBoarding.
 */
using Sandrift.Engine;
using Sandrift.Progress;

namespace Sandrift.Tests.Progress;

public class ScoreManagerTests : ProgressFixture
{
    readonly List<(bool, int, int)> landings = new();
    readonly List<ScoreEvent> performed = new();

    public ScoreManagerTests()
    {
        // The base constructor has already cleared the static listeners, so only this test's
        // handlers are attached; Dispose removes them.
        ScoreManager.trickLanded += (s, m, p) => landings.Add((s, m, p));
        ScoreManager.trickPerformed += e => performed.Add(e);
        ScoreManager.riderIsBoarding = () => false; // airborne
    }

    [Fact]
    public void AirborneTricksChainAndACleanLandingBanksPointsTimesMultiplier()
    {
        score.TriggerScoreEvent(Trick(100));
        score.TriggerScoreEvent(Trick(200));
        score.TriggerScoreEvent(Trick(300));
        Assert.Equal(600, score.currentTrickPoints);
        Assert.Equal(3, score.currentChainMultiplier);

        Assert.Equal(3, score.BankChainScore());

        // The points add up to 600 and each trick raises the multiplier by one, so 600 × 3 = 1800.
        Assert.Equal(1800, score.currentScore);
        Assert.Equal((true, 3, 1800), landings[^1]);
        Assert.Equal(1, audio.Count("PostEvent", "gameplay_feedback_trick_land_large"));
        Assert.Equal(1800, stats.currentRun.bestChainScore);
        Assert.Equal(3, stats.statsProfile.bestChainMultiplier);
        // Banking empties the chain, so the same tricks cannot be paid twice.
        Assert.Equal(0, score.currentTrickPoints + score.currentChainMultiplier);
    }

    [Fact]
    public void OneTrickLandsSmallAndALandingWithoutPointsStillAnnounces()
    {
        score.TriggerScoreEvent(Trick(100));
        Assert.Equal(1, score.BankChainScore());
        Assert.Equal(100, score.currentScore);
        Assert.Equal(1, audio.Count("PostEvent", "gameplay_feedback_trick_land_small"));

        // The chain is already empty, so this second landing pays nothing but still raises
        // trickLanded.
        Assert.Equal(0, score.BankChainScore());
        Assert.Equal((true, 0, 0), landings[^1]);
    }

    [Fact]
    public void GroundTricksScoreAtOnceUnlessForcedIntoTheChain()
    {
        ScoreManager.riderIsBoarding = () => true;
        score.TriggerScoreEvent(Trick(50));
        Assert.Equal(50, score.currentScore);
        Assert.Equal(0, score.currentChainMultiplier);
        Assert.Equal(1, audio.Count("PostEvent", "gameplay_feedback_trick_single"));

        // The rider is still on the ground; forceChain alone sends these points to the chain and
        // leaves the score at 50.
        score.TriggerScoreEvent(Trick(70), forceChain: true);
        Assert.Equal(70, score.currentTrickPoints);
    }

    [Fact]
    public void ChainPitchClimbsAndWrapsOnTheEighthTrick()
    {
        for (int i = 0; i < 8; i++) score.TriggerScoreEvent(Trick(10));
        var pitches = audio.Calls.Where(c => c.Name == "TrickChainPitch").Select(c => c.Number).ToArray();
        // The pitch is the trick's place in the chain modulo 8: the seventh gives 7 and the eighth
        // goes back to 0.
        Assert.Equal(new[] { 1f, 2f, 3f, 4f, 5f, 6f, 7f, 0f }, pitches);
    }

    [Fact]
    public void ACrashLosesTheChainAndEventsAndSilentEventsBehaveApart()
    {
        score.TriggerScoreEvent(Trick(500));
        score.LoseChainScore();
        Assert.Equal(0, score.currentScore);
        Assert.Equal((false, 0, 0), landings[^1]);

        // An Event scores at once even though the rider is airborne, and leaves the multiplier
        // alone.
        score.TriggerScoreEvent(Trick(250, ScoreEvent.Type.Event));
        Assert.Equal(250, score.currentScore);
        Assert.Equal(0, score.currentChainMultiplier);
        var silent = Trick(999, ScoreEvent.Type.Silent);
        score.TriggerScoreEvent(silent);
        Assert.Equal(250, score.currentScore);
        Assert.Same(silent, performed[^1]);
        // The trick, the event and the silent event were each announced, although the silent one
        // changed no score.
        Assert.Equal(3, performed.Count);
    }

    [Fact]
    public void MissingEventWarnsAndAnnouncesNothing()
    {
        Assert.Null(score.TriggerScoreEvent(null));
        Assert.True(log.Contains("No score event submitted", LogLevel.Warning));
        Assert.Empty(performed);
    }

    [Fact]
    public void ZenModeKeepsScoreAndSoundsButRaisesTheBestChain()
    {
        SetZenMode(true);
        score.TriggerScoreEvent(Trick(100));
        score.TriggerScoreEvent(Trick(100));
        score.BankChainScore();

        Assert.Equal(0, score.currentScore);
        Assert.Empty(audio.Calls);
        // The chain still counts in zen mode: 200 points times 2 raise the profile's best to 400
        // while the score stays at 0.
        Assert.Equal(400, stats.statsProfile.bestChainScore);
    }
}
