/*
 * Tests GoalManager in two groups: the first drives its counting, prices, profile storage and
 * level changes by direct calls, the second runs the paid skip and the change of goal list through
 * a dialog box. Both build their own goal levels in the constructor, and xUnit makes a new
 * instance for each test, so changes to goals don't carry over. The statistics, log and host come
 * from ProgressFixture. A skip runs as a coroutine as far as its dialog; the test then answers
 * with ResponsePositive and steps the host before it checks the outcome.
 */
using Sandrift.Engine;
using Sandrift.Progress;

namespace Sandrift.Tests.Progress;

public class GoalManagerTests : ProgressFixture
{
    readonly GoalManager goals;

    public GoalManagerTests()
    {
        goals = new GameObject("GoalManager").AddComponent<GoalManager>();
        // Two levels let a test see one move to a following level and another past the end of the
        // list.
        goals.goalLevels = new[] { NewLevel(), NewLevel() };
    }

    /// <summary>
    /// Builds new goals on each call, so the levels share no state. The middle goal is AllTime and
    /// its neighbours keep the default time frame, which matters when loaded progress is kept or
    /// restarted.
    /// </summary>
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
        // The offer is due on the third run. The fourth call leaves the count at 1 rather than 4,
        // so an offer that was passed over doesn't come back on the very next run.
        Assert.Equal(new[] { false, false, true, false }, offers);
        Assert.Equal(1, goals.currentFailedAttempts);
    }

    [Fact]
    public void ACompletedGoalNotYetShownRequiresAnUpdateAndRestartsTheCount()
    {
        // Starting at 2 tells a restart from a plain increment: counting on would give 3 and make
        // the skip due, while the test expects 1.
        goals.currentFailedAttempts = 2;
        Assert.False(goals.updateRequired);
        goals.currentGoalLevel!.goals[0]!.complete = true;
        Assert.True(goals.updateRequired);
        goals.UpdateFailedAttempts();
        Assert.Equal(1, goals.currentFailedAttempts);

        // updateRequired looks for goals that are complete but not yet shown, so marking this one
        // as shown clears it although complete stays true.
        goals.currentGoalLevel.goals[0]!.addedToLevel = true;
        Assert.False(goals.updateRequired);
    }

    [Fact]
    public void PastTheLastLevelNothingIsRequiredOrOffered()
    {
        // The levels have indices 0 and 1, so 2 is one past the end. A count of 5 would otherwise
        // make a skip due.
        goals.currentLevel = 2;
        goals.currentFailedAttempts = 5;
        Assert.Null(goals.currentGoalLevel);
        Assert.True(goals.goalsComplete);
        Assert.False(goals.updateRequired);
        Assert.False(goals.showGoalSkip);
        // Two passed levels of three goals give 6. The test sets no complete flag, so the count
        // follows from the level number.
        Assert.Equal(6, goals.completedGoalCount);
    }

    /// <summary>
    /// The rows sit on both sides of each price step: 15 to 16, 30 to 31 and 45 to 46.
    /// </summary>
    [Theory]
    [InlineData(15, 500)]
    [InlineData(16, 1000)]
    [InlineData(30, 1000)]
    [InlineData(31, 2000)]
    [InlineData(45, 2000)]
    [InlineData(46, 3500)]
    public void SkipPriceRisesWithTheLevel(int level, int price)
    {
        // These numbers lie far beyond the two levels set up, so the price must depend on the
        // number alone and work without a current level.
        goals.currentLevel = level;
        Assert.Equal(price, goals.goalSkipPrice);
    }

    [Fact]
    public void ProgressRoundTripsThroughTheProfile()
    {
        // Each goal takes one of the stored forms: complete and shown becomes -2, unfinished keeps
        // its progress of 7, and complete but not shown becomes -1.
        var level = goals.currentGoalLevel!;
        level.goals[0]!.complete = true;
        level.goals[0]!.addedToLevel = true;
        level.goals[1]!.progressValue = 7;
        level.goals[2]!.complete = true;

        goals.SaveProgressToStatProfile();
        var p = stats.statsProfile;
        Assert.Equal(new[] { -2, 7, -1 }, new[] { p.goal1Progress, p.goal2Progress, p.goal3Progress });

        // -5 is neither of the two completion codes, so the third goal must load as not complete.
        p.goal3Progress = -5;
        // New goals replace the saved ones, so whatever the assertions find can have come from the
        // profile alone.
        goals.goalLevels = new[] { NewLevel(), NewLevel() };
        goals.LoadProgressFromStatProfile();
        var loaded = goals.currentGoalLevel!;
        Assert.True(loaded.goals[0]!.complete && loaded.goals[0]!.addedToLevel);
        Assert.Equal(7, loaded.goals[1]!.progressValue); // all time: survives the set-up
        Assert.False(loaded.goals[2]!.complete);

        // Negative progress has to be stored as 0, because a negative number in the profile could
        // be read back as a completion code.
        loaded.goals[1]!.progressValue = -3;
        goals.SaveProgressToStatProfile();
        Assert.Equal(0, p.goal2Progress);
    }

    [Fact]
    public void ALoadedProgressClearsACompletionLeftInTheSharedAsset()
    {
        var g = goals.currentGoalLevel!.goals[0]!;
        g.complete = g.addedToLevel = true;
        // A stored 4 means unfinished, so loading has to clear both flags and not just set them
        // when a completion code is found.
        stats.statsProfile.goal1Progress = 4;
        goals.LoadProgressFromStatProfile();
        Assert.False(g.complete || g.addedToLevel);
        Assert.Equal(0, g.progressValue); // a run goal starts the level's run afresh
    }

    [Fact]
    public void LevelUpReportsTheLevelLeftBeforeMovingOn()
    {
        var analytics = new GameObject("Analytics").AddComponent<Sandrift.Services.AnalyticsManager>();
        // With these switches on, the event is printed to the log, where the test can look for it.
        analytics.debug = analytics.printAnalyticsToConsole = true;
        foreach (var g in goals.currentGoalLevel!.goals) g!.complete = true;
        Assert.True(goals.LevelUp());
        // Level00 stands for index 0, the level just finished. If the index moved before the
        // report, the event would carry the next level's number.
        Assert.True(log.Contains("GoalLevels:Level00"));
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
        // Finishing the last level also counts as a level-up; it leaves the index past the end, so
        // currentGoalLevel becomes null.
        Assert.True(goals.LevelUp());
        Assert.Null(goals.currentGoalLevel);
    }

    [Fact]
    public void ManualGoalsAreCompleteOnceTheLevelIsPrepared()
    {
        // The type is changed before Init because preparing the level is what marks a manual goal
        // complete.
        goals.currentGoalLevel!.goals[2]!.type = Goal.Type.Manual;
        goals.Init();
        Assert.True(goals.currentGoalLevel.goals[2]!.complete);

        goals.CompleteManualGoal("nothing");
        Assert.True(log.Contains("No goal matching name 'nothing'", LogLevel.Error));
    }
}

/// <summary>
/// Covers spending coins on a goal. The level holds a single goal, so skipping goal 0 finishes the
/// level too, and at this level number a skip costs 500 coins.
/// </summary>
public class GoalSkipTests : ProgressFixture
{
    readonly GoalManager goals;
    readonly Sandrift.UI.DialogBox dialog;

    public GoalSkipTests()
    {
        // The recorder is declared further down but exists already, since field initialisers run
        // before the constructor body.
        Sandrift.Platforms.PlatformServices.Analytics = analytics;
        goals = new GameObject("GoalManager").AddComponent<GoalManager>();
        goals.goalLevels = new[] { new GoalLevel { goals = new Goal?[] { new() { name = "a", type = Goal.Type.ValueReached, targetValue = 5 } } } };
        dialog = new GameObject("Dialog").AddComponent<Sandrift.UI.DialogBox>();
        new GameObject("ShopManager").AddComponent<Sandrift.Services.ShopManager>();
        StartTracking();
    }

    public override void Dispose()
    {
        Sandrift.Platforms.PlatformServices.Analytics = null!;
        base.Dispose();
    }

    readonly Sandrift.Tests.Services.RecordingAnalytics analytics = new();
    List<(string name, IReadOnlyDictionary<string, string>? parameters)> events => analytics.events;

    [Fact]
    public void TooFewCoinsOpenTheVideoOfferAndChargeNothing()
    {
        // One coin short of the 500 price, the closest amount that must be refused.
        stats.statsProfile.coins = 499;
        goals.StartCoroutine(goals.SkipGoal(0));
        // The workshop's video offer for a goal skip, with the coins shown.
        Assert.Equal(Sandrift.UI.DialogBox.Type.Video, dialog.currentType);
        Assert.True(dialog.showCoins);
        Assert.Equal(499, stats.statsProfile.coins);
    }

    [Fact]
    public void TheSkipAsksWithTheGoalAndTheGroupedPriceThenReportsAndTicksTheRowOff()
    {
        Sandrift.Engine.UI.Localization.LoadCSV("KEY,English\nskip_goal_dialog_message,Skip \"{0}\" for {1} coins?\ngoal_a,Grind 3 ropes\n", "test");
        // The en-US culture makes the grouping in the expected message a comma, whatever the
        // machine's own settings are.
        Sandrift.UI.LocalisationManager.currentCulture = System.Globalization.CultureInfo.GetCultureInfo("en-US");
        try
        {
            goals.currentLevel = 0;
            goals.goalLevels = new[] { new GoalLevel { goals = new Goal?[] { new() { name = "a", localisedFlag = "goal_a", type = Goal.Type.ValueReached, targetValue = 5 } } } };
            var screen = new GameObject("LevelUp").AddComponent<Sandrift.UI.GuiLevelUp>();
            // Repeat puts the same GoalLevel object in all 17 places, so index 16 is the last
            // level and a change to its goal shows in each entry.
            goals.goalLevels = Enumerable.Repeat(goals.goalLevels[0], 17).ToArray();
            goals.currentLevel = 16; // a 1,000-coin skip
            stats.statsProfile.coins = 1500;
            goals.StartCoroutine(goals.SkipGoal(0));
            Assert.Equal("Skip \"Grind 3 ropes\" for 1,000 coins?", dialog.message);
            dialog.ResponsePositive();
            host.Step();

            var skip = Assert.Single(events);
            Assert.Equal("SkipGoal", skip.name);
            Assert.Equal("Grind 3 ropes", skip.parameters!["goalName"]);
            // The event carries the bare number, while the dialog shows it grouped as 1,000.
            Assert.Equal("1000", skip.parameters["coinCost"]);
            Assert.Equal(500, stats.statsProfile.coins);
            // Complete but not yet shown: the restarted tick-off routine shows it after its first
            // second, and the level's only goal done moves the level on.
            var goal = goals.currentGoalLevel!.goals[0]!;
            Assert.True(goal.complete);
            Assert.False(goal.addedToLevel);
            Assert.Equal(16, goals.currentLevel);
            host.RunSeconds(1.1f);
            Assert.Equal(17, goals.currentLevel);
        }
        finally
        {
            Sandrift.Engine.UI.Localization.Clear();
            Sandrift.UI.LocalisationManager.currentCulture = System.Globalization.CultureInfo.InvariantCulture;
        }
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]   // the level has one goal
    public void ASkipOfNoGoalIsLoggedAndChargesNothing(int index)
    {
        stats.statsProfile.coins = 800;
        goals.StartCoroutine(goals.SkipGoal(index));
        Assert.True(log.Contains($"[GoalManager] No goal {index} to skip", LogLevel.Error));
        Assert.False(dialog.IsShown);
        Assert.Equal(800, stats.statsProfile.coins);
    }

    [Fact]
    public void LeavingThePreviewListStartsTheFullListAsTeko()
    {
        goals.goalListType = GoalManager.GoalListType.Press;
        goals.goalLevelsPress = goals.goalLevels;
        // The list has one level, so index 1 means that the preview list is finished.
        goals.currentLevel = 1;
        stats.statsProfile.savedCharacter = 3;
        goals.ChangeToReleaseList();
        Assert.Equal("Preview Goals Complete", dialog.title);
        dialog.ResponsePositive();
        host.Step();
        Assert.Equal(GoalManager.GoalListType.Release, goals.goalListType);
        Assert.Equal(0, goals.currentLevel);
        Assert.Equal(0, stats.statsProfile.savedCharacter);
        // The profile stores the Release list as 1. Level and character go back to 0 together with
        // it.
        Assert.Equal(1, stats.statsProfile.goalListType);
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
        // 800 coins less the price of 500.
        Assert.Equal(300, stats.statsProfile.coins);
        Assert.True(goal.complete);
        Assert.False(goal.addedToLevel);
        Assert.True(goals.updateRequired);
        // A bought goal is complete but doesn't count among the goals completed in the run.
        Assert.Equal(0, stats.currentRun.goalsCompleted);
    }
}
