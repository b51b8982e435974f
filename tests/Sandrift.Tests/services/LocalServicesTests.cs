using System.Net;
using System.Text;
using Sandrift.Platforms;

namespace Sandrift.Tests.Services;

public class LocalServicesTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("sandrift-services-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void CloudCopiesRoundTripPerPlayerAndCanBeDeleted()
    {
        var cloud = new LocalCloudSave(dir);
        bool saved = false;
        cloud.Save("player/1", new byte[] { 1, 2, 3 }, TimeSpan.FromSeconds(5), ok => saved = ok);
        byte[]? loaded = null;
        cloud.Load("player/1", d => loaded = d);
        Assert.True(saved);
        Assert.Equal(new byte[] { 1, 2, 3 }, loaded);

        cloud.Delete("player/1");
        cloud.Load("player/1", d => loaded = d);
        Assert.Null(loaded);
    }

    [Fact]
    public void TheGameServiceKeepsBestScoresAcrossRestarts()
    {
        var path = Path.Combine(dir, "game-service.json");
        var service = new LocalGameService(path);
        Assert.False(service.ReportScore("distance", 10));
        service.SignIn(_ => { });
        service.ReportScore("distance", 300);
        service.ReportScore("distance", 200);
        service.ReportAchievement("rookie", 40);

        var again = new LocalGameService(path);
        Assert.Equal(300, again.GetBestScore("distance"));
        Assert.Equal(40, again.GetAchievement("rookie"));
    }

    [Fact]
    public void RemoteSettingsFallBackToDefaultsAndReadTheFile()
    {
        var path = Path.Combine(dir, "remote-settings.json");
        var settings = new LocalRemoteSettings(path);
        settings.Fetch();
        Assert.Equal(3, settings.GetInt("double-coins-threshold", 3));

        File.WriteAllText(path, "{ \"double-coins-threshold\": 250, // a comment\n \"name\": \"x\" }");
        int updates = 0;
        settings.Updated += () => updates++;
        settings.Fetch();
        Assert.Equal(250, settings.GetInt("double-coins-threshold", 3));
        Assert.Equal("x", settings.GetString("name", ""));
        Assert.Equal(7, settings.GetInt("name", 7));
        Assert.Equal(1, updates);
    }

    [Fact]
    public void WebRequestsAnswerAndTimeOutAgainstALocalServer()
    {
        int port = FreePort();
        using var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        var serve = Task.Run(async () =>
        {
            for (int i = 0; i < 2; i++)
            {
                var ctx = await listener.GetContextAsync();
                if (ctx.Request.Url!.AbsolutePath == "/slow") await Task.Delay(1500);
                string body = ctx.Request.HttpMethod == "POST" ? new StreamReader(ctx.Request.InputStream).ReadToEnd() : """{"isgdpr": true}""";
                var bytes = Encoding.UTF8.GetBytes(body);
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
        Assert.Equal(0, slow.status);
        Assert.Contains("timed out", slow.error);
    }

    static void SpinUntil(WebRequestOperation op)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!op.isDone && DateTime.UtcNow < until) Thread.Sleep(5);
        Assert.True(op.isDone);
    }

    static int FreePort()
    {
        var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
