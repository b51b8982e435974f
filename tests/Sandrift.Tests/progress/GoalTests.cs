using Sandrift.Engine;
using Sandrift.Progress;

namespace Sandrift.Tests.Progress;

public class GoalTests : ProgressFixture
{
    static Goal ValueGoal(StatValue.Type kind, Goal.TimeFrame frame, int target = 10) => new()
    {
        name = "goal",
        type = Goal.Type.ValueReached,
        timeFrame = frame,
        targetValue = target,
        stat = new StatValue(kind, StatValue.Scope.CurrentRun),
    };

    [Fact]
    public void GoalsCompleteIsTrueForNoGoalsAndSkipsMissingOnesWithALogLine()
    {
        Assert.True(Goal.GoalsComplete(Array.Empty<Goal>(), false));

        var done = new Goal { complete = true };
        Assert.True(Goal.GoalsComplete(new Goal?[] { done, null }, false));
        Assert.True(log.Contains("[Goal] Missing goal for 1"));
        Assert.False(Goal.GoalsComplete(new Goal?[] { done, new Goal() }, false));
    }

    [Fact]
    public void ARunGoalShowsTheStatisticAndAnAllTimeGoalCountsOnlyIncreases()
    {
        stats.currentRun.coinsCollected = 4;
        var run = ValueGoal(StatValue.Type.Coins, Goal.TimeFrame.Run);
        var allTime = ValueGoal(StatValue.Type.Coins, Goal.TimeFrame.AllTime);
        allTime.ResetGoal(false);

        run.UpdateValue(0.5f);
        allTime.UpdateValue(0.5f);
        Assert.Equal(4, run.progressValue);
        Assert.Equal(0, allTime.progressValue);

        stats.currentRun.coinsCollected = 7;
        run.UpdateValue(0.5f);
        allTime.UpdateValue(0.5f);
        Assert.Equal(7, run.progressValue);
        Assert.Equal(3, allTime.progressValue);
        Assert.Equal(1f, run.attemptDuration);
    }

    [Fact]
    public void AStreakGoalLosesItsProgressWhenItsConditionFails()
    {
        var goal = ValueGoal(StatValue.Type.Coins, Goal.TimeFrame.Streak);
        var condition = new Condition { type = Condition.Type.CrashCount, crashCount = new Sandrift.Core.MinMaxInt(0, 1) };
        goal.conditions = new[] { condition };
        goal.ResetGoal(false);

        stats.currentRun.coinsCollected = 3;
        goal.UpdateValue(0.5f);
        Assert.Equal(3, goal.progressValue);

        stats.statsProfile.badLandings = 1; // one crash: the condition no longer holds
        goal.UpdateValue(0.5f);
        Assert.Equal(0, goal.progressValue);
    }

    [Fact]
    public void ProgressAtTheTargetCompletesAndShowsTheMessageOnce()
    {
        var shown = new List<string>();
        Goal.showGoalMessage = (g, text) => shown.Add(text);
        try
        {
            var goal = ValueGoal(StatValue.Type.Coins, Goal.TimeFrame.Run, target: 2);
            stats.currentRun.coinsCollected = 2;
            goal.UpdateValue(0.5f);
            goal.Complete();

            Assert.True(goal.complete);
            Assert.False(goal.active);
            Assert.Single(shown);
            Assert.Equal(1, stats.currentRun.goalsCompleted);

            var silent = ValueGoal(StatValue.Type.Coins, Goal.TimeFrame.Run, target: 1);
            silent.displayCompleteMessage = false;
            silent.UpdateValue(0.5f);
            Assert.True(silent.complete);
            Assert.Equal(1, stats.currentRun.goalsCompleted);
        }
        finally
        {
            Goal.showGoalMessage = null;
        }
    }

    [Fact]
    public void ATimeWindowResetsProgressWhenTheTargetIsNotReachedInTime()
    {
        new GameObject("GoalManager").AddComponent<GoalManager>(); // hosts the window routine
        var goal = ValueGoal(StatValue.Type.Coins, Goal.TimeFrame.Run, target: 5);
        goal.timeLimit = 1f;
        goal.conditions = new[] { new Condition { type = Condition.Type.CrashCount, crashCount = new Sandrift.Core.MinMaxInt(0, 100) } };
        goal.ResetGoal(false);

        stats.currentRun.coinsCollected = 2;
        goal.UpdateValue(0f);
        Assert.Equal(2, goal.progressValue);
        Assert.Equal(1f, goal.timer);
        host.RunSeconds(1.1f);
        Assert.Equal(0, goal.progressValue);
    }

    static ScoreEvent A = new() { name = "A" }, B = new() { name = "B" };

    static TrickGroup OrderedAB() => new()
    {
        trickStack = new List<TrickStack>
        {
            new() { trick = A, index = 0, consecutive = true },
            new() { trick = B, index = 1, consecutive = true },
        },
    };

    [Theory]
    [InlineData("BAB", true)]
    [InlineData("AAB", true)]
    [InlineData("BA", false)]
    [InlineData("AB", true)]
    public void OrderedStepsNeedTheirOrderNotAdjacency(string tricks, bool complete)
    {
        var group = OrderedAB();
        foreach (char c in tricks) group.Submit(c == 'A' ? A : B);
        Assert.Equal(complete, group.IsComplete());
    }

    [Fact]
    public void ALandingBetweenStepsClearsTheGroup()
    {
        var goal = new Goal { type = Goal.Type.TrickPerformed, trickGroup = OrderedAB(), targetValue = 1 };
        goal.TrickPerformed(A);
        goal.TrickLanded(true, 1, 100);
        goal.TrickPerformed(B);
        Assert.False(goal.trickComplete);
        Assert.Equal(0, goal.progressValue);
    }

    [Fact]
    public void LandingOnTheFinalTrickCountsEarlierCompletionsAtOnce()
    {
        var group = new TrickGroup();
        group.Add(A);
        var goal = new Goal
        {
            type = Goal.Type.TrickPerformed, trickGroup = group, targetValue = 3,
            landingRequired = false, landingRequiredOnFinalTrick = true, minChainMultiplier = 2,
        };

        goal.TrickPerformed(A);
        goal.TrickPerformed(A);
        Assert.Equal(2, goal.progressValue);
        goal.TrickPerformed(A);
        Assert.True(goal.trickComplete);
        goal.TrickLanded(false, 0, 0);
        Assert.False(goal.trickComplete);

        goal.TrickPerformed(A);
        goal.TrickLanded(true, 2, 10);
        Assert.True(goal.complete);
    }

    [Fact]
    public void AGoalWithoutTricksCountsEveryGoodEnoughLanding()
    {
        var goal = new Goal { type = Goal.Type.TrickPerformed, targetValue = 5, minChainMultiplier = 2, minChainScore = 100 };
        goal.TrickLanded(true, 2, 100);
        goal.TrickLanded(true, 1, 500);
        goal.TrickLanded(true, 3, 99);
        Assert.Equal(1, goal.progressValue);
    }

    [Fact]
    public void TheDisplayTextCarriesThePercentOnlyWhilePartlyDone()
    {
        var goal = new Goal { name = "Collect coins", type = Goal.Type.ValueReached, targetValue = 10 };
        Assert.Equal("Collect coins", goal.ToString());
        goal.progressValue = 5;
        Assert.Equal("Collect coins (50%)", goal.ToString());
        goal.complete = true;
        Assert.Equal("Collect coins", goal.ToString());
    }
}
