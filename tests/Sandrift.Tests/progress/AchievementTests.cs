/*
 * Tests AchievementManager against a scripted game service that holds its answers until AnswerAll
 * is called and records each report. Most tests prepare the service's states, call SignIn, change
 * statistics or tricks, and then compare the reported percents. Around that they cover consent,
 * the order of work after a sign-in, answers that come too late, and signing out.
 * AchievementDataTests checks the shipped manager template instead: its ids, the mapping to
 * service ids, and the achievements that characters unlock.
 */
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.Rider;
using Sandrift.UI;

namespace Sandrift.Tests.Progress;

public class AchievementTests : ProgressFixture
{
    readonly ScriptedGameService service = new();
    readonly AchievementManager manager;
    /// <summary>
    /// windswept counts tricks over all time and jumper counts the jumps of the current run. Both
    /// have a target of 10, so one step is worth 10 percent. jumper carries the id "rookie".
    /// </summary>
    readonly Achievement windswept, jumper;
    readonly ScoreEvent trick = new() { name = "whirl" };

    public AchievementTests()
    {
        // The platform services are static, so they are put in place before the manager is created
        // and cleared again in Dispose.
        PlatformServices.GameService = service;
        PlatformServices.CloudSave = new ScriptedCloudSave();
        manager = new GameObject("Achievements").AddComponent<AchievementManager>();
        var group = new TrickGroup();
        group.Add(trick);
        // With landingRequired off a trick counts as soon as it is passed in, so the tests need no
        // landing.
        windswept = new Achievement { id = "windswept", type = Goal.Type.TrickPerformed, timeFrame = Goal.TimeFrame.AllTime, targetValue = 10, trickGroup = group, landingRequired = false };
        jumper = new Achievement { id = "rookie", type = Goal.Type.ValueReached, timeFrame = Goal.TimeFrame.Run, targetValue = 10, stat = new StatValue(StatValue.Type.Jumps, StatValue.Scope.CurrentRun) };
        manager.achievementConditions = new[] { windswept, jumper };
        // Listed in the opposite order to the conditions, so a mapping by position instead of by
        // localId would report to the wrong id.
        manager.serviceIds = new[]
        {
            new AchievementManager.ServiceId { localId = "rookie", serviceId = "svc.rookie" },
            new AchievementManager.ServiceId { localId = "windswept", serviceId = "svc.windswept" },
        };
    }

    public override void Dispose()
    {
        base.Dispose();
        // Cleared after the base has finished, so that no later test meets this one's service.
        PlatformServices.GameService = null!;
        PlatformServices.CloudSave = null!;
    }

    void SignIn()
    {
        // A value of 1 means consent, and -1 is stored when the player declines or signs out.
        // AuthenticateIfConsented does not sign in without it, and the answer arrives only with
        // AnswerAll.
        stats.statsProfile.useGameCenter = 1;
        manager.AuthenticateIfConsented();
        ScriptedGameService.AnswerAll();
    }

    /// <summary>
    /// Percents in the order they were reported, so a test can check both the values and that
    /// nothing was sent twice.
    /// </summary>
    List<double> ReportsOf(string serviceId) => service.reported.Where(r => r.id == serviceId).Select(r => r.percent).ToList();

    [Fact]
    public void ADeclinedPlayerIsNeverSignedInAtStartButTheButtonSignsInAndStoresConsent()
    {
        var dialog = new GameObject("Dialog").AddComponent<DialogBox>();
        manager.StartCoroutine(manager.ShowConsentDialog());
        host.Step();
        dialog.ResponseNegative();
        // The first frame lets the coroutine take the refusal, and the next gives it time to bring
        // up the second dialog.
        host.Step();
        host.Step();
        Assert.True(dialog.IsShown);   // the one-button note that sign-in stays in the settings
        dialog.ResponsePositive();
        host.Step();
        Assert.True(manager.consentChoiceMade);
        Assert.Equal(-1, stats.statsProfile.useGameCenter);

        manager.AuthenticateIfConsented();   // the next start
        ScriptedGameService.AnswerAll();
        // A start without consent still activates the service once but must not ask it to sign in.
        Assert.Equal((1, 0), (service.activations, service.signIns));
        Assert.True(log.Contains("[AchievementManager] AuthenticateIfConsented is NOT consented"));

        // The explicit call overrides the stored refusal and writes consent back as 1, so the next
        // start may sign in by itself.
        manager.AuthenticateAndGiveConsent();
        Assert.False(service.IsSignedIn);   // the answer comes between frames, never inside the call
        ScriptedGameService.AnswerAll();
        Assert.True(service.IsSignedIn && manager.achievementsHaveLoaded);
        Assert.Equal(1, stats.statsProfile.useGameCenter);
    }

    [Fact]
    public void ASignInLoadsStatesBoardsPageAndCloudInOrderAndTellsListenersLast()
    {
        var pause = new GameObject("Pause").AddComponent<GuiPauseMenu>();
        new GameObject("SaveManager").AddComponent<SaveManager>();
        new GameObject("Leaderboards").AddComponent<LeaderboardManager>();
        var heard = new List<string>();
        // Takes a snapshot at the moment the event fires. Boards, page and cloud are already
        // counted in it, which proves that those steps ran before the listeners were told.
        void Listener(bool ok) => heard.Add($"{ok} boards {service.loadedBoards.Count} page {pause.scoreListUpdates} cloud {log.Contains("[SaveManager] LoadProfileFromCloud")}");
        AchievementManager.OnAuthenticationResult += Listener;
        try
        {
            SignIn();
            // The second round fails. Listeners still hear of it and the page is refreshed again,
            // but no further boards are loaded, so the count stays at 2.
            service.signInWorks = false;
            manager.AuthenticateAndGiveConsent();
            ScriptedGameService.AnswerAll();
        }
        finally
        {
            AchievementManager.OnAuthenticationResult -= Listener;
        }
        // The log keeps its lines, so the cloud flag in the second entry comes from the first
        // sign-in and does not show another load.
        Assert.Equal(new[] { "True boards 2 page 1 cloud True", "False boards 2 page 2 cloud True" }, heard);
        Assert.True(log.Contains("[AchievementManager] Player failed to authenticate", LogLevel.Warning));
        Assert.True(manager.IsInvoking(AchievementManager.CheckName));
    }

    [Fact]
    public void ASignInAnswerAfterTheManagerIsGoneIsDropped()
    {
        stats.statsProfile.useGameCenter = 1;
        manager.AuthenticateIfConsented();
        // Destroyed between the request and its answer, so the callback reaches a manager that is
        // already gone. It must log that and change nothing.
        EngineObject.Destroy(manager.gameObject);
        ScriptedGameService.AnswerAll();
        Assert.True(log.Contains("[AchievementManager] Sign-in answer (True) after the manager was destroyed; dropped"));
        Assert.False(manager.achievementsHaveLoaded);
    }

    [Fact]
    public void OnlyReportedAchievementsAreFoundAndTrickProgressFollowsThePercent()
    {
        stats.statsProfile.achWindsweptProgress = 7;
        service.achievements.Add(new GameServiceAchievement("svc.windswept", 35.9, false));
        SignIn();
        // 35.9 is cut to 35, and 35 percent of 10 rounds up to 4. The profile's 7 is not used,
        // because the service has a percent of its own.
        Assert.Equal((true, 35, 4), (windswept.found, windswept.foundPercent, windswept.progressValue));   // ceil(0.35 × 10)
        Assert.False(jumper.found);

        // A new load replaces the old picture: windswept is missing from the list and loses its
        // found flag. The percent that is not a number becomes 0, while the completed flag is
        // still taken over.
        service.achievements.Clear();
        service.achievements.Add(new GameServiceAchievement("svc.rookie", double.NaN, true));
        manager.AuthenticateAndGiveConsent();
        ScriptedGameService.AnswerAll();
        Assert.Equal((false, true, true, 0), (windswept.found, jumper.found, jumper.complete, jumper.foundPercent));

        service.achievements.Add(new GameServiceAchievement("svc.windswept", 250, false));   // out of range: held to 100
        manager.AuthenticateAndGiveConsent();
        ScriptedGameService.AnswerAll();
        // 250 is held to 100, which gives a progress of 10 and not 25.
        Assert.Equal((100, 10), (windswept.foundPercent, windswept.progressValue));
    }

    [Fact]
    public void TheIncrementalPairKeepsItsRawProgressInTheProfileAndNeverLowersIt()
    {
        stats.statsProfile.achWindsweptProgress = 3;
        service.achievements.Add(new GameServiceAchievement("svc.windswept", 0, false));
        SignIn();
        Assert.Equal(3, windswept.progressValue);   // the service knows 0 percent: the profile's copy wins

        // Two tricks on top of the 3 from the profile make 5. Counting alone reports nothing here;
        // the update after it sends 50 percent and the profile holds the raw 5.
        for (int i = 0; i < 2; i++) manager.UpdateTrickAchievementProgress(trick);
        manager.UpdateAchievementProgress();
        Assert.Equal(5, stats.statsProfile.achWindsweptProgress);
        Assert.Equal(new[] { 50.0 }, ReportsOf("svc.windswept"));

        // A profile copy that is behind the value in memory is skipped with a log line, so
        // progress stays at 5.
        stats.statsProfile.achWindsweptProgress = 1;
        manager.LoadProgressFromStatProfile();
        Assert.Equal(5, windswept.progressValue);
        Assert.True(log.Contains("[AchievementsHack] Skipping loading windswept progress from profile (1) because it's less than the current value (5)"));
        stats.statsProfile.achWindsweptProgress = 5;
        windswept.progressValue = 2;   // a lower count reported later
        // The direct report works with the lowered count of 2, but the profile keeps the higher 5.
        manager.ReportAchievement("windswept", 20);
        Assert.Equal(5, stats.statsProfile.achWindsweptProgress);
    }

    [Theory]
    [InlineData(0, 1)]    // percent 40 above the service's 0: reported once however often evaluated
    [InlineData(40, 0)]   // not above the service's own percent: never reported
    [InlineData(55, 0)]
    public void APercentIsReportedOnceALoadAndOnlyAboveTheServicesOwn(int servicePercent, int reports)
    {
        // Four jumps of ten make 40 percent, which is compared with this value. 40 against 40 is
        // not above it, so an equal percent is not sent.
        service.achievements.Add(new GameServiceAchievement("svc.rookie", servicePercent, false));
        SignIn();
        stats.currentRun.timesJumped = 4;
        // Evaluated ten times with the same value, so a missing memory of what was already sent
        // would give ten reports.
        for (int i = 0; i < 10; i++) manager.UpdateAchievementProgress();
        Assert.Equal(reports, ReportsOf("svc.rookie").Count);

        manager.AuthenticateAndGiveConsent();   // a new load of the states reports it again
        ScriptedGameService.AnswerAll();
        manager.UpdateAchievementProgress();
        // The service still returns the same percent on the second load, so the same decision is
        // made again: 1 becomes 2, and 0 stays 0.
        Assert.Equal(2 * reports, ReportsOf("svc.rookie").Count);
    }

    [Fact]
    public void CompletionReportsFullOnceAndAnUnmappedIdIsOnlyLogged()
    {
        SignIn();
        // Completed twice by hand and then once more through ten jumps. All three lead to 100
        // percent, and only one report may leave.
        jumper.Complete();
        jumper.Complete();
        stats.currentRun.timesJumped = 10;
        manager.UpdateAchievementProgress();
        Assert.Equal(new[] { 100.0 }, ReportsOf("svc.rookie"));

        int before = service.reported.Count;
        manager.ReportAchievement("nothing", 30);
        Assert.Equal(before, service.reported.Count);
        Assert.True(log.Contains("[AchievementManager] nothing has no service achievement id; not reported"));
        // Both lookups answer a miss with an empty string and not null, so callers compare with
        // "".
        Assert.Equal("", manager.GetServiceAchievementId("nothing"));
        Assert.Equal("rookie", manager.GetLocalAchievementIdFromServiceId("svc.rookie"));
        Assert.Equal("", manager.GetLocalAchievementIdFromServiceId("nothing"));
    }

    [Fact]
    public void ReportsBeforeSignInOrBeforeTheStatesAreRefusedWithAWarning()
    {
        // No SignIn here, so the manager is neither authenticated nor loaded. The report is
        // dropped and not kept for later.
        manager.ReportAchievement("rookie", 10);
        Assert.True(log.Contains("[AchievementManager] Failed to report achievement because not authenticated or not yet loaded", LogLevel.Warning));
        Assert.Empty(service.reported);
    }

    [Fact]
    public void ASignInCompletesTheAchievementOfEveryUnlockedCharacter()
    {
        // The Manual type has no counter behind it, so these complete only when code says so, here
        // from the unlocked characters.
        var lirra = new Achievement { id = "unlocklirra", type = Goal.Type.Manual };
        var kivo = new Achievement { id = "unlockfinal", type = Goal.Type.Manual };
        manager.achievementConditions = new[] { lirra, kivo };
        manager.serviceIds = new[]
        {
            new AchievementManager.ServiceId { localId = "unlocklirra", serviceId = "svc.lirra" },
            new AchievementManager.ServiceId { localId = "unlockfinal", serviceId = "svc.final" },
        };
        var characters = new GameObject("Characters").AddComponent<CharacterManager>();
        // Builds a character that unlocks at the given level. A null achievement, as for the first
        // one, must be skipped without an error.
        Character Rider(int level, Achievement? achievement)
        {
            var c = new GameObject("Character").AddComponent<Character>();
            c.characterStats = new CharacterStats { unlockLevelRelease = level, unlockAchievement = achievement };
            return c;
        }
        characters.characters = new[] { Rider(1, null), Rider(3, lirra), Rider(40, kivo) };
        var goals = new GameObject("Goals").AddComponent<GoalManager>();
        goals.currentLevel = 2;   // level 3 reached: Lirra is unlocked, the last character is not

        SignIn();
        // SignIn has already answered once. This second call delivers whatever requests were made
        // while those answers were handled.
        ScriptedGameService.AnswerAll();
        Assert.Equal(new[] { 100.0 }, ReportsOf("svc.lirra"));
        Assert.Empty(ReportsOf("svc.final"));

        // currentLevel counts from zero, so 39 means level 40 is reached, the last character's
        // level. Lirra is checked again but must not be reported a second time.
        goals.currentLevel = 39;
        manager.UpdateCharacterAchievements();
        Assert.Equal(new[] { 100.0 }, ReportsOf("svc.final"));
        Assert.Single(ReportsOf("svc.lirra"));
    }

    [Fact]
    public void SignOutStoresTheOptOutDropsTheScoreBoardAndRefreshesAnOpenMenu()
    {
        var pause = new GameObject("Pause").AddComponent<GuiPauseMenu>();
        SignIn();
        LeaderboardManager.scoreLeaderboard = new GameServiceLeaderboard();
        GameStateManager.currentGameState = GameState.Menu;
        // Read after SignIn, which refreshes the page as well, so only the refresh caused by
        // signing out is measured.
        int refreshed = pause.scoreListUpdates;
        manager.SignOut();
        Assert.Equal(-1, stats.statsProfile.useGameCenter);
        Assert.Null(LeaderboardManager.scoreLeaderboard);
        Assert.False(manager.isAuthenticated);
        Assert.Equal(refreshed + 1, pause.scoreListUpdates);
    }
}

public class AchievementDataTests : ProgressFixture
{
    /// <summary>
    /// The order is part of the check: it must equal the order of the conditions in the template,
    /// and index 17, unlocklirra, is used further down.
    /// </summary>
    static readonly string[] LocalIds =
    {
        "rookie", "novice", "pro", "master", "wanderer", "nomad", "journeyer", "voyager", "sightseer", "sandboarder", "humanflight",
        "vandal", "windswept", "lifeaquatic", "hoistthemainsail", "mylittlefriend", "ultimate", "unlocklirra", "unlockquarn",
        "unlockvesk", "unlockdarnic", "unlockfinal",
    };

    [Fact]
    public void TheShippedManagerHasEveryAchievementOnceEachMappedToItsOwnServiceId()
    {
        var template = Sandrift.Engine.Assets.AssetDatabase.Load<GameObject>("templates/managers/AchievementManager")!;
        var manager = EngineObject.Instantiate(template).GetComponent<AchievementManager>()!;
        Assert.Equal(LocalIds, manager.achievementConditions.Select(a => a.id));
        var serviceIds = LocalIds.Select(manager.GetServiceAchievementId).ToList();
        Assert.DoesNotContain("", serviceIds);
        Assert.Equal(LocalIds.Length, serviceIds.Distinct().Count());
        // Goes from local id to service id and back. Two local ids that shared a service id could
        // not both return to themselves.
        Assert.All(LocalIds, id => Assert.Equal(id, manager.GetLocalAchievementIdFromServiceId(manager.GetServiceAchievementId(id))));
        // A target of zero would leave a percent nothing to divide by, and a ValueReached
        // achievement without a statistic could not progress. The id is the failure message.
        Assert.All(manager.achievementConditions, a => Assert.True(a.targetValue > 0 && (a.type != Goal.Type.ValueReached || a.stat.type != StatValue.Type.None), a.id));
        Assert.Equal(2, manager.achievementConditions.Count(a => a.type == Goal.Type.TrickPerformed && a.timeFrame == Goal.TimeFrame.AllTime && a.trickGroup != null));

        var unlocks = Enum.GetValues<Character.Type>().Select(t => CharacterStats.Load(t).unlockAchievement?.id).ToArray();
        // Follows the order of Character.Type. The first character has no achievement, so its
        // entry is null.
        Assert.Equal(new string?[] { null, "unlocklirra", "unlockquarn", "unlockvesk", "unlockdarnic", "unlockfinal" }, unlocks);
        // Compared by reference, because completing the character's achievement must also complete
        // the one the manager evaluates. An equal copy would leave the manager's own untouched.
        Assert.Same(manager.achievementConditions[17], CharacterStats.Load(Character.Type.Lirra).unlockAchievement);   // one shared asset
        // Loading the shipped data must log no warning or error. If it does, the whole log becomes
        // the failure message.
        Assert.False(log.Entries.Any(e => e.Level >= LogLevel.Warning), string.Join("\n", log.Entries.Select(e => e.Message)));
    }
}
