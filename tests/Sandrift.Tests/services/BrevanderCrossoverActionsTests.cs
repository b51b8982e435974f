/*
 * Drives the crossover panel from its first showing to the end of a mailing-list sign-up, over
 * real HTTP to a server on the local machine. The constructor installs the package query, the web
 * client and the link settings and builds the widgets; Panel() then wires them up and switches the
 * panel on. A sign-up test sets the host, marks the game as installed, fills the input and starts
 * the sign-up, and Run() steps the game until the request ends. Results are read from which
 * objects are active, from the dialog and from the log.
 */
using System.Net;
using System.Text;
using Sandrift.Engine;
using Sandrift.Engine.UI;
using Sandrift.Platforms;
using Sandrift.Services;
using Sandrift.Tests.Startup;
using Sandrift.UI;

namespace Sandrift.Tests.Services;

/// <summary>The crossover page: installed check, store buttons or sign-up, and the sign-up against a local server.</summary>
public class BrevanderCrossoverActionsTests : StartupFixture
{
    readonly LocalPackageQuery packages = new();
    /// <summary>
    /// Read before the constructor body installs the local query, so that Dispose can put the
    /// earlier one back; the web service below is kept in the same way.
    /// </summary>
    readonly IPackageQuery previousPackages = PlatformServices.Packages;
    readonly IWebRequests previousWeb = PlatformServices.Web;
    readonly DialogBox dialog;
    readonly GameObject store, email, form, check, thanks;
    readonly UILabel sub;
    readonly UIInput input;

    public BrevanderCrossoverActionsTests()
    {
        PlatformServices.Packages = packages;
        PlatformServices.Web = new HttpWebRequests();
        // No mailing-list host is given here. Tests that need a server add one, and the last test
        // depends on its absence.
        StoreLinkSettings.Current = new StoreLinkSettings
        {
            brevanderPackage = "studio.sibling.game",
            mailingListAccount = "0123456789abcdef012345678",
            mailingListId = "abcdef0123",
        };
        dialog = new GameObject("Dialog").AddComponent<DialogBox>();
        store = new GameObject("Store Button");
        email = new GameObject("Email Group");
        form = new GameObject("Form");
        // The form sits under the email group, so it is hidden along with the group when the store
        // buttons are shown.
        form.transform.SetParent(email.transform, false);
        input = form.AddComponent<UIInput>();
        check = new GameObject("Check");
        check.SetActive(false);
        thanks = new GameObject("Thanks");
        thanks.SetActive(false);
        sub = new GameObject("Sub").AddComponent<UILabel>();
    }

    public override void Dispose()
    {
        PlatformServices.Packages = previousPackages;
        PlatformServices.Web = previousWeb;
        StoreLinkSettings.Current = null!;
        base.Dispose();
    }

    /// <summary>
    /// The fields are filled while the object is inactive, because switching it on runs the
    /// installed check and uses them at once. For the same reason a test must add the installed
    /// package before calling this.
    /// </summary>
    BrevanderCrossoverActions Panel()
    {
        var go = new GameObject("Crossover Panel");
        go.SetActive(false);
        var a = go.AddComponent<BrevanderCrossoverActions>();
        (a.subLabel, a.appStoreButtons, a.emailGroup, a.emailSignUpObject, a.emailCheckmark, a.emailThanksObject) = (sub, new[] { store }, email, form, check, thanks);
        go.SetActive(true);
        return a;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void InstalledShowsTheSignUpAndItsTaglineElseTheStoreButtons(bool installed)
    {
        if (installed) packages.installed.Add("studio.sibling.game");
        Panel();
        // The two groups exclude each other: exactly one of them is active in either case.
        Assert.Equal((installed, !installed), (email.ActiveSelf, store.ActiveSelf));
        if (installed) Assert.Equal(LocalisationManager.Localise("crossover_emailsignup_tagline"), sub.text);
    }

    [Fact]
    public void AShowingWithEverythingSwitchedOnKeepsTheFormUntilASignUpSucceedsAndTheThanksAfter()
    {
        using var server = new RawHttpServer(RawHttpServer.Behaviour.Answer, RawHttpServer.Response("200 OK", "Subscription Confirmed"));
        StoreLinkSettings.Current.mailingListHost = $"http://127.0.0.1:{server.port}";
        packages.installed.Add("studio.sibling.game");
        var a = Panel();
        // A screen shows with every object under it switched on, the thanks included.
        void Reshow()
        {
            // Switching off and on makes the panel set itself up again, with its parts all
            // switched on in between, so it cannot rely on the state they were left in.
            a.gameObject.SetActive(false);
            foreach (var o in new[] { form, check, thanks }) o.SetActive(true);
            a.gameObject.SetActive(true);
        }
        Reshow();
        Assert.Equal((true, false, false), (form.ActiveSelf, check.ActiveSelf, thanks.ActiveSelf));

        input.value = "rider@example.org";
        a.SignUpForMailingList();
        // The request must finish before the panel is shown again, as it is the success that swaps
        // the form for the check mark and the thanks.
        Run(a);
        Reshow();
        Assert.Equal((false, true, true), (form.ActiveSelf, check.ActiveSelf, thanks.ActiveSelf));
    }

    [Fact]
    public void AFailingPlatformQueryIsLoggedAndReadsAsNotInstalled()
    {
        packages.failure = new InvalidOperationException("no activity");
        // An exception from the platform does not reach the caller: it turns into false, and its
        // message goes to the error log.
        Assert.False(BrevanderChecker.IsBrevanderInstalled());
        Assert.True(log.Contains("[BrevanderChecker]", LogLevel.Error));
        Assert.True(log.Contains("no activity", LogLevel.Error));
    }

    /// <summary>
    /// The sleep gives the request real time to travel and each step lets the panel notice its
    /// progress. The loop gives up after 2000 rounds, at least 10 s, so a lost request fails the
    /// test's checks and does not hang it.
    /// </summary>
    void Run(BrevanderCrossoverActions a)
    {
        host.Step();
        for (int i = 0; i < 2000 && a.sending; i++) { Thread.Sleep(5); host.Step(); }
        host.Step();
    }

    [Fact]
    public void TheSignUpPostsTheFormWithItsHeadersAndAnyOkAnswerThanks()
    {
        using var listener = RawHttpServer.Listen(out int port);
        // Filled by the server task and read after waiting for it.
        string? query = null, accept = null, body = null, path = null;
        // The starting values here would fail the checks below, so a request that never arrived
        // cannot pass.
        long length = -1;
        bool chunked = true;
        var serve = Task.Run(async () =>
        {
            var ctx = await listener.GetContextAsync();
            (path, query, accept, length, chunked) = (ctx.Request.Url!.AbsolutePath, ctx.Request.Url.Query, ctx.Request.Headers["Accept"], ctx.Request.ContentLength64, ctx.Request.Headers["Transfer-Encoding"] != null);
            body = new StreamReader(ctx.Request.InputStream).ReadToEnd();
            // The answer holds no word of success, so passing shows that the OK status is what
            // counts and not the text.
            var bytes = Encoding.UTF8.GetBytes("<html>whatever</html>");
            ctx.Response.OutputStream.Write(bytes);
            ctx.Response.Close();
        });
        StoreLinkSettings.Current.mailingListHost = $"http://127.0.0.1:{port}";
        packages.installed.Add("studio.sibling.game");
        var a = Panel();
        input.value = "rider@example.org";
        a.SignUpForMailingList();
        // The input is emptied by the call itself, before the answer is known.
        Assert.Equal("", input.value);
        Run(a);
        // Makes sure the server has stored all it saw before the checks read it, and waits no
        // longer than 5 s.
        serve.Wait(5000);

        Assert.Equal("/subscribe/post", path);
        Assert.Equal("?u=0123456789abcdef012345678&id=abcdef0123", query);
        Assert.Equal("*/*", accept);
        Assert.False(chunked);
        // The @ sign is percent-encoded, and the second field, sent empty, is named from the
        // account and list ids joined by underscores.
        Assert.Equal("EMAIL=rider%40example.org&b_0123456789abcdef012345678_abcdef0123=", body);
        // The encoded body is plain ASCII, so its count of characters equals the count of bytes in
        // the length header.
        Assert.Equal(body!.Length, length);
        Assert.False(form.ActiveSelf);
        Assert.True(check.ActiveSelf && thanks.ActiveSelf);
        Assert.False(dialog.IsShown);
        // The address is personal data and must not appear in a log message.
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("rider@example.org"));
    }

    /// <summary>
    /// Each row brings its own server: one refuses with a 500 although its text reads like a
    /// success, one resets the connection, and one answers OK with 1 &lt;&lt; 20 = 1,048,576
    /// characters and no length header, so the size shows only while reading.
    /// </summary>
    public static IEnumerable<object[]> Failures() => new[]
    {
        new object[] { new RawHttpServer(RawHttpServer.Behaviour.Answer, RawHttpServer.Response("500 Internal Server Error", "Subscription Confirmed")) },
        new object[] { new RawHttpServer(RawHttpServer.Behaviour.Reset) },
        new object[] { new RawHttpServer(RawHttpServer.Behaviour.Answer, Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n" + new string('x', 1 << 20))) },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AnErrorStatusAResetOrAnOversizedAnswerShowsTheErrorDialogAndKeepsTheForm(RawHttpServer server)
    {
        // The server was made with the test data, so the test that receives it also has to close
        // it.
        using var _ = server;
        StoreLinkSettings.Current.mailingListHost = $"http://127.0.0.1:{server.port}";
        packages.installed.Add("studio.sibling.game");
        var a = Panel();
        input.value = "rider@example.org";
        a.SignUpForMailingList();
        Run(a);

        Assert.True(dialog.IsShown);
        Assert.Equal(LocalisationManager.Localise("crossover_emailsignup_error_title"), dialog.title);
        Assert.Equal(("OK", "Cancel"), (dialog.buttonPositive, dialog.buttonNegative));
        // The form stays, so the player can try again, and the thanks must not show for a failed
        // attempt.
        Assert.True(form.ActiveSelf);
        Assert.False(thanks.ActiveSelf);

        dialog.ResponsePositive();   // the notice's OK closes it: nobody else waits on its answer
        // Gives the dialog time to close after its answer.
        host.RunSeconds(1f);
        Assert.False(dialog.IsShown);
    }

    [Fact]
    public void WithoutAServiceTheSignUpFailsAtOnce()
    {
        packages.installed.Add("studio.sibling.game");
        var a = Panel();
        input.value = "rider@example.org";
        a.SignUpForMailingList();
        // One frame is enough here: with no host configured there is no answer to wait for, and
        // the error dialog comes up straight away.
        host.Step();
        Assert.True(dialog.IsShown);
        Assert.True(log.Contains("no mailing-list service is configured"));
    }
}
