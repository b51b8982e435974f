/*
 * Exercises the file-backed platform services (cloud saves, scores, remote settings) and the web
 * request client. xUnit builds a new instance for each test, so each one works in a temp directory
 * of its own, which Dispose removes. The cloud save and game service deliver their answers through
 * ServiceCallbacks, so a test makes its requests, calls Answer and only then checks what the
 * callbacks stored. Web requests finish in the background instead and are polled with SpinUntil,
 * against servers on the loopback address.
 */
using System.Net;
using System.Text;
using Sandrift.Platforms;

namespace Sandrift.Tests.Services;

public class LocalServicesTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("sandrift-services-").FullName;

    public void Dispose()
    {
        // A directory that cannot be removed, for instance because a file is still open, must not
        // turn a passed test into a failure.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static void Answer()
    {
        // The number of passes is fixed and nothing is awaited: whether an answer really arrived
        // shows only in the caller's asserts.
        for (int i = 0; i < 5; i++) ServiceCallbacks.RunPending();
    }

    [Fact]
    public void SavedGamesKeepDataAndMetadataTogetherPerNameAndAnswerBetweenFrames()
    {
        var cloud = new LocalCloudSave(dir);
        SavedGame? game = null;
        cloud.Open("player/1", (status, g) => game = g);
        Assert.Null(game);   // not inside the call
        Answer();
        byte[]? data = null;
        // The game is non-null here only because Answer ran the Open callback; reading before that
        // would pass null.
        cloud.ReadBinaryData(game!, (s, d) => data = d);
        Answer();
        Assert.Equal(Array.Empty<byte>(), data);   // a new game reads empty

        SavedGameRequestStatus committed = 0;
        cloud.CommitUpdate(game!, new SavedGameUpdate { playedTime = TimeSpan.FromSeconds(75), description = "d" }, new byte[] { 1, 2, 3 }, (s, g) => committed = s);
        Answer();
        Assert.Equal(SavedGameRequestStatus.Success, committed);
        Assert.Single(Directory.GetFiles(dir));   // one file holds both: "player_1.sav"
        // Opening again replaces the game object, so the time and description checked below come
        // from the store and not from the object that was committed.
        cloud.Open("player/1", (s, g) => game = g);
        Answer();
        cloud.ReadBinaryData(game!, (s, d) => data = d);
        Answer();
        Assert.Equal((75.0, "d"), (game!.playedTime.TotalSeconds, game.description));
        Assert.Equal(new byte[] { 1, 2, 3 }, data);

        // Delete takes no callback and no Answer runs before the next Open, so the removal must
        // already count for that Open. A played time of zero, not 75 s, shows that the metadata
        // went too.
        cloud.Delete(game);
        cloud.Open("player/1", (s, g) => game = g);
        Answer();
        Assert.Equal(TimeSpan.Zero, game!.playedTime);
    }

    [Fact]
    public void ADamagedSavedGameIsKeptAsideAndOpensAsNew()
    {
        var cloud = new LocalCloudSave(dir);
        File.WriteAllText(Path.Combine(dir, "local.sav"), "{ not json");
        // Starts as an error so that a callback that never runs fails the test instead of passing
        // by default.
        var status = SavedGameRequestStatus.InternalError;
        cloud.Open("local", (s, g) => status = s);
        Answer();
        Assert.Equal(SavedGameRequestStatus.Success, status);
        Assert.True(File.Exists(Path.Combine(dir, "local.sav.bad")));
    }

    [Fact]
    public void TheGameServiceKeepsBestScoresAcrossRestartsForOneFixedPlayer()
    {
        var path = Path.Combine(dir, "game-service.json");
        var service = new LocalGameService(path);
        // Null means no answer yet: Assert.False also fails on null, so the refusal has to be
        // delivered and not merely be absent.
        bool? refused = null;
        // Reported before SignIn, so it must be refused, although both answers arrive in the same
        // Answer call.
        service.ReportScore(10, "distance", ok => refused = ok);
        service.SignIn(_ => { });
        Answer();
        Assert.False(refused);
        Assert.Equal("local", service.PlayerId);
        service.ReportScore(300, "distance", null);
        // A lower score after a higher one must leave the best at 300.
        service.ReportScore(200, "distance", null);
        service.ReportProgress("rookie", 40, null);

        // No Answer runs between the reports and this second instance on the same path, so the
        // reports must be in the file by the time the calls return.
        var again = new LocalGameService(path);
        Assert.Equal(300, again.GetBestScore("distance"));
        again.SignIn(_ => { });
        Answer();
        GameServiceAchievement[]? states = null;
        var board = new GameServiceLeaderboard { id = "distance" };
        GameServiceUser[]? users = null;
        again.LoadAchievements(s => states = s);
        again.LoadScores(board, _ => { });
        // Two ids are asked for but only the local player is known; the unknown one is left out of
        // the result, which Single relies on.
        again.LoadUsers(new[] { "local", "someone" }, u => users = u);
        Answer();
        Assert.Equal(new[] { new GameServiceAchievement("rookie", 40, false) }, states);
        Assert.Equal(new[] { new LeaderboardScore("local", 300, 1) }, board.scores);
        Assert.Equal(("local", false), (users!.Single().id, users![0].imageData != null));
    }

    [Fact]
    public void RemoteSettingsFallBackToDefaultsAndReadTheFile()
    {
        var path = Path.Combine(dir, "remote-settings.json");
        var settings = new LocalRemoteSettings(path);
        // The file does not exist yet: the fetch must go through, and each lookup then returns the
        // default its caller passes.
        settings.Fetch();
        Assert.Equal(3, settings.GetInt("double-coins-threshold", 3));

        // The comment inside the JSON is deliberate, since a settings file edited by hand may hold
        // one and must still parse.
        File.WriteAllText(path, "{ \"double-coins-threshold\": 250, // a comment\n \"name\": \"x\" }");
        int updates = 0;
        // Subscribed after the first fetch, so the count of 1 belongs to the second fetch alone.
        settings.Updated += () => updates++;
        settings.Fetch();
        Assert.Equal(250, settings.GetInt("double-coins-threshold", 3));
        Assert.Equal("x", settings.GetString("name", ""));
        // The key exists but holds the text "x", which is no number, so the caller's default of 7
        // comes back.
        Assert.Equal(7, settings.GetInt("name", 7));
        Assert.Equal(1, updates);
    }

    [Fact]
    public void WebRequestsAnswerAndTimeOutAgainstALocalServer()
    {
        using var listener = RawHttpServer.Listen(out int port);
        var serve = Task.Run(async () =>
        {
            // Two rounds match the two requests below, the GET and then the slow POST.
            for (int i = 0; i < 2; i++)
            {
                var ctx = await listener.GetContextAsync();
                // The 1500 ms delay lies well beyond the 200 ms the client allows for this
                // request, so the timeout comes first.
                if (ctx.Request.Url!.AbsolutePath == "/slow") await Task.Delay(1500);
                string body = ctx.Request.HttpMethod == "POST" ? new StreamReader(ctx.Request.InputStream).ReadToEnd() : """{"isgdpr": true}""";
                var bytes = Encoding.UTF8.GetBytes(body);
                // By the time the slow answer is written the client has given up, and writing to
                // its closed connection may throw.
                try { ctx.Response.OutputStream.Write(bytes); ctx.Response.Close(); } catch (HttpListenerException) { }
            }
        });
        var web = new HttpWebRequests();

        var get = web.Get($"http://127.0.0.1:{port}/isgdpr", TimeSpan.FromSeconds(5));
        SpinUntil(get);
        Assert.True(get.succeeded, get.error);
        Assert.Equal("""{"isgdpr": true}""", get.text);

        var slow = web.PostForm($"http://127.0.0.1:{port}/slow", new Dictionary<string, string> { ["EMAIL"] = "a@b.c" }, TimeSpan.FromMilliseconds(200));
        SpinUntil(slow);
        // Status 0 stands for no HTTP answer at all, which tells a timeout from a server's error
        // status.
        Assert.Equal(0, slow.status);
        Assert.Contains("timed out", slow.error);
    }

    /// <summary>
    /// Each row holds a server that already listens once constructed, and a fragment its error must
    /// contain. The second row promises 100 bytes but sends 9, so the client waits for 91 that
    /// never come. The third gives no length, so the client can notice the limit only while
    /// reading, one byte past it. For the reset the fragment is empty, which means any non-empty
    /// message will do.
    /// </summary>
    public static IEnumerable<object[]> FaultyServers() => new[]
    {
        new object[] { "never answers", new RawHttpServer(RawHttpServer.Behaviour.Silent), "timed out" },
        new object[] { "stops inside the body", new RawHttpServer(RawHttpServer.Behaviour.AnswerAndHold,
            Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\n{\"isgdpr\"")), "timed out" },
        new object[] { "a large body of unknown length", new RawHttpServer(RawHttpServer.Behaviour.Answer,
            Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n" + new string('x', HttpWebRequests.MaxBodyBytes + 1))), "answer too large" },
        new object[] { "a reset connection", new RawHttpServer(RawHttpServer.Behaviour.Reset), "" },
    };

    [Theory]
    [MemberData(nameof(FaultyServers))]
    public void FaultyAnswersEndTheRequestWithAnErrorAndNoBody(string situation, RawHttpServer server, string error)
    {
        using var _ = server;
        // The 300 ms must cover the body as well as the headers, or the server that stops inside
        // the body would hold the request open.
        var get = new HttpWebRequests().Get(server.url, TimeSpan.FromMilliseconds(300));
        SpinUntil(get);
        Assert.False(get.succeeded, situation);
        // A partly received body is dropped, so a caller cannot mistake a fragment for an answer.
        Assert.Equal("", get.text);
        Assert.NotEqual("", get.error);
        if (error.Length > 0) Assert.Contains(error, get.error);
    }

    [Theory]
    [InlineData("https://consent.example/isgdpr", true)]
    [InlineData("http://127.0.0.1:8080/isgdpr", true)]
    [InlineData("http://localhost/isgdpr", true)]
    [InlineData("http://consent.example/isgdpr", false)]
    [InlineData("http://10.0.0.1/isgdpr", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://consent.example/isgdpr", false)]
    [InlineData("consent.example/isgdpr", false)]
    public void OnlyHttpsLeavesTheMachine(string url, bool asked)
    {
        Assert.Equal(asked, HttpWebRequests.Refusal(url) == null);
        // Allowed addresses stop here, so the test sends nothing over the network.
        if (asked) return;
        var get = new HttpWebRequests().Get(url, TimeSpan.FromSeconds(1));
        Assert.True(get.isDone);      // refused before any socket is opened
        Assert.Equal((0, false), (get.status, get.succeeded));
    }

    static void SpinUntil(WebRequestOperation op)
    {
        // The 10 s limit exceeds the longest request timeout used here, 5 s, so a request that
        // never ends fails the test instead of hanging it.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!op.isDone && DateTime.UtcNow < until) Thread.Sleep(5);
        Assert.True(op.isDone);
    }
}
