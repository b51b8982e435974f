/*
 * Checks what AnalyticsManager counts during play and what it submits, by reading its infos back
 * and by matching the log. Each test gets a manager from the constructor and adds the stats, goal
 * or tutorial objects its case needs. Submission tests switch on debug and console printing, so
 * that each submitted key leaves a Successful or Failed line to look for. The values of the run,
 * level or tutorial must be set before the submit call, which reads them at that moment.
 */
using Sandrift.Engine;
using Sandrift.Engine.Storage;
using Sandrift.Services;
using Sandrift.Tests.Startup;
using A = Sandrift.Services.AnalyticsManager;

namespace Sandrift.Tests.Services;

public class AnalyticsTests : StartupFixture
{
    readonly A analytics;

    /// <summary>
    /// The test runner builds a new instance for each case, so the counters of one case do not
    /// carry into the next.
    /// </summary>
    public AnalyticsTests()
    {
        analytics = new GameObject("AnalyticsManager").AddComponent<A>();
    }

    /// <summary>
    /// Posting 0 counts as one occurrence, so a caller with no amount to give still moves the
    /// counter; posting 3 adds 3.
    /// </summary>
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
        // For interactions the number is not an amount: posts of 7 and 0 make two spawns, not
        // seven or eight.
        analytics.PostEvent(A.InteractionAnalytic.Grindrail, A.InteractionInfo.Type.Spawn, 7);
        analytics.PostEvent(A.InteractionAnalytic.Grindrail, A.InteractionInfo.Type.Spawn, 0);
        analytics.PostEvent(A.InteractionAnalytic.Grindrail, A.InteractionInfo.Type.Used, 0);
        analytics.PostEvent(A.CollectableAnalytic.Coin, A.CollectableInfo.Type.Pickup);
        // A total count is a value and not an increment: 10 followed by 4 reads back as 4, not 14.
        analytics.PostEvent(A.PlayerAnalytic.RunScore, A.PlayerInfo.Type.TotalCount, 10);
        analytics.PostEvent(A.PlayerAnalytic.RunScore, A.PlayerInfo.Type.TotalCount, 4);
        analytics.PostEvent(A.PlayerAnalytic.CrashType, A.PlayerInfo.Type.String, "Elder");

        var rails = analytics.GetInteractionInfo(A.InteractionAnalytic.Grindrail);
        Assert.Equal((2, 1), (rails.spawned, rails.used));
        Assert.Equal(1, analytics.GetCollectableInfo(A.CollectableAnalytic.Coin).collected);
        Assert.Equal(4, analytics.GetPlayerInfo(A.PlayerAnalytic.RunScore).val);
        Assert.Equal("Elder", analytics.GetPlayerInfo(A.PlayerAnalytic.CrashType).str);
    }

    /// <summary>
    /// Each capital after the first letter starts a new dashed word and all letters become lower
    /// case, so CoinMagnetSpawned gives coin-magnet-spawned.
    /// </summary>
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
    public void AShortRunPostsItsDurationAndScoreButIsNotSubmitted()
    {
        var stats = new GameObject("StatsManager").AddComponent<Sandrift.Progress.StatsManager>();
        analytics.debug = analytics.printAnalyticsToConsole = true;
        analytics.minimumRunTimeForSubmission = 10;
        // Half a second under the minimum of 10, so the run is cut off at submission.
        stats.currentRun.runTime = 9.5f;
        stats.currentRun.metersTravelled = 400;
        stats.currentRun.coinsCollected = 2;
        stats.EndOfRun();

        // Posting comes before the length check, so the infos are filled even though nothing is
        // sent. The duration loses its fraction: 9.5 becomes 9.
        Assert.Equal(9, analytics.GetPlayerInfo(A.PlayerAnalytic.RunDuration).val);
        // 400 metres give 400 points and the 2 coins the other 20.
        Assert.Equal(420, analytics.GetPlayerInfo(A.PlayerAnalytic.RunScore).val);
        Assert.True(log.Contains("Submission cancelled, run time did not meet minimum required time."));
        Assert.False(log.Contains("Successful"));
    }

    [Fact]
    public void ALongRunPrintsEachGroupUnderItsSwitchAndEveryKeyOnce()
    {
        var stats = new GameObject("StatsManager").AddComponent<Sandrift.Progress.StatsManager>();
        // Of the group switches only the collectable one is turned on here. It governs the printed
        // group listing and not the submission, so player and interaction keys are still sent.
        analytics.debug = analytics.printAnalyticsToConsole = analytics.debugCollectable = true;
        analytics.minimumRunTimeForSubmission = 10;
        stats.currentRun.runTime = 30f;
        stats.currentRun.metersTravelled = 812;
        stats.statsProfile.coins = 77;
        analytics.PostEvent(A.CollectableAnalytic.CoinMagnet, A.CollectableInfo.Type.Spawn);
        analytics.PostEvent(A.CollectableAnalytic.CoinMagnet, A.CollectableInfo.Type.Spawn);
        analytics.PostEvent(A.CollectableAnalytic.CoinMagnet, A.CollectableInfo.Type.Pickup);
        analytics.PostEvent(A.PlayerAnalytic.CrashType, A.PlayerInfo.Type.String, "Chasm, Wall");
        // Drops the lines logged during setup, so the counts below cover this one submission.
        log.Clear();
        analytics.SubmitEndOfRunData();

        Assert.True(log.Contains("[Analytics] Collectable Data"));
        // Pickups stand before spawns: one pickup and two spawns print as 1|2.
        Assert.True(log.Contains("[AnalyticsManager] CoinMagnet - result is 1|2"));
        Assert.False(log.Contains("[Analytics] Player Data"));
        Assert.False(log.Contains("[Analytics] Interaction Data"));
        // The coin total is the profile's 77, while the distance below is the current run's 812.
        Assert.Equal(1, log.Count("Successful Release:Level00:total-coins:77"));
        Assert.Equal(1, log.Count("Successful Release:Level00:run-distance:812"));
        Assert.Equal(1, log.Count("Successful Release:Level00:coin-magnet-spawned:2"));
        // A kind that was never posted is still submitted, with 0.
        Assert.Equal(1, log.Count("Successful Release:Level00:grindrail-used:0"));
        // The text value is written to a Failed line with its comma intact, and it is one of the
        // 24 keys counted below.
        Assert.Equal(1, log.Count("[AnalyticsManager] Failed Release:Level00:crash-type:Chasm, Wall"));
        // 2 profile, 6 player, 5 × 2 collectable and 3 × 2 interaction keys.
        Assert.Equal(24, log.Entries.Count(e => e.Message.StartsWith("[AnalyticsManager] Successful ", StringComparison.Ordinal) || e.Message.StartsWith("[AnalyticsManager] Failed ", StringComparison.Ordinal)));
    }

    [Fact]
    public void GoalsCompletedInAnInsertedTutorialAreNamedByTheTutorial()
    {
        analytics.debug = analytics.printAnalyticsToConsole = true;
        var tutorials = new GameObject("Tutorials").AddComponent<Sandrift.Core.TutorialManager>();
        // Not active yet, so the first submission below is named by the level although the
        // tutorial is already registered.
        var sandboard = new Sandrift.Core.Tutorial { type = Sandrift.Core.Tutorial.Type.Sandboard, flow = Sandrift.Core.Tutorial.Flow.Insert };
        tutorials.tutorials = new[] { sandboard };
        var goal = new Sandrift.Progress.Goal { name = "goal_ride_a_wall_all_the_way_to_its_far_end", attemptDuration = 12.7f };

        analytics.SubmitGoalCompleteData(goal);
        // The active flag alone changes the name: the same goal goes from Goals:Level00 to
        // Tutorial:Sandboard, with no level in it.
        sandboard.active = true;
        analytics.SubmitGoalCompleteData(goal);

        // The goal's name is cut to its first 32 characters, which end at to_, and the 12.7 s are
        // cut to 12.
        Assert.True(log.Contains("Successful Release:Goals:Level00:goal_ride_a_wall_all_the_way_to_:12"));
        Assert.True(log.Contains("Successful Release:Tutorial:Sandboard:goal_ride_a_wall_all_the_way_to_:12"));
    }

    [Fact]
    public void ABiomePurchaseIsNumberedByTheLevelsDurationOrZeroOnceLevelsAreDone()
    {
        analytics.debug = analytics.printAnalyticsToConsole = true;
        var goals = new GameObject("GoalManager").AddComponent<Sandrift.Progress.GoalManager>();
        goals.goalLevels = new[] { new Sandrift.Progress.GoalLevel { goals = new Sandrift.Progress.Goal?[] { new() { name = "a", attemptDuration = 41.2f } } } };
        // Level 0 has one goal with 41.2 s of attempts, which is submitted as 41.
        goals.currentLevel = 0;
        analytics.SubmitBiomePurchase("Canyon");
        // One past the last level: there is no goal left to take a time from, so the number is 0
        // while the name still says Level01.
        goals.currentLevel = 1;
        // The apostrophe is dropped from the submitted name, giving Temples.
        analytics.SubmitBiomePurchase("Temple's");

        Assert.True(log.Contains("Successful Release:Workshop:Compass:Canyon:Level00:41"));
        Assert.True(log.Contains("Successful Release:Workshop:Compass:Temples:Level01:0"));
    }

    [Fact]
    public void ASingleSubmissionEventSubmitsOncePerInstall()
    {
        analytics.debug = analytics.printAnalyticsToConsole = true;
        var button = Button();

        // The strings are joined by a colon after commas and apostrophes are taken out, so "it's,
        // fine" becomes "its fine".
        Assert.Equal("menu:its fine", button.eventString);
        button.OnClick();
        button.OnClick();
        Assert.Equal(1, log.Count("Successful Release:menu:its fine:Level00"));

        // A second button with the same strings is complete before any click, so the mark is
        // stored outside the component and found again by a new one.
        Assert.True(Button().isComplete);
    }

    static AnalyticsEvent Button()
    {
        var go = new GameObject("Button");
        // The object stays inactive while the strings are filled in, so the component wakes with
        // them and can build its event string and look up its mark.
        go.SetActive(false);
        var button = go.AddComponent<AnalyticsEvent>();
        button.strings = new List<string> { "menu", "it's, fine" };
        go.SetActive(true);
        return button;
    }
}
