/*
 * Runs a modal form from opening to posted report. Open prepares the assignee list, clears the
 * inputs, shows the child objects and asks the camera for blur; from then on Update fades the form
 * in and enables the submit button while the required fields are filled. Submit starts a coroutine
 * that remembers the e-mail, collects the fields, posts them and swaps the form for a progress
 * text until the answer or timeout arrives. The coroutine then logs a failure, if there was one,
 * and clears the form for another report. The isActive and submitting flags keep these paths from
 * overlapping.
 */
using System.Collections;
using System.Globalization;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Input;
using Sandrift.Engine.Storage;
using Sandrift.Engine.UI;
using Sandrift.Platforms;
using Sandrift.Rendering;
using Sandrift.Rider;
using Sandrift.UI;

namespace Sandrift.Services;

/// <summary>
/// The testers' bug-report form: e-mail, summary, severity and frequency, description, steps and (in
/// developer mode) an assignee, posted with the device's details to the bug-report endpoint.
/// </summary>
public class FeedbackManager : Singleton<FeedbackManager>
{
    public const string DeveloperModeKey = "FeedbackDeveloperMode";
    public const string PlayerEmailKey = "PlayerEmail";
    public const string EndpointPath = "/teko/feedback.php";
    /// <summary>Longest text sent in one field.</summary>
    public const int MaxFieldLength = 254;
    /// <summary>The progress state shows at least this long, in unscaled seconds.</summary>
    public const float MinimumProgressSeconds = 1.5f;
    public static readonly TimeSpan PostTimeout = TimeSpan.FromSeconds(10);

    public UIInput? fromField;
    public UIInput? summaryField;
    public FeedbackSlider? severitySlider;
    public FeedbackSlider? frequencySlider;
    public UIInput? descriptionField;
    public UIInput? recreationField;
    public FeedbackDropdown? assigneeField;
    public UIInput[] requiredFields = Array.Empty<UIInput>();
    public UIButton? submitButton;
    public UIPanel? submitButtonCanvasGroup;
    public GameObject? assigneeObject;
    /// <summary>
    /// Order matters: SetAssignee uses the drop-down's index to look a name up here, and entry 0 is
    /// the default after a reset.
    /// </summary>
    public string[] assignees = { "Unassigned" };
    [NonSerialized] public string assignee = "";
    public UIPanel? canvasGroup;
    /// <summary>
    /// Two sets of panels take turns: these are visible while the form is filled in, the processing
    /// ones while a report is being sent.
    /// </summary>
    public UIPanel[] formSubmissionAlphas = Array.Empty<UIPanel>();
    public UIPanel[] formProcessingAlphas = Array.Empty<UIPanel>();
    public UILabel? processingText;
    public string[] progressStrings = { "Submitting bug report.", "Submitting bug report..", "Submitting bug report..." };
    /// <summary>
    /// Made once and then kept; opening and closing only change its scale between 1 and 0.
    /// </summary>
    [NonSerialized] public Blur.BlurRequest? blurRequest;
    public GameObject[] children = Array.Empty<GameObject>();
    public string currentVersionString = "";
    public float fadeSpeed = 2f;
    public Curve alphaCurve = Curve.EaseInOut(0f, 0f, 1f, 1f);
    [NonSerialized] public float alphaTarget;
    [NonSerialized] public float alphaValue;
    [NonSerialized] public bool isActive;
    /// <summary>
    /// Set for the whole run of SubmitForm; it blocks a second post and keeps the submit button
    /// disabled.
    /// </summary>
    [NonSerialized] public bool submitting;
    [NonSerialized] public bool init;
    /// <summary>The bug-report endpoint's HTTPS origin; empty: no endpoint, every report fails at once.</summary>
    public string endpointHost = "";

    /// <summary>
    /// The form of the scene's manager is open (it is modal: the keys bound to the screens behind it
    /// wait). Reads the manager stored at its wake-up, so asking every frame searches nothing.
    /// </summary>
    public static bool FormOpen => _instance is not null && _instance && _instance.isActive;

    protected override void Awake()
    {
        base.Awake();
        // The form's sprites draw from the switchable UI atlases, as every screen's do.
        ScreenAtlases.Bind(gameObject);
    }

    public void Open()
    {
        if (isActive) return;
        // Init has to come before Reset: Reset refreshes the drop-down's label, which stays blank
        // while the drop-down has no entries.
        Init();
        Reset();
        isActive = true;
        foreach (var c in children) if (c) c.SetActive(true);
        alphaTarget = 1f;
        var cam = CameraScript.Instance;
        var blur = cam ? cam!.blur : null;
        if (blur)
        {
            blurRequest ??= blur!.MakeRequest(gameObject);
            if (blurRequest != null) blurRequest.scale = 1f;
        }
    }

    public void Init()
    {
        if (init) return;
        init = true;
        if (assigneeObject) assigneeObject!.SetActive(Prefs.GetInt(DeveloperModeKey, 0) == 1);
        // The drop-down lists the assignees unless the layout gave it entries of its own.
        if (assigneeField && assigneeField!.options.Length == 0) assigneeField.options = (string[])assignees.Clone();
    }

    public void Reset()
    {
        if (fromField) fromField!.value = Prefs.GetString(PlayerEmailKey, "");
        if (summaryField) summaryField!.value = "";
        if (descriptionField) descriptionField!.value = "";
        if (recreationField) recreationField!.value = "";
        if (severitySlider) severitySlider!.Reset();
        if (frequencySlider) frequencySlider!.Reset();
        if (assigneeField)
        {
            // Set directly and not through Select, so the listeners are not called; the assignee
            // is therefore set to the first name further down.
            assigneeField!.value = 0;
            assigneeField.RefreshShownValue();
        }
        // Restarts the fade. After a report the panel is normally already at its target alpha, so
        // nothing visible changes.
        alphaValue = 0f;
        assignee = assignees.Length > 0 ? assignees[0] : "";
    }

    public void Close()
    {
        if (!isActive) return;
        isActive = false;
        foreach (var c in children) if (c) c.SetActive(false);
        alphaTarget = 0f;
        if (blurRequest != null) blurRequest.scale = 0f;
    }

    public void SetAssignee()
    {
        int i = assigneeField ? assigneeField!.value : 0;
        // The unsigned comparison rejects negative and too large indices in one test: -1 becomes
        // 4294967295. The earlier assignee then stays.
        if ((uint)i < (uint)assignees.Length) assignee = assignees[i];
    }

    protected override void Update()
    {
        if (!isActive) return;
        // Unscaled time keeps the fade running when the game is paused. At a fadeSpeed of 2 it
        // takes about half a second; the last step may overshoot 1 for a frame before it is set
        // back.
        if (alphaValue < 1f) alphaValue += Time.UnscaledDeltaTime * fadeSpeed;
        else alphaValue = 1f;
        // The blend starts from the panel's present alpha, not from 0, so the steps add up and the
        // panel nears its target sooner than the curve alone would give.
        if (canvasGroup) canvasGroup!.alpha = Mathx.Lerp(canvasGroup.alpha, alphaTarget, alphaCurve.Evaluate(alphaValue));
        CheckSubmit();
        // Three fingers turn developer mode on for good; a mouse is one touch, so it never does.
        if (InputSystem.touchCount > 2 && Prefs.GetInt(DeveloperModeKey, 0) != 1)
        {
            // Init has already run and will not look at the preference again, so the assignee row
            // must be shown here.
            if (assigneeObject) assigneeObject!.SetActive(true);
            Prefs.SetInt(DeveloperModeKey, 1);
            Prefs.Save();
        }
    }

    public void CheckSubmit()
    {
        bool ready = !submitting;
        // An unassigned entry counts as unfilled and keeps the button off; an empty array asks for
        // nothing. Text of spaces counts as filled.
        foreach (var f in requiredFields)
            if (!f || string.IsNullOrEmpty(f.value)) { ready = false; break; }
        if (submitButton) submitButton!.isEnabled = ready;
        if (submitButtonCanvasGroup) submitButtonCanvasGroup!.alpha = ready ? 1f : 0.25f;
    }

    public void Submit() => StartCoroutine(SubmitForm());

    static string Text(UIInput? field)
    {
        string v = field ? field!.value ?? "" : "";
        // Cuts by UTF-16 units: 300 become 254.
        return v.Length > MaxFieldLength ? v[..MaxFieldLength] : v;
    }

    /// <summary>
    /// The invariant culture keeps a point as decimal separator whatever the device's language.
    /// </summary>
    static string Number(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The report's fields, in the endpoint's order.</summary>
    public List<KeyValuePair<string, string>> BuildForm()
    {
        var device = PlatformServices.DeviceInfo;
        // Severity is sent from 0 but frequency from 1: both sliders at their first position give
        // "0" and "1", as do missing sliders. The architecture is that of the running process,
        // taken from its pointer size.
        return new List<KeyValuePair<string, string>>
        {
            new("email", Text(fromField)),
            new("summary", Text(summaryField)),
            new("severity", Number(severitySlider ? severitySlider!.Value : 0f)),
            new("frequency", Number((frequencySlider ? frequencySlider!.Value : 0f) + 1f)),
            new("description", Text(descriptionField)),
            new("recreate", Text(recreationField)),
            new("assignee", assignee),
            new("version", currentVersionString),
            new("model", device.Model),
            new("cpu", device.ProcessorType),
            new("memory", device.SystemMemoryMB.ToString(CultureInfo.InvariantCulture) + " MB"),
            new("graphics", device.GraphicsVersion),
            new("architecture", IntPtr.Size == 4 ? "32-bit" : "64-bit"),
        };
    }

    public IEnumerator SubmitForm()
    {
        if (submitting || !isActive) yield break;
        // Set before the first yield, so a second call finds it and ends at once.
        submitting = true;
        // Saved before the post, whatever its outcome, because the closing Reset fills the e-mail
        // field from this preference.
        Prefs.SetString(PlayerEmailKey, Text(fromField));
        Prefs.Save();
        var form = BuildForm();
        WebRequestOperation? op = null;
        // With a blank host op stays null and nothing is sent. Trailing slashes are trimmed
        // because the path brings its own.
        if (!string.IsNullOrWhiteSpace(endpointHost))
            op = PlatformServices.Web.PostForm(endpointHost.TrimEnd('/') + EndpointPath, new OrderedForm(form), PostTimeout);
        Log.Info("[FeedbackManager] Sending a bug report", this);
        foreach (var g in formSubmissionAlphas) if (g) g.alpha = 0f;
        foreach (var g in formProcessingAlphas) if (g) g.alpha = 1f;
        int tick = 0, index = 0;
        float waited = 0f;
        // Waits for both the request and the minimum time; without a request the minimum time
        // alone decides.
        while ((op != null && !op.isDone) || waited < MinimumProgressSeconds)
        {
            tick++;
            waited += Time.UnscaledDeltaTime;
            // Counts frames, not seconds: the text changes on each eleventh frame, first to entry
            // 1, and wraps round after the last entry.
            if (tick > 10)
            {
                tick = 0;
                index = progressStrings.Length == 0 ? 0 : (index + 1) % progressStrings.Length;
                if (processingText && progressStrings.Length > 0) processingText!.text = progressStrings[index];
            }
            yield return null;
        }
        foreach (var g in formSubmissionAlphas) if (g) g.alpha = 1f;
        foreach (var g in formProcessingAlphas) if (g) g.alpha = 0f;
        // The first matching case wins: no request, then the request's own error text, then
        // success as an empty string, and last the bare status, such as "HTTP 500".
        string error = op == null ? "no bug-report endpoint is configured" : op.error.Length > 0 ? op.error : op.succeeded ? "" : "HTTP " + op.status;
        if (error.Length > 0) Log.Warning("[FeedbackManager] There was an error posting the bug report: " + error, this);
        submitting = false;
        // Runs after success and failure alike; with the required fields emptied, the next
        // CheckSubmit disables the button again.
        Reset();
    }

    /// <summary>A read-only dictionary view that keeps the fields in the order they were built.</summary>
    sealed class OrderedForm : IReadOnlyDictionary<string, string>
    {
        readonly List<KeyValuePair<string, string>> items;
        /// <summary>
        /// Keeps the caller's list without copying it, so the list must not change while the
        /// request may still read it.
        /// </summary>
        public OrderedForm(List<KeyValuePair<string, string>> items) => this.items = items;
        public string this[string key] => items.First(kv => kv.Key == key).Value;
        public IEnumerable<string> Keys => items.Select(kv => kv.Key);
        public IEnumerable<string> Values => items.Select(kv => kv.Value);
        public int Count => items.Count;
        public bool ContainsKey(string key) => items.Any(kv => kv.Key == key);
        public bool TryGetValue(string key, out string value)
        {
            // A linear search is enough for the thirteen fields; if a key came twice, the first
            // would win.
            foreach (var kv in items) if (kv.Key == key) { value = kv.Value; return true; }
            value = "";
            return false;
        }
        public IEnumerator<KeyValuePair<string, string>> GetEnumerator() => items.GetEnumerator();
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
