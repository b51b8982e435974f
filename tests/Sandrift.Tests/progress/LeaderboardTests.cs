/*
 * Tests the leaderboards from request to refreshed page, mostly against ScriptedGameService, which
 * records what it is asked. Loads and sign-ins are answered when AnswerAll is called, so a test
 * makes its request, calls AnswerAll and then checks. Loaded scores, near-me lists and friends are
 * held in static members of LeaderboardManager, and the pause menu's scoreListUpdates counts the
 * page's refreshes. One test uses LocalGameService and its dialog instead, and the last two check
 * how a GameServiceUser's picture and name are prepared for display.
 */
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.UI;

namespace Sandrift.Tests.Progress;

public class LeaderboardTests : ProgressFixture
{
    readonly ScriptedGameService service = new();
    readonly LeaderboardManager boards;
    readonly GuiPauseMenu pause;

    public LeaderboardTests()
    {
        PlatformServices.GameService = service;
        boards = new GameObject("Leaderboards").AddComponent<LeaderboardManager>();
        // Three different ids, so a score sent to the wrong board shows up in the assertions.
        boards.bestScoreServiceID = "score-board";
        boards.bestDistanceServiceID = "distance-board";
        boards.bestComboServiceID = "combo-board";
        pause = new GameObject("Pause").AddComponent<GuiPauseMenu>();
        service.IsSignedIn = true;
        host.Step();   // the menu fills its pages once at its start
        // Start-up has already refreshed the page, so the count is set back to let each test see
        // its own refreshes alone.
        pause.scoreListUpdates = 0;
    }

    public override void Dispose()
    {
        // The service stays in place while the base class tears down and is cleared afterwards.
        base.Dispose();
        PlatformServices.GameService = null!;
    }

    [Theory]
    [InlineData(0, new[] { 1, 2, 3 })]
    [InlineData(9, new[] { 8, 9, 10 })]
    [InlineData(4, new[] { 3, 4, 5, 6, 7 })]
    [InlineData(-1, new int[0])]
    public void NearMeIsUpToTwoEntriesEitherSideOfThePlayer(int position, int[] ranks)
    {
        var near = LeaderboardManager.GetScoresNearMe(service.Board(10, position));
        Assert.Equal(ranks, near.Select(s => s.rank).ToArray());
    }

    [Fact]
    public void TheEndOfARunReportsItsBestsOnlyWhenSignedIn()
    {
        service.IsSignedIn = false;
        stats.currentRun.metersTravelled = 120;
        stats.currentRun.bestChainScore = 300;
        stats.EndOfRun();
        Assert.Empty(service.scores);

        service.IsSignedIn = true;
        // A run is banked once: the next run, alike, is the one reported.
        stats.currentRun = new StatsManager.CurrentRun { metersTravelled = 120, bestChainScore = 300 };
        stats.EndOfRun();
        // No other points were made, so the 120 metres are also the total score, and 120 goes to
        // two boards.
        Assert.Equal(new[] { (120L, "score-board"), (120L, "distance-board"), (300L, "combo-board") }, service.scores);
    }

    [Fact]
    public void SigningInSendsTheBestsMadeBeforeSoTheBoardShowsThem()
    {
        // Bests banked while signed out: the service never heard of them.
        service.IsSignedIn = false;
        stats.statsProfile.bestTotalScore = 12900;
        stats.statsProfile.bestDistance = 3200;
        stats.statsProfile.bestChainScore = 900;
        var achievements = new GameObject("Achievements").AddComponent<AchievementManager>();
        achievements.AuthenticateAndGiveConsent();
        ScriptedGameService.AnswerAll();

        // The bests come from the saved profile, as no run ends in this test. The combo best is
        // sent too, although its board isn't among those loaded.
        Assert.Equal(new[] { (12900L, "score-board"), (3200L, "distance-board"), (900L, "combo-board") }, service.scores);
        // Sent before the boards load, so the loaded board already holds them.
        Assert.Equal(new[] { "score-board", "distance-board" }, service.loadedBoards);
        Assert.True(service.firstLoadAfterScores);
    }

    [Fact]
    public void TheLocalServicesLeaderboardScreenShowsTheBoardsItHolds()
    {
        // A folder of its own keeps the service's saved file apart from other tests; the finally
        // block deletes it.
        string dir = Directory.CreateTempSubdirectory("sandrift-boards-").FullName;
        try
        {
            var local = new LocalGameService(Path.Combine(dir, "game-service.json"));
            PlatformServices.GameService = local;
            var dialog = new GameObject("DialogBox").AddComponent<DialogBox>();
            // The ids must match those passed to ReportScore below, since the screen finds its
            // lines through them.
            boards.bestScoreServiceID = "bestScoreVantrel";
            boards.bestDistanceServiceID = "bestDistanceVantrel";

            boards.ShowLeaderboardUI();   // signed out: the service asks for a sign-in
            Assert.True(dialog.IsShown);
            Assert.Equal(LocalisationManager.Localise("gc_msg_sign_in"), dialog.message);
            dialog.ResponsePositive();
            host.Step();
            Assert.False(dialog.IsShown);   // the screen closes itself once answered

            local.SignIn(_ => { });
            // Signing in is answered through the same queue, so the boards can't be shown before
            // this call.
            ScriptedGameService.AnswerAll();
            local.ReportScore(12900, "bestScoreVantrel", null);
            local.ReportScore(3200, "bestDistanceVantrel", null);
            boards.ShowLeaderboardUI();
            Assert.True(dialog.IsShown);
            Assert.Equal(LocalisationManager.Localise("gc_leaderboards"), dialog.title);
            // The labels go through Localise just as the screen's do, so the test doesn't depend
            // on the wording in the table.
            string score = LocalisationManager.Localise("stat_bestTotalScore"), distance = LocalisationManager.Localise("stat_bestDistance");
            Assert.Equal($"{score}: {12900:n0}\n{distance}: {3200:n0}", dialog.message);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void ALoadFillsBothNearMeListsAsksForTheirUsersAndNeverLoadsTheComboBoard()
    {
        // The player is last of ten on this board and first of three on the next, which gives the
        // two cut-off near-me lists of three entries.
        service.boards["score-board"] = service.Board(10, 9);
        service.boards["distance-board"] = service.Board(3, 0);
        GameStateManager.currentGameState = GameState.Menu;
        LeaderboardManager.LoadLeaderboards();
        ScriptedGameService.AnswerAll();

        Assert.Equal(new[] { "score-board", "distance-board" }, service.loadedBoards);
        Assert.Equal(new[] { 8, 9, 10 }, LeaderboardManager.leaderboardScoresNearMe.Select(s => s.rank));
        Assert.Equal(new[] { 1, 2, 3 }, LeaderboardManager.leaderboardDistancesNearMe.Select(s => s.rank));
        // One request goes out per board, for the near-me entries alone and in rank order. The ids
        // count from 0, so rank 8 is user7.
        Assert.Equal(new[] { new[] { "user7", "user8", "me" }, new[] { "me", "user1", "user2" } }, service.userRequests);
        Assert.True(log.Contains("[LeaderboardManager] UpdateScoreList ScoresLoaded - update score list"));
    }

    [Fact]
    public void FailedLoadsAreWarningsAndSignedOutOnlyRefreshesThePage()
    {
        service.failingBoards.Add("score-board");
        service.failingBoards.Add("distance-board");
        LeaderboardManager.LoadLeaderboards();
        ScriptedGameService.AnswerAll();
        Assert.True(log.Contains("[LeaderboardManager] Failed to load score leaderboard", LogLevel.Warning));
        Assert.True(log.Contains("[LeaderboardManager] Failed to load distance leaderboard", LogLevel.Warning));
        // Two failed boards still give one refresh, so the page doesn't wait for scores that won't
        // come.
        Assert.Equal(1, pause.scoreListUpdates);

        service.IsSignedIn = false;
        LeaderboardManager.LoadLeaderboards();
        // Still the 2 from the first call: signed out, no board is asked for, yet the page is
        // refreshed once more.
        Assert.Equal(2, service.loadedBoards.Count);
        Assert.Equal(2, pause.scoreListUpdates);
    }

    [Fact]
    public void AUserLoadedTwiceIsKeptOnceAsTheNewerProfile()
    {
        service.boards["score-board"] = service.Board(5, 0);
        // The near-me list also holds other players, but this is the one profile the service can
        // return, so friends should end up with a single entry.
        service.users["user1"] = new GameServiceUser { id = "user1", userName = "old" };
        LeaderboardManager.LoadLeaderboards();
        ScriptedGameService.AnswerAll();
        // Same id, new profile: the second load has to replace the stored entry, not add another
        // beside it.
        service.users["user1"] = new GameServiceUser { id = "user1", userName = "new" };
        LeaderboardManager.LoadLeaderboards();
        ScriptedGameService.AnswerAll();

        Assert.Equal("new", Assert.Single(LeaderboardManager.friends).userName);
        Assert.Equal("new", LeaderboardManager.GetFriend("user1")!.userName);
        Assert.Null(LeaderboardManager.GetFriend("nobody"));
    }

    [Fact]
    public void SignOutDropsTheScoreBoardAndKeepsTheDistanceBoard()
    {
        var achievements = new GameObject("Achievements").AddComponent<AchievementManager>();
        // Both boards are loaded first, so the null afterwards can be put down to the sign-out.
        // Code reading distanceLeaderboard must expect a board there even when signed out.
        LeaderboardManager.LoadLeaderboards();
        ScriptedGameService.AnswerAll();
        achievements.SignOut();
        Assert.Null(LeaderboardManager.scoreLeaderboard);
        Assert.NotNull(LeaderboardManager.distanceLeaderboard);
    }

    [Theory]
    [InlineData(true)]    // a picture that never arrives: the page is refreshed after 5 s of real time anyway
    [InlineData(false)]   // every picture in: refreshed at once
    public void InTheMenuThePageWaitsForPicturesAtMostFiveRealSeconds(bool pictureMissing)
    {
        service.boards["score-board"] = service.Board(3, 0);
        service.users["user1"] = new GameServiceUser { id = "user1", userName = "a", imageData = new byte[] { 1 } };
        // A profile without image data counts as a picture still to come, and one such player is
        // enough to hold back the second refresh.
        service.users["user2"] = new GameServiceUser { id = "user2", userName = "b", imageData = pictureMissing ? null : new byte[] { 1 } };
        service.users["me"] = new GameServiceUser { id = "me", userName = "c", imageData = new byte[] { 1 } };
        GameStateManager.currentGameState = GameState.Pause;
        Time.TimeScale = 0f;   // the game clock stands still in the pause
        LeaderboardManager.LoadLeaderboards();
        ScriptedGameService.AnswerAll();
        Assert.Equal(pictureMissing ? 1 : 2, pause.scoreListUpdates);   // the scores' own refresh, then the avatars'
        float waited = 0f;
        // The limit of 10 seconds ends the loop if the refresh fails to come, so the test fails
        // instead of hanging.
        while (pause.scoreListUpdates < 2 && waited < 10f)
        {
            host.Step();
            // Each step is counted as 0.02 seconds, so the wait of 5 seconds takes about 250
            // steps. Game time is stopped, so a wait on the scaled clock would run to the limit.
            waited += 0.02f;
        }
        Assert.Equal(pictureMissing ? 5f : 0f, waited, 0.05f);
    }

    [Fact]
    public void APictureIsDecodedOnceAndAnOversizedOrBrokenOneReadsAsNone()
    {
        var ok = new Sandrift.Engine.Rendering.Texture2D(4, 2).EncodeToPNG();
        // One pixel over the limit in width and tiny in height, so each side must be checked, not
        // the area.
        var huge = new Sandrift.Engine.Rendering.Texture2D(513, 1).EncodeToPNG();
        var user = new GameServiceUser { id = "u", imageData = ok };
        Assert.Equal((4, 2), (user.image!.Width, user.image.Height));
        // Both reads return the same object, so the decoded picture is kept with the user.
        Assert.Same(user.image, user.image);
        Assert.Null(new GameServiceUser { id = "big", imageData = huge }.image);
        Assert.True(log.Contains("[GameServiceUser] Picture of big is 513x1, over 512x512; shown without it", LogLevel.Warning));
        Assert.Null(new GameServiceUser { id = "bad", imageData = new byte[40] }.image);
        // A second header chunk further in would otherwise set the size the decoder inflates to.
        var second = new byte[25];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(second, 13);
        "IHDR"u8.CopyTo(second.AsSpan(4));
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(second.AsSpan(8), 4000);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(second.AsSpan(12), 4000);
        // 33 bytes are the 8-byte PNG signature and the 25-byte first header chunk, so the second
        // header lands right behind the real one.
        var sneaky = ok[..33].Concat(second).Concat(ok[33..]).ToArray();
        Assert.Null(new GameServiceUser { id = "sneaky", imageData = sneaky }.image);
        // The size in the warning is the second header's, not the 4x2 of the first, so the check
        // must look past the first header.
        Assert.True(log.Contains("[GameServiceUser] Picture of sneaky is 4000x4000"));
    }

    [Theory]
    [InlineData("Sam", "Sam")]
    [InlineData("[ff0000]Red[-]", "[\u200Bff0000]Red[\u200B-]")]
    [InlineData("a\nb\u0007c", "abc")]
    [InlineData("0123456789012345678901234567890123456789", "01234567890123456789012345678901")]
    public void ServiceNamesAreCutAndCannotOpenMarkup(string name, string shown) =>
        Assert.Equal(shown, new GameServiceUser { userName = name }.displayName);
}
