using System.Net;
using System.Text;
using Sandrift.Engine;
using Sandrift.Engine.Storage;
using Sandrift.Services.Gorvan;
using Sandrift.Tests.Startup;
using Sandrift.UI;

namespace Sandrift.Tests.Services;

public class ConsentTests : StartupFixture
{
    readonly string previousUrl = Gdpr.serviceUrl;

    public ConsentTests()
    {
        Prefs.DeleteAll();
        Gdpr.ResetState();
    }

    public override void Dispose()
    {
        Gdpr.serviceUrl = previousUrl;
        base.Dispose();
    }

    [Theory]
    [InlineData("", """{"isgdpr": true}""", 1, true)]
    [InlineData("", """{"isgdpr": false}""", 0, false)]
    [InlineData("", "{}", 0, false)]
    [InlineData("", "not json", 1, true)]
    [InlineData("", "", 1, true)]
    [InlineData("HTTP 500", "oops", 1, true)]
    public void EveryFailureMakesConsentApplicable(string error, string body, int stored, bool prompt)
    {
        Gdpr.HandleResponse(error, body);

        Assert.True(Gdpr.IsInitialized);
        Assert.Equal(stored, Prefs.GetInt(Gdpr.isApplicableKey, -1));
        Assert.Equal(prompt, Gdpr.IsConsentPromptRequired);
        Assert.Equal(!prompt, Gdpr.IsGdprConsentGiven);
    }

    [Fact]
    public void WithoutAConsentServiceTheAnswerIsLocalQuietAndAsksThePlayer()
    {
        Gdpr.serviceUrl = "";
        Gdpr.Initialize();

        Assert.True(Gdpr.IsInitialized);
        Assert.Null(GameObject.Find(Gdpr.RunnerName));
        Assert.Equal(1, Prefs.GetInt(Gdpr.isApplicableKey, -1));
        Assert.True(Gdpr.IsConsentPromptRequired);
        Assert.Single(log.Entries, e => e.Message.StartsWith("[GDPR]", StringComparison.Ordinal) && e.Level == LogLevel.Info && e.Message.Contains("No consent service"));
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void AnUnreachableServiceIsOneWarningNotAnError()
    {
        Gdpr.HandleResponse("Name or service not known (consent.example:443)", "");
        Assert.Equal(1, Prefs.GetInt(Gdpr.isApplicableKey, -1));
        var line = Assert.Single(log.Entries, e => e.Level != LogLevel.Info);
        Assert.Equal((LogLevel.Warning, "[GDPR] isgdpr failed: Name or service not known (consent.example:443)"), (line.Level, line.Message));
    }

    [Fact]
    public void AStoredAnswerSettlesTheStateWithoutTheNetwork()
    {
        Prefs.SetInt(Gdpr.isApplicableKey, 0);
        Gdpr.serviceUrl = "http://127.0.0.1:1/isgdpr";
        Gdpr.Initialize();
        Assert.True(Gdpr.IsInitialized);
        Assert.Null(GameObject.Find(Gdpr.RunnerName));
    }

    [Fact]
    public void TheWebCheckRunsOnAHiddenRunnerAndStoresTheAnswer()
    {
        int port = FreePort();
        using var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        var serve = Task.Run(async () =>
        {
            var ctx = await listener.GetContextAsync();
            var bytes = Encoding.UTF8.GetBytes("""{"isgdpr": true}""");
            ctx.Response.OutputStream.Write(bytes);
            ctx.Response.Close();
        });
        Gdpr.serviceUrl = $"http://127.0.0.1:{port}/isgdpr";

        Gdpr.Initialize();
        Assert.NotNull(GameObject.Find(Gdpr.RunnerName));
        for (int i = 0; i < 500 && !Gdpr.IsInitialized; i++) { host.Step(); Thread.Sleep(2); }

        Assert.True(Gdpr.IsInitialized);
        Assert.True(Gdpr.IsConsentPromptRequired);
        host.Step();
        Assert.Null(GameObject.Find(Gdpr.RunnerName));
    }

    [Fact]
    public void WaitingServicesGoOnOneFrameAfterInitialisationOrOnceThePlayerAnswers()
    {
        var waiter = new GameObject("Waiter").AddComponent<Waiter>();
        Gdpr.HandleResponse("", """{"isgdpr": false}""");
        waiter.Begin();
        Assert.False(waiter.done);
        host.Step();
        Assert.True(waiter.done);

        Prefs.DeleteAll();
        Gdpr.HandleResponse("", """{"isgdpr": true}""");
        var second = new GameObject("Waiter2").AddComponent<Waiter>();
        second.Begin();
        host.RunSeconds(0.2f);
        Assert.False(second.done);
        Gdpr.IsGdprConsentGiven = false;
        host.Step();
        Assert.True(second.done);
        Assert.False(Gdpr.IsGdprConsentGiven);
    }

    [Fact]
    public void ThePromptAsksInTheDialogAndStoresTheAnswer()
    {
        var dialog = new GameObject("Dialog").AddComponent<DialogBox>();
        Gdpr.HandleResponse("", """{"isgdpr": true}""");
        new GameObject("Prompt").AddComponent<ShowGdprPrompt>();
        host.Step();
        host.Step();
        Assert.True(dialog.IsShown);
        Assert.Equal(Sandrift.UI.LocalisationManager.Localise("gdpr_title"), dialog.title);

        dialog.ResponsePositive();
        host.Step();
        Assert.True(Gdpr.DidPromptForGdprConsent);
        Assert.True(Gdpr.IsGdprConsentGiven);
        Assert.True(log.Contains("[ShowGdprPrompt] Applying response (True)"));
    }

    sealed class Waiter : ScriptBehaviour
    {
        public bool done;
        public void Begin() => StartCoroutine(Run());
        System.Collections.IEnumerator Run()
        {
            yield return Gdpr.WaitForConsent();
            done = true;
        }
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
