/*
 * Exercises the bug-report form from opening to the end of a submission, with real HTTP requests
 * to a local server where an endpoint is needed. The constructor wires up the form by hand and
 * replaces the static web and device services, which Dispose puts back. Tests open the form, fill
 * it, submit and then step frames until the submitting flag drops, since the form advances with
 * the host. The remaining tests cover the three-finger developer mode and the button that opens
 * the form.
 */
using System.Net;
using System.Numerics;
using System.Text;
using Sandrift.Engine;
using Sandrift.Engine.Input;
using Sandrift.Engine.Storage;
using Sandrift.Engine.UI;
using Sandrift.Platforms;
using Sandrift.Services;
using Sandrift.Tests.Startup;

namespace Sandrift.Tests.Services;

/// <summary>The bug-report form with its fields, sliders and groups, against a local endpoint.</summary>
public class FeedbackManagerTests : StartupFixture
{
    /// <summary>
    /// Both services are read here, before the constructor body replaces them, so Dispose can
    /// return the ones that were in place.
    /// </summary>
    readonly IWebRequests previousWeb = PlatformServices.Web;
    readonly IDeviceInfo previousDevice = PlatformServices.DeviceInfo;
    readonly FeedbackManager form;
    readonly UIPanel submitGroup, editing, processing;
    readonly GameObject assigneeRow;

    public FeedbackManagerTests()
    {
        Prefs.DeleteAll();
        // Drops any input backend, so touches scripted elsewhere cannot reach the form.
        InputSystem.backend = null;
        PlatformServices.Web = new HttpWebRequests();
        // Fixed device values make the posted fields predictable, for example 3800 becomes "3800
        // MB".
        PlatformServices.DeviceInfo = new LocalDeviceInfo { Model = "Test Phone", ProcessorType = "ARM64", SystemMemoryMB = 3800, GraphicsVersion = "GLES 3.2" };
        var go = new GameObject("Feedback");
        form = go.AddComponent<FeedbackManager>();
        UIInput Field(string n) => new GameObject(n).AddComponent<UIInput>();
        // Gives the slider one step per label, so four labels sit at 0, 1/3, 2/3 and 1.
        FeedbackSlider Slider(string n, params string[] labels)
        {
            var s = new GameObject(n).AddComponent<FeedbackSlider>();
            s.slider = s.gameObject.AddComponent<UISlider>();
            s.slider.numberOfSteps = labels.Length;
            s.values = labels;
            return s;
        }
        form.fromField = Field("From");
        form.summaryField = Field("Summary");
        form.descriptionField = Field("Description");
        form.recreationField = Field("Recreate");
        form.severitySlider = Slider("Severity", "Minor", "Major", "Critical", "Blocker");
        form.frequencySlider = Slider("Frequency", "Once", "Sometimes", "Often", "Always");
        // The recreation field is left out, so an empty one does not block sending.
        form.requiredFields = new[] { form.fromField, form.summaryField, form.descriptionField };
        form.submitButton = new GameObject("Send").AddComponent<UIButton>();
        submitGroup = new GameObject("Send Group").AddComponent<UIPanel>();
        form.submitButtonCanvasGroup = submitGroup;
        editing = new GameObject("Editing").AddComponent<UIPanel>();
        processing = new GameObject("Processing").AddComponent<UIPanel>();
        form.formSubmissionAlphas = new[] { editing };
        form.formProcessingAlphas = new[] { processing };
        form.processingText = new GameObject("Progress").AddComponent<UILabel>();
        assigneeRow = new GameObject("Assignee");
        form.assigneeObject = assigneeRow;
        form.assignees = new[] { "Unassigned", "Ilse", "Marek", "Tomo" };
        form.currentVersionString = "1.0.0";
    }

    public override void Dispose()
    {
        PlatformServices.Web = previousWeb;
        PlatformServices.DeviceInfo = previousDevice;
        InputSystem.backend = null;
        base.Dispose();
    }

    /// <summary>
    /// Called after Open, because opening can write the stored address into the From field.
    /// </summary>
    void Fill()
    {
        form.fromField!.value = "tester@example.org";
        form.summaryField!.value = "Board clips the rock";
        form.descriptionField!.value = "It goes through.";
        form.recreationField!.value = "Ride to 500 m";
    }

    [Fact]
    public void OneEmptyRequiredFieldKeepsTheSendButtonOffAndFaint()
    {
        form.Open();
        Fill();
        form.summaryField!.value = "";
        // The button follows the fields when a frame runs, not at the moment a value is set.
        host.Step();
        Assert.False(form.submitButton!.isEnabled);
        Assert.Equal(0.25f, submitGroup.alpha);
        form.summaryField.value = "x";
        host.Step();
        Assert.True(form.submitButton.isEnabled);
        Assert.Equal(1f, submitGroup.alpha);
    }

    [Fact]
    public void TheReportReachesTheEndpointWithItsThirteenFieldsInOrder()
    {
        using var listener = RawHttpServer.Listen(out int port);
        string? body = null, path = null, query = null;
        var serve = Task.Run(async () =>
        {
            var ctx = await listener.GetContextAsync();
            (path, query) = (ctx.Request.Url!.AbsolutePath, ctx.Request.Url.Query);
            body = new StreamReader(ctx.Request.InputStream).ReadToEnd();
            ctx.Response.OutputStream.Write("ok"u8.ToArray());
            ctx.Response.Close();
        });
        form.endpointHost = $"http://127.0.0.1:{port}";
        form.Open();
        Fill();
        // 2/3 is the third of four positions, which is "Critical".
        form.severitySlider!.slider!.value = 2f / 3f;
        form.severitySlider.Set();
        Assert.Equal("Critical", form.severitySlider.GetValue());
        form.frequencySlider!.slider!.value = 0f;
        form.Submit();
        // Sleeping gives the request real time while the frames move the form on; the round limit
        // keeps a stuck submission from hanging the test.
        for (int i = 0; i < 2000 && form.submitting; i++) { Thread.Sleep(2); host.Step(); }
        // Waits for the server task, so that body, path and query are assigned before they are
        // read.
        serve.Wait(5000);

        Assert.Equal(("/teko/feedback.php", ""), (path, query));
        // The body is split before decoding, because an "&" or "=" inside a value is still escaped
        // at this point and cannot be taken for a separator.
        var names = body!.Split('&').Select(p => p.Split('=')[0]).ToArray();
        Assert.Equal(new[] { "email", "summary", "severity", "frequency", "description", "recreate", "assignee", "version", "model", "cpu", "memory", "graphics", "architecture" }, names);
        var fields = body.Split('&').Select(p => p.Split('=')).ToDictionary(p => p[0], p => WebUtility.UrlDecode(p[1]));
        // The third severity position is posted as 2 but the first frequency position as 1, so the
        // two numbers do not share one offset from the slider index.
        Assert.Equal(("2", "1", "3800 MB", "64-bit", "Unassigned"), (fields["severity"], fields["frequency"], fields["memory"], fields["architecture"], fields["assignee"]));
        Assert.Equal("tester@example.org", Prefs.GetString(FeedbackManager.PlayerEmailKey));
        // After sending, the report text is emptied, while the address stays in the form and in
        // Prefs for the next report.
        Assert.Equal("", form.summaryField!.value);
        Assert.Equal("tester@example.org", form.fromField!.value);
        Assert.False(log.Contains("There was an error posting the bug report"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFailedPostWarnsAndEmptiesTheFormButKeepsTheAddress(bool reset)
    {
        // Covers two kinds of failure, a dropped connection and a complete answer with status 500;
        // both must end in the same warning and the same emptied form.
        using var server = reset ? new RawHttpServer(RawHttpServer.Behaviour.Reset)
            : new RawHttpServer(RawHttpServer.Behaviour.Answer, RawHttpServer.Response("500 Internal Server Error", "no"));
        form.endpointHost = $"http://127.0.0.1:{server.port}";
        form.Open();
        Fill();
        form.Submit();
        for (int i = 0; i < 2000 && form.submitting; i++) { Thread.Sleep(2); host.Step(); }
        Assert.True(log.Contains("There was an error posting the bug report: ", LogLevel.Warning));
        Assert.Equal(("", "tester@example.org"), (form.summaryField!.value, form.fromField!.value));
    }

    [Fact]
    public void AQuickAnswerStillShowsTheProgressForOneAndAHalfSeconds()
    {
        form.Open();
        Fill();
        form.Submit(); // no endpoint: the request fails at once
        // The waits bracket the minimum of 1.5 seconds: 11 frames plus 1.05 seconds stay below it,
        // and a further 0.4 seconds go past it. The two waits make 1.45 seconds, so the 11 frames
        // have to supply the rest.
        host.Run(11);
        Assert.Equal("Submitting bug report..", form.processingText!.text);
        host.RunSeconds(1.05f);
        Assert.True(form.submitting);
        Assert.Equal((0f, 1f), (editing.alpha, processing.alpha));
        host.RunSeconds(0.4f);
        Assert.False(form.submitting);
        Assert.Equal((1f, 0f), (editing.alpha, processing.alpha));
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(2, false)]
    public void ThreeFingersTurnDeveloperModeOnTwoDoNot(int fingers, bool developer)
    {
        form.Open();
        // Hidden by hand first, so the row can be visible at the end only if developer mode turned
        // it on.
        assigneeRow.SetActive(false);
        var input = new ScriptedInput();
        // The fingers all go down at time 0, side by side at X 100, 150 and 200, so they are held
        // together.
        for (int f = 0; f < fingers; f++) input.TouchDown(0, f, new Vector2(100 + 50 * f, 100));
        input.Install();
        host.Run(3);
        Assert.Equal(developer ? 1 : 0, Prefs.GetInt(FeedbackManager.DeveloperModeKey, 0));
        Assert.Equal(developer, assigneeRow.ActiveSelf);
    }

    [Fact]
    public void AFeedbackButtonHidesOnWakeUpAndItsClickOpensTheFormOnce()
    {
        var row = new GameObject("Debug Row");
        var button = new GameObject("Feedback Button");
        button.transform.SetParent(row.transform, false);
        // Inactive until its parent row is assigned, because the button hides that row as it wakes
        // up.
        button.SetActive(false);
        var b = button.AddComponent<FeedbackButton>();
        b.parent = row;
        button.SetActive(true);
        Assert.False(row.ActiveSelf);

        // Stored after the form was created, so finding it in the field shows that opening reads
        // the address.
        Prefs.SetString(FeedbackManager.PlayerEmailKey, "last@example.org");
        row.SetActive(true);
        b.OnClick();
        Assert.True(form.isActive);
        Assert.Equal("last@example.org", form.fromField!.value);
        // A second click on an open form must leave it alone; reopening would put the stored
        // address over the typed text.
        form.fromField.value = "changed";
        b.OnClick();
        Assert.Equal("changed", form.fromField.value);
        form.Close();
        Assert.False(form.isActive);
    }
}
