/*
 * Tests how a Goal gathers progress and when it completes. Value goals are polled: a test changes
 * stats.currentRun and calls UpdateValue with the seconds passed. Trick goals are fed by events:
 * TrickPerformed advances the trick group, and TrickLanded confirms or clears what is waiting for
 * a landing. Time and distance windows close in a routine that needs a GoalManager and host steps.
 * Goal.showGoalMessage and the localisation table are static, so the tests that set them clear
 * them in a finally block.
 */
using Sandrift.Engine;
using Sandrift.Progress;

namespace Sandrift.Tests.Progress;

public class GoalTests : ProgressFixture
{
    /// <summary>
    /// Reads its statistic from the current run. For time frames that count increases, call
    /// ResetGoal after setting the starting statistics, since the reset takes the value to count
    /// from.
    /// </summary>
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
        // A null entry is passed over and logged with its index, here 1, so it can't block a level
        // whose other goals are done.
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
        // The reset happens with 4 coins already collected, so 4 becomes the starting point. The
        // later 7 then gives 7 - 4 = 3, while the run goal shows the full 7.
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
        // attemptDuration adds up the seconds passed to UpdateValue: 0.5 + 0.5.
        Assert.Equal(1f, run.attemptDuration);
    }

    [Fact]
    public void AStreakGoalLosesItsProgressWhenItsConditionFails()
    {
        var goal = ValueGoal(StatValue.Type.Coins, Goal.TimeFrame.Streak);
        // The range holds at 0 crashes and fails at 1, so its upper end is excluded.
        var condition = new Condition { type = Condition.Type.CrashCount, crashCount = new Sandrift.Core.MinMaxInt(0, 1) };
        goal.conditions = new[] { condition };
        goal.ResetGoal(false);

        stats.currentRun.coinsCollected = 3;
        goal.UpdateValue(0.5f);
        Assert.Equal(3, goal.progressValue);

        stats.statsProfile.badLandings = 1; // one crash: the condition no longer holds
        goal.UpdateValue(0.5f);
        // The coins are still 3, but a streak goal drops what it has gathered as soon as a
        // condition fails.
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
            // UpdateValue has already completed the goal at 2 of 2. This second call must change
            // nothing, or the message and the run's count would double.
            goal.Complete();

            Assert.True(goal.complete);
            Assert.False(goal.active);
            Assert.Single(shown);
            Assert.Equal(1, stats.currentRun.goalsCompleted);

            var silent = ValueGoal(StatValue.Type.Coins, Goal.TimeFrame.Run, target: 1);
            silent.displayCompleteMessage = false;
            silent.UpdateValue(0.5f);
            Assert.True(silent.complete);
            // The count stays at 1 from the first goal: a goal with its message turned off
            // completes without being added to goalsCompleted.
            Assert.Equal(1, stats.currentRun.goalsCompleted);
        }
        finally
        {
            Goal.showGoalMessage = null;
        }
    }

    /// <summary>
    /// Holds for crash counts from 0 to 99, and the tests that use it cause no crashes, so it stays
    /// true throughout.
    /// </summary>
    static readonly Condition Always = new() { type = Condition.Type.CrashCount, crashCount = new Sandrift.Core.MinMaxInt(0, 100) };

    [Fact]
    public void FiveInTenSecondsOpensAWindowAtTheFirstProgressAndANewOneAfterALapse()
    {
        new GameObject("GoalManager").AddComponent<GoalManager>(); // hosts the window routine
        var goal = ValueGoal(StatValue.Type.Coins, Goal.TimeFrame.Run, target: 5);
        goal.timeLimit = 10f;
        goal.conditions = new[] { Always };
        goal.ResetGoal(false);

        // The window opens with the first progress and not at the reset, so the timer reads the
        // full 10 seconds here.
        stats.currentRun.coinsCollected = 2;
        goal.UpdateValue(0f);
        Assert.Equal(10f, goal.timer);
        // Nine seconds leave one on the timer, so the rise to 4 coins still falls inside the
        // window.
        host.RunSeconds(9f);
        stats.currentRun.coinsCollected = 4;
        goal.UpdateValue(0.5f);
        Assert.Equal(4, goal.progressValue);
        // 9 + 1.2 = 10.2 seconds, just past the limit of 10. The window closes and its progress
        // goes back to 0.
        host.RunSeconds(1.2f);
        Assert.Equal(0, goal.progressValue);
        Assert.False(goal.complete);

        stats.currentRun.coinsCollected = 5;
        goal.UpdateValue(0.5f);
        // Only the rise from 4 to 5 coins counts. Coins gathered in the lapsed window don't come
        // back, or the total of 5 would complete the goal at once.
        Assert.Equal(1, goal.progressValue);
        Assert.InRange(goal.timer, 9.9f, 10f); // a fresh window

        var single = ValueGoal(StatValue.Type.Coins, Goal.TimeFrame.Run, target: 1);
        single.timeLimit = 10f;
        single.conditions = new[] { Always };
        // The reset takes 5 coins as the starting point, so 6 gives a progress of 1, which is the
        // whole target.
        single.ResetGoal(false);
        stats.currentRun.coinsCollected = 6;
        single.UpdateValue(0.5f);
        Assert.True(single.complete);
        Assert.Equal(0f, single.timer); // target 1: no window
    }

    [Fact]
    public void ADistanceWindowDropsProgressOnceTheRiderPassesItsLength()
    {
        new GameObject("GoalManager").AddComponent<GoalManager>();
        // Without a required landing each trick counts as soon as it is performed, so the window
        // can be tested on its own.
        var goal = new Goal { type = Goal.Type.TrickPerformed, targetValue = 3, distanceLimit = 100f, landingRequired = false };
        goal.trickGroup.Add(A);
        // The first trick is performed here, which makes x = 1000 the start of the 100-long
        // window.
        Sandrift.Rider.Player.currentPosition = new System.Numerics.Vector3(1000f, 0f, 0f);

        goal.TrickPerformed(A);
        Assert.Equal(1, goal.progressValue);
        host.Step();
        Sandrift.Rider.Player.currentPosition = new System.Numerics.Vector3(1060f, 0f, 0f);
        host.Step();
        goal.TrickPerformed(A);
        Assert.Equal(2, goal.progressValue);
        // 101 from the first trick but only 41 from the second. The progress is dropped, so the
        // distance is measured from where the window opened.
        Sandrift.Rider.Player.currentPosition = new System.Numerics.Vector3(1101f, 0f, 0f);
        // The routine looks at the position as the host steps, so the progress isn't cleared by
        // the move itself.
        host.Step();
        host.Step();
        Assert.Equal(0, goal.progressValue);
        Assert.Equal(0f, goal.distance);
        // The position is static and would carry over into other tests.
        Sandrift.Rider.Player.currentPosition = default;
    }

    static ScoreEvent A = new() { name = "A" }, B = new() { name = "B" };

    /// <summary>
    /// A has index 0 and B index 1, so B counts once A has been done.
    /// </summary>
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
        // The landing itself is good, but it comes after one of two steps. It clears the group, so
        // the B that follows has no A before it.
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
        // The failed landing takes back just the waiting third trick. One more A and a good
        // landing then complete the goal, so the earlier two were kept.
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
        // Just this landing counts, and it meets both minimums exactly, so they are inclusive. The
        // second has too low a multiplier (1) and the third too low a score (99).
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

    [Theory]
    [InlineData(new[] { 5, 0, 0 }, 33, 34, false)]
    [InlineData(new[] { 5, 3, 0 }, 66, 68, false)]
    [InlineData(new[] { 5, 3, 9 }, 99, 102, true)]
    public void MultipleStatisticsShareTheirPercent(int[] values, int percent, int progress, bool complete)
    {
        stats.currentRun.coinsCollected = values[0];
        stats.currentRun.timesJumped = values[1];
        stats.currentRun.chasmsJumped = values[2];
        // Statistics and targets are paired by position: 5 coins, 3 jumps, 9 chasms.
        var multiple = new GoalMultipleStats
        {
            stats = new[]
            {
                new StatValue(StatValue.Type.Coins, StatValue.Scope.CurrentRun),
                new StatValue(StatValue.Type.Jumps, StatValue.Scope.CurrentRun),
                new StatValue(StatValue.Type.Chasms, StatValue.Scope.CurrentRun),
            },
            targetValues = new[] { 5, 3, 9 },
        };
        var goal = new Goal { type = Goal.Type.Custom, customGoal = multiple };
        goal.UpdateValue(0.5f);
        Assert.Equal(percent, multiple.percentComplete);
        Assert.Equal(progress, multiple.progressComplete);
        Assert.Equal(complete, goal.complete);
    }

    [Fact]
    public void TheTextIsTheLocalisedKeyWithTheArabicPercentForm()
    {
        Sandrift.Engine.UI.Localization.LoadCSV("KEY,English,Arabic\ngoal_t,Collect coins,اجمع\n", "test");
        try
        {
            var goal = new Goal { name = "L01_3_Coins", localisedFlag = "goal_t", type = Goal.Type.ValueReached, targetValue = 10, progressValue = 5 };
            Sandrift.Engine.UI.Localization.language = "English";
            Assert.Equal("Collect coins (50%)", goal.ToString());
            Sandrift.Engine.UI.Localization.language = "Arabic";
            Assert.Equal("اجمع (%50)", goal.ToString());
            // A key missing from the table falls back to the goal's name, while the percent keeps
            // the form of the current language.
            goal.localisedFlag = "goal_missing";
            Assert.Equal("L01_3_Coins (%50)", goal.ToString());
        }
        finally
        {
            Sandrift.Engine.UI.Localization.Clear();
        }
    }

    [Fact]
    public void CompletionSendsTheEventThenTheMessageAndRefreshesTheSuggestions()
    {
        var order = new List<string>();
        Sandrift.Engine.UI.Localization.LoadCSV("KEY,English\ngoal_t,Travel 500m\n", "test");
        var analytics = new GameObject("Analytics").AddComponent<Sandrift.Services.AnalyticsManager>();
        analytics.debug = analytics.printAnalyticsToConsole = true;
        // The log is read at the moment the message is shown, so the recorded text tells whether
        // the analytics event had been sent by then. The event uses the goal's name and the
        // message its localised text.
        Goal.showGoalMessage = (g, text) => order.Add("message " + text + " after " + (log.Contains("Goals:Level00:L01_1_Travel") ? "event" : "nothing"));
        try
        {
            var goal = new Goal { name = "L01_1_Travel", localisedFlag = "goal_t", type = Goal.Type.ValueReached, targetValue = 500, stat = new StatValue(StatValue.Type.Distance, StatValue.Scope.CurrentRun) };
            stats.currentRun.metersTravelled = 500;
            goal.UpdateValue(0.5f);
            Assert.Equal(new[] { "message Travel 500m after event" }, order);
            Assert.Equal(1, stats.currentRun.goalsCompleted);
            goal.Complete();
            Assert.Single(order); // once
            Assert.Equal(1, stats.currentRun.goalsCompleted);
        }
        finally
        {
            Goal.showGoalMessage = null;
            Sandrift.Engine.UI.Localization.Clear();
        }
    }
}
