/*
 * Drives the custom goals as the game would, by changing the player and the run counters and then
 * calling `UpdateGoal`. Goals see only the state at each call, so a jump is spelled out as a
 * series of samples, and a goal works out flips, rocks or bounces from how the running totals grow
 * between them. `ResetGoal` comes before the first sample in tests of goals that track a jump or a
 * flight. The simpler goals are checked with single updates around their limits.
 */
using Sandrift.Engine;
using Sandrift.Progress;
using Sandrift.Rider;
using State = Sandrift.Rider.Player.PlayerState;

namespace Sandrift.Tests.Progress;

public class CustomGoalTests : ProgressFixture
{
    readonly Player player;

    public CustomGoalTests() => player = new GameObject("Rider").AddComponent<Player>();

    /// <summary>
    /// `flips` and `rocksPassed` are totals for the run, not amounts per jump. An argument left out
    /// is written back as its default, so a later sample must repeat a total such as `rocksPassed:
    /// 1` or it would fall to 0.
    /// </summary>
    void Sample(CustomGoal goal, State state, int flips, bool inChasm = false, float height = 1f, int rocksPassed = 0)
    {
        player.currentPlayerState = state;
        player.inChasm = inChasm;
        player.heightFromTerrain = height;
        stats.currentRun.timesFlipped = flips;
        stats.currentRun.rocksPassedOver = rocksPassed;
        goal.UpdateGoal();
    }

    [Fact]
    public void AFlipOverAChasmCountsOnlyWhenTheBoardLandsAfterIt()
    {
        // The two numbers differ in meaning: two flips are needed within one jump, and two such
        // landings complete the goal.
        var goal = new GoalBackflipOverChasm { flipsRequired = 2, targetValue = 2 };
        goal.ResetGoal();
        Sample(goal, State.jumping, 0, inChasm: true);
        // The chasm was seen in the sample before and the flips arrive in this one. They only have
        // to fall within the same jump, and the landing then gives 1 of 2, or 50 percent.
        Sample(goal, State.flipping, 2);
        Sample(goal, State.boarding, 2);
        Assert.Equal(1, goal.progressValue);
        Assert.Equal(50, goal.percentComplete);

        Sample(goal, State.jumping, 3, inChasm: true);   // one flip is not enough
        Sample(goal, State.boarding, 3);
        Sample(goal, State.flipping, 5);                 // two flips but no chasm
        Sample(goal, State.boarding, 5);
        Sample(goal, State.flipping, 7, inChasm: true);  // two flips over a chasm, then a crash
        Sample(goal, State.falling, 7);
        Assert.Equal(1, goal.progressValue);

        Sample(goal, State.flipping, 0, inChasm: true);  // a new run's counts start again: no flip
        // The total goes from 0 to 2 after the new run began, which is two flips. Measured against
        // the old total of 7 it would be minus five.
        Sample(goal, State.flipping, 2, inChasm: true);
        Sample(goal, State.boarding, 2);
        Assert.True(goal.isComplete);
    }

    [Fact]
    public void AFlipOverARockNeedsBothInOneJumpBelowTheHeight()
    {
        var goal = new GoalBackflipOverRock { type = GoalBackflipOverRock.Type.Rock, maxHeight = 5f, targetValue = 2 };
        goal.ResetGoal();
        Sample(goal, State.jumping, 0);
        Sample(goal, State.flipping, 1, height: 8f, rocksPassed: 1);   // too high to count the flip
        Sample(goal, State.boarding, 1, rocksPassed: 1);
        Assert.Equal(0, goal.progress);
        Sample(goal, State.flipping, 2, height: 3f, rocksPassed: 2);
        // Landing on a rail ends the jump and counts just as landing on the ground does. In this
        // jump both totals rose from 1 to 2 at height 3, below the limit of 5.
        Sample(goal, State.grinding, 2, rocksPassed: 2);
        Assert.Equal(1, goal.progress);
        // Passes for the named type or one derived from it, so it pins that the double trick goal
        // builds on the rock goal.
        Assert.IsAssignableFrom<GoalBackflipOverRock>(new GoalDoubleTrickToStat());
    }

    [Theory]
    [InlineData(0, 0, false, 0)]
    [InlineData(0, 1, true, 0)]
    [InlineData(1000, 500, false, 50)]
    [InlineData(1000, 1000, false, 100)]   // equal is not beaten
    [InlineData(1000, 1001, true, 100)]
    public void TheBestDistanceMustBeBeatenStrictly(int best, int run, bool complete, int percent)
    {
        stats.statsProfile.bestDistance = best;
        stats.currentRun.metersTravelled = run;
        // Percent and completion are separate answers. With a best of 0, one metre completes the
        // goal at 0 percent, and with a best of 1000, a run of 1000 shows 100 percent but is not
        // complete.
        var goal = new GoalBestDistance();
        goal.UpdateGoal();
        Assert.Equal(complete, goal.isComplete);
        Assert.Equal(percent, goal.percentComplete);
    }

    [Fact]
    public void BouncesCountOnlyAfterAFlightUntilTheBoardRidesAgain()
    {
        var goal = new GoalWingsuitRockBounce { bounceStat = new StatValue(StatValue.Type.RockBounces, StatValue.Scope.CurrentRun), targetValue = 2 };
        goal.ResetGoal();
        stats.currentRun.rocksBounced = 1;
        goal.UpdateGoal();
        // This bounce came before any flight, so it is left out, and later bounces must be counted
        // from a total of 1.
        Assert.Equal(0, goal.progressValue);
        player.currentMovement = Player.Movement.Wingsuiting;
        stats.currentRun.rocksBounced = 2;
        goal.UpdateGoal();
        player.currentMovement = Player.Movement.Snowboarding;
        player.currentPlayerState = State.jumping; // still from the flight
        // The total rises 1 to 2 in flight and 2 to 3 in the jump that follows, which makes the
        // two bounces of the target.
        stats.currentRun.rocksBounced = 3;
        goal.UpdateGoal();
        Assert.True(goal.isComplete);
        // This goal reports no partial progress: the percentage stays 0 even when it is complete.
        Assert.Equal(0, goal.percentComplete);
    }

    [Fact]
    public void PurchasesAndTheLastLevelCompleteTheirGoals()
    {
        var board = new GoalUnlockSandboard();
        var suit = new GoalUnlockWingsuit();
        var ultimate = new GoalUltimate();
        var goals = new GameObject("GoalManager").AddComponent<GoalManager>();
        goals.currentLevel = 59;
        board.UpdateGoal(); suit.UpdateGoal(); ultimate.UpdateGoal();
        Assert.False(board.isComplete || suit.isComplete || ultimate.isComplete);
        stats.statsProfile.sandboard = 1;
        stats.statsProfile.wingsuit = 1;
        goals.currentLevel = 60;
        // The goals have to be updated again, since a purchase or a new level is noticed only
        // during `UpdateGoal`. Level 59 is not enough and 60 is.
        board.UpdateGoal(); suit.UpdateGoal(); ultimate.UpdateGoal();
        Assert.True(board.isComplete && suit.isComplete && ultimate.isComplete);
        Assert.False(new GoalBackflipOverElder().isComplete);
    }
}
