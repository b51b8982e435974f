/*
 * Checks how the consent state is settled, stored and asked for. An answer reaches Gdpr either
 * directly through HandleResponse or over HTTP from a local server, and it ends as a stored number
 * in Prefs that decides whether the player must be prompted. Gdpr keeps static state beside those
 * Prefs, so both are cleared before each test and the service address is put back afterwards. Web
 * checks, waiting coroutines and the prompt advance with the frames the test steps by hand, so
 * results are read after stepping the host.
 */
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
    /// <summary>
    /// Field initialisers run before the constructor body and xUnit creates a new instance per
    /// test, so this holds the address from before the test changed it.
    /// </summary>
    readonly string previousUrl = Gdpr.serviceUrl;

    public ConsentTests()
    {
        // Both resets are needed: a stored answer would settle Initialize without a request, and
        // the static state would carry over from the test before.
        Prefs.DeleteAll();
        Gdpr.ResetState();
    }

    public override void Dispose()
    {
        Gdpr.serviceUrl = previousUrl;
        base.Dispose();
    }

    /// <summary>
    /// A readable answer without the flag counts as false, so {} stores 0, while an error, empty
    /// text or unreadable text stores 1 and leads to the prompt. Where consent does not apply, it
    /// reads as given.
    /// </summary>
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
        // The default of -1 tells a missing key from a stored 0.
        Assert.Equal(stored, Prefs.GetInt(Gdpr.isApplicableKey, -1));
        Assert.Equal(prompt, Gdpr.IsConsentPromptRequired);
        Assert.Equal(!prompt, Gdpr.IsGdprConsentGiven);
    }

    [Fact]
    public void WithoutAConsentServiceNothingLeavesTheMachineAndThePlayerIsAsked()
    {
        // The static web service is swapped just for the Initialize call and restored in finally,
        // before the assertions, so a failing check cannot leave the counter installed.
        var web = new CountingWeb();
        var previousWeb = Sandrift.Platforms.PlatformServices.Web;
        Sandrift.Platforms.PlatformServices.Web = web;
        try
        {
            Gdpr.serviceUrl = "";
            Gdpr.Initialize();
        }
        finally { Sandrift.Platforms.PlatformServices.Web = previousWeb; }

        Assert.Equal(0, web.requests);
        Assert.True(Gdpr.IsInitialized);
        Assert.Null(GameObject.Find(Gdpr.RunnerName));
        Assert.Equal(1, Prefs.GetInt(Gdpr.isApplicableKey, -1));
        Assert.True(Gdpr.IsConsentPromptRequired);
        Assert.Single(log.Entries, e => e.Message.StartsWith("[GDPR] No consent service", StringComparison.Ordinal) && e.Message.Contains("local"));
        Assert.True(log.Contains("[GDPR] Initialization complete. IsApplicable = True", LogLevel.Info));
        // A missing service address is a normal setup, so it must not leave a warning or an error.
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
        // The answer is told in words on one line, not copied into the log.
        Assert.Single(log.Entries, e => e.Message == "[GDPR] isgdpr responded: consent applies");
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains('{') || e.Message.Contains('\n'));
    }

    [Fact]
    public void AFailingServiceIsAnErrorLineAndConsentApplies()
    {
        Gdpr.HandleResponse("Name or service not known (consent.example:443)", "");
        Assert.Equal(1, Prefs.GetInt(Gdpr.isApplicableKey, -1));
        var line = Assert.Single(log.Entries, e => e.Level != LogLevel.Info);
        Assert.Equal((LogLevel.Error, "[GDPR] isgdpr failed: Name or service not known (consent.example:443)"), (line.Level, line.Message));
    }

    [Fact]
    public void AStoredAnswerSettlesTheStateWithoutTheNetwork()
    {
        Prefs.SetInt(Gdpr.isApplicableKey, 0);
        Gdpr.serviceUrl = "http://127.0.0.1:1/isgdpr";
        Gdpr.Initialize();
        // True right after Initialize with no frame stepped, so the state came from the stored 0
        // and not from the address.
        Assert.True(Gdpr.IsInitialized);
        Assert.Null(GameObject.Find(Gdpr.RunnerName));
    }

    [Fact]
    public void TheWebCheckRunsOnAHiddenRunnerAndStoresTheAnswer()
    {
        using var listener = RawHttpServer.Listen(out int port);
        // The answer is served from another thread because the test thread has to keep stepping
        // frames for the web check to progress.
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
        // The sleep gives the socket real time, which stepping frames alone would not; the limit
        // of 500 rounds ends the loop if no answer comes.
        for (int i = 0; i < 500 && !Gdpr.IsInitialized; i++) { host.Step(); Thread.Sleep(2); }

        Assert.True(Gdpr.IsInitialized);
        Assert.True(Gdpr.IsConsentPromptRequired);
        // One more frame lets the removal of the runner take effect before it is looked up.
        host.Step();
        Assert.Null(GameObject.Find(Gdpr.RunnerName));
    }

    /// <summary>
    /// Each row holds a label, the raw response, the number to be stored and the start of the
    /// expected error, where empty text means no fault. The 500 row carries a valid "false" that
    /// the status must overrule, and the large row puts 1,048,576 spaces before valid JSON, so its
    /// size alone gets it refused.
    /// </summary>
    public static IEnumerable<object[]> ServiceAnswers() => new[]
    {
        new object[] { "false", RawHttpServer.Response("200 OK", """{"isgdpr": false}"""), 0, "" },
        new object[] { "empty object", RawHttpServer.Response("200 OK", "{}"), 0, "" },
        new object[] { "text for a flag", RawHttpServer.Response("200 OK", """{"isgdpr": "yes"}"""), 1, "[GDPR] isgdpr answer could not be read" },
        new object[] { "an array", RawHttpServer.Response("200 OK", "[1]"), 1, "[GDPR] isgdpr answer could not be read" },
        new object[] { "server error", RawHttpServer.Response("500 Internal Server Error", """{"isgdpr": false}"""), 1, "[GDPR] isgdpr failed: HTTP 500" },
        new object[] { "redirect elsewhere", RawHttpServer.Response("301 Moved Permanently", "", "Location: https://consent.elsewhere.example/isgdpr\r\n"), 1, "[GDPR] isgdpr failed: HTTP 301" },
        new object[] { "1 MB body", RawHttpServer.Response("200 OK", new string(' ', 1 << 20) + """{"isgdpr": false}"""), 1, "[GDPR] isgdpr failed: answer too large" },
        new object[] { "long text", RawHttpServer.Response("200 OK", new string('x', 2000)), 1, "[GDPR] isgdpr answer could not be read" },
        new object[] { "forged line", RawHttpServer.Response("200 OK", "\r\nERROR x"), 1, "[GDPR] isgdpr answer could not be read" },
    };

    [Theory]
    [MemberData(nameof(ServiceAnswers))]
    public void TheServicesAnswerIsStoredAndEveryFaultMakesConsentApplicable(string situation, byte[] answer, int stored, string errorStart)
    {
        using var server = new RawHttpServer(RawHttpServer.Behaviour.Answer, answer);
        RunWebCheck(server.url);

        Assert.True(Gdpr.IsInitialized, situation);
        Assert.Equal(stored, Prefs.GetInt(Gdpr.isApplicableKey, -1));
        // A single connection shows that a faulty answer is not followed by a retry.
        Assert.Equal(1, server.Connections);
        var faults = log.Entries.Where(e => e.Level != LogLevel.Info).ToList();
        if (errorStart.Length == 0) Assert.Empty(faults);
        else Assert.Equal(LogLevel.Error, Assert.Single(faults, e => e.Message.StartsWith(errorStart, StringComparison.Ordinal)).Level);
        // Nothing of the body reaches the log: each line is one line of our own words.
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains('\n') || e.Message.Contains('\r') || e.Message.Contains('{')
            || e.Message.Contains("ERROR x") || e.Message.Contains("xxxx") || e.Message.Contains("yes"));
        if (errorStart.Length == 0) Assert.Single(log.Entries, e => e.Message == "[GDPR] isgdpr responded: consent does not apply");
    }

    [Fact]
    public void AResetConnectionMakesConsentApplicable()
    {
        using var server = new RawHttpServer(RawHttpServer.Behaviour.Reset);
        RunWebCheck(server.url);
        Assert.Equal(1, Prefs.GetInt(Gdpr.isApplicableKey, -1));
        // The wording after the prefix comes from the network layer and may differ between
        // systems, so only the start is compared.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("[GDPR] isgdpr failed: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Runs one whole web check and steps until Gdpr is settled, for at most 3000 rounds of at
    /// least 2 ms, about six seconds. The extra frame lets the runner disappear; a check that never
    /// finishes ends the loop and shows up in the assertions that follow.
    /// </summary>
    void RunWebCheck(string url)
    {
        Gdpr.serviceUrl = url;
        Gdpr.Initialize();
        for (int i = 0; i < 3000 && !Gdpr.IsInitialized; i++) { host.Step(); Thread.Sleep(2); }
        host.Step();
        Assert.Null(GameObject.Find(Gdpr.RunnerName));
    }

    [Fact]
    public void WaitingServicesGoOnOneFrameAfterInitialisationOrOnceThePlayerAnswers()
    {
        var waiter = new GameObject("Waiter").AddComponent<Waiter>();
        Gdpr.HandleResponse("", """{"isgdpr": false}""");
        // The state is already settled here, yet the wait still takes one frame, so a caller
        // cannot count on going on at once.
        waiter.Begin();
        Assert.False(waiter.done);
        host.Step();
        Assert.True(waiter.done);

        // Clears what the first half stored before the second half starts with consent that
        // applies and no answer given.
        Prefs.DeleteAll();
        Gdpr.HandleResponse("", """{"isgdpr": true}""");
        var second = new GameObject("Waiter2").AddComponent<Waiter>();
        second.Begin();
        host.RunSeconds(0.2f);
        Assert.False(second.done);
        // A refusal releases the waiter as well: it waits for an answer, not for a yes.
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
        // The dialog is expected after two frames, not directly after the prompt is added.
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

    [Fact]
    public void AfterAnAnswerOnlyTheSettingsButtonAsksAgainAndItsAnswerIsStored()
    {
        var dialog = new GameObject("Dialog").AddComponent<DialogBox>();
        Gdpr.HandleResponse("", """{"isgdpr": true}""");
        // With an answer already stored, neither the start of this prompt nor a click on it may
        // open the dialog, as its trigger is left at the default.
        Gdpr.IsGdprConsentGiven = true;
        var onStart = new GameObject("Prompt").AddComponent<ShowGdprPrompt>();
        host.Step();
        host.Step();
        onStart.OnClick();
        host.Step();
        Assert.False(dialog.IsShown);

        var button = new GameObject("Settings");
        // Kept inactive until the trigger is set, so the prompt wakes up as a button and not with
        // its default trigger.
        button.SetActive(false);
        button.AddComponent<ShowGdprPrompt>().Trigger = ShowGdprPrompt.PromptTrigger.OnClick;
        button.SetActive(true);
        host.Step();
        Assert.False(dialog.IsShown);
        button.GetComponent<ShowGdprPrompt>()!.OnClick();
        host.Step();
        Assert.True(dialog.IsShown);
        dialog.ResponseNegative();
        host.Step();
        // The refusal is stored as 0; a default of -1 would show an answer that was never written.
        Assert.Equal(0, Prefs.GetInt(Gdpr.consentKey, -1));
        Assert.False(Gdpr.IsGdprConsentGiven);
    }

    [Fact]
    public void APromptStartedBeforeTheDialogBoxExistsWaitsForIt()
    {
        Gdpr.HandleResponse("", """{"isgdpr": true}""");
        new GameObject("Prompt").AddComponent<ShowGdprPrompt>();
        // The prompt runs for 0.2 seconds with no dialog box present, and must neither give up nor
        // log a warning during that time.
        host.RunSeconds(0.2f);
        var dialog = new GameObject("Dialog").AddComponent<DialogBox>();
        host.Step();
        host.Step();
        Assert.True(dialog.IsShown);
        Assert.True(log.Contains("[ShowGdprPrompt] Prompting for consent", LogLevel.Info));
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info && e.Message.StartsWith("[ShowGdprPrompt]", StringComparison.Ordinal));
    }

    /// <summary>
    /// Counts requests and passes them on to the real HTTP client, so an unexpected request would
    /// still be carried out as well as counted.
    /// </summary>
    sealed class CountingWeb : Sandrift.Platforms.IWebRequests
    {
        public int requests;
        public Sandrift.Platforms.WebRequestOperation Get(string url, TimeSpan timeout) { requests++; return new Sandrift.Platforms.HttpWebRequests().Get(url, timeout); }
        public Sandrift.Platforms.WebRequestOperation PostForm(string url, IReadOnlyDictionary<string, string> fields, TimeSpan timeout, IReadOnlyDictionary<string, string>? headers = null) { requests++; return new Sandrift.Platforms.HttpWebRequests().PostForm(url, fields, timeout, headers); }
    }

    /// <summary>
    /// Its flag turns true when the coroutine gets past WaitForConsent; Begin is separate so that
    /// the test chooses the moment the wait starts.
    /// </summary>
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
}
