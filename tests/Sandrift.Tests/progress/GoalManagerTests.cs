using Sandrift.Engine;
using Sandrift.Progress;

namespace Sandrift.Tests.Progress;

public class GoalManagerTests : ProgressFixture
{
    readonly GoalManager goals;

    public GoalManagerTests()
    {
        goals = new GameObject("GoalManager").AddComponent<GoalManager>();
        goals.goalLevels = new[] { NewLevel(), NewLevel() };
    }

    static GoalLevel NewLevel() => new()
    {
        goals = new Goal?[]
        {
            new() { type = Goal.Type.ValueReached, targetValue = 10 },
            new() { type = Goal.Type.ValueReached, targetValue = 10, timeFrame = Goal.TimeFrame.AllTime },
            new() { type = Goal.Type.ValueReached, targetValue = 10 },
        },
    };

    [Fact]
    public void ThreeRunsWithoutProgressOfferTheSkipAndTheFourthGoesStraightOn()
    {
        var offers = new List<bool>();
        for (int run = 0; run < 4; run++)
        {
            goals.UpdateFailedAttempts();
            offers.Add(goals.showGoalSkip);
        }
        Assert.Equal(new[] { false, false, true, false }, offers);
        Assert.Equal(1, goals.currentFailedAttempts);
    }

    [Fact]
    public void ACompletedGoalNotYetShownRequiresAnUpdateAndRestartsTheCount()
    {
        goals.currentFailedAttempts = 2;
        Assert.False(goals.updateRequired);
        goals.currentGoalLevel!.goals[0]!.complete = true;
        Assert.True(goals.updateRequired);
        goals.UpdateFailedAttempts();
        Assert.Equal(1, goals.currentFailedAttempts);

        goals.currentGoalLevel.goals[0]!.addedToLevel = true;
        Assert.False(goals.updateRequired);
    }

    [Fact]
    public void PastTheLastLevelNothingIsRequiredOrOffered()
    {
        goals.currentLevel = 2;
        goals.currentFailedAttempts = 5;
        Assert.Null(goals.currentGoalLevel);
        Assert.True(goals.goalsComplete);
        Assert.False(goals.updateRequired);
        Assert.False(goals.showGoalSkip);
        Assert.Equal(6, goals.completedGoalCount);
    }

    [Theory]
    [InlineData(15, 500)]
    [InlineData(16, 1000)]
    [InlineData(30, 1000)]
    [InlineData(31, 2000)]
    [InlineData(45, 2000)]
    [InlineData(46, 3500)]
    public void SkipPriceRisesWithTheLevel(int level, int price)
    {
        goals.currentLevel = level;
        Assert.Equal(price, goals.goalSkipPrice);
    }

    [Fact]
    public void ProgressRoundTripsThroughTheProfile()
    {
        var level = goals.currentGoalLevel!;
        level.goals[0]!.complete = true;
        level.goals[0]!.addedToLevel = true;
        level.goals[1]!.progressValue = 7;
        level.goals[2]!.complete = true;

        goals.SaveProgressToStatProfile();
        var p = stats.statsProfile;
        Assert.Equal(new[] { -2, 7, -1 }, new[] { p.goal1Progress, p.goal2Progress, p.goal3Progress });

        p.goal3Progress = -5;
        goals.goalLevels = new[] { NewLevel(), NewLevel() };
        goals.LoadProgressFromStatProfile();
        var loaded = goals.currentGoalLevel!;
        Assert.True(loaded.goals[0]!.complete && loaded.goals[0]!.addedToLevel);
        Assert.Equal(7, loaded.goals[1]!.progressValue); // all time: survives the set-up
        Assert.False(loaded.goals[2]!.complete);

        loaded.goals[1]!.progressValue = -3;
        goals.SaveProgressToStatProfile();
        Assert.Equal(0, p.goal2Progress);
    }

    [Fact]
    public void LevelUpMovesOnOnlyWhenEveryGoalIsComplete()
    {
        var level = goals.currentGoalLevel!;
        Assert.False(goals.LevelUp());
        foreach (var g in level.goals) g!.complete = true;
        Assert.True(goals.LevelUp());
        Assert.Equal(1, goals.currentLevel);
        foreach (var g in goals.currentGoalLevel!.goals) g!.complete = true;
        Assert.True(goals.LevelUp());
        Assert.Null(goals.currentGoalLevel);
    }

    [Fact]
    public void ManualGoalsAreCompleteOnceTheLevelIsPrepared()
    {
        goals.currentGoalLevel!.goals[2]!.type = Goal.Type.Manual;
        goals.Init();
        Assert.True(goals.currentGoalLevel.goals[2]!.complete);

        goals.CompleteManualGoal("nothing");
        Assert.True(log.Contains("No goal matching name 'nothing'", LogLevel.Error));
    }
}

public class GoalSkipTests : ProgressFixture
{
    readonly GoalManager goals;
    readonly Sandrift.UI.DialogBox dialog;
    readonly List<int> offers = new();

    public GoalSkipTests()
    {
        Sandrift.Platforms.PlatformServices.Analytics = new NullAnalytics();
        goals = new GameObject("GoalManager").AddComponent<GoalManager>();
        goals.goalLevels = new[] { new GoalLevel { goals = new Goal?[] { new() { name = "a", type = Goal.Type.ValueReached, targetValue = 5 } } } };
        dialog = new GameObject("Dialog").AddComponent<Sandrift.UI.DialogBox>();
        GoalManager.lowFundsGoalOffer = i => offers.Add(i);
    }

    public override void Dispose()
    {
        GoalManager.lowFundsGoalOffer = null;
        Sandrift.Platforms.PlatformServices.Analytics = null!;
        base.Dispose();
    }

    sealed class NullAnalytics : Sandrift.Platforms.IAnalyticsService
    {
        public void Event(string name, IReadOnlyDictionary<string, object>? parameters = null) { }
    }

    [Fact]
    public void TooFewCoinsOpenTheVideoOfferAndChargeNothing()
    {
        stats.statsProfile.coins = 499;
        goals.StartCoroutine(goals.SkipGoal(0));
        Assert.Equal(new[] { 0 }, offers);
        Assert.Equal(499, stats.statsProfile.coins);
        Assert.False(dialog.IsShown);
    }

    [Fact]
    public void AConfirmedSkipChargesThePriceAndCompletesTheGoalSilently()
    {
        stats.statsProfile.coins = 800;
        goals.StartCoroutine(goals.SkipGoal(0));
        Assert.True(dialog.IsShown);
        dialog.ResponsePositive();
        host.Step();

        var goal = goals.currentGoalLevel!.goals[0]!;
        Assert.Equal(300, stats.statsProfile.coins);
        Assert.True(goal.complete);
        Assert.False(goal.addedToLevel);
        Assert.True(goals.updateRequired);
        Assert.Equal(0, stats.currentRun.goalsCompleted);
    }
}
