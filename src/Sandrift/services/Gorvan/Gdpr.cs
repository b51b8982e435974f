using System.Collections;
using System.Text.Json;
using Sandrift.Engine;
using Sandrift.Engine.Storage;
using Sandrift.Platforms;

namespace Sandrift.Services.Gorvan;

/// <summary>
/// Data-protection consent: whether it applies to this player (asked of a web service once per
/// install) and whether the player agreed, both kept in the preference store. Every
/// data-collecting service waits on <see cref="WaitForConsent"/> in its start routine.
/// </summary>
public class Gdpr : ScriptBehaviour
{
    /// <summary>The answer of the web check.</summary>
    [Serializable]
    public class GdprResponse
    {
        public bool isgdpr { get; set; }
    }

    public const string consentKey = "Gdpr.IsGdprConsentGiven";
    public const string isApplicableKey = "Gdpr.IsGdprApplicable";
    /// <summary>Name of the hidden object that runs the web check.</summary>
    public const string RunnerName = "GdprCoroutineRunner";
    /// <summary>Seconds the web check may take.</summary>
    public const float TimeoutSeconds = 5f;
    /// <summary>The answer given on a machine without a consent service.</summary>
    public const string LocalAnswer = "{\"isgdpr\": true}";
    /// <summary>Characters of an answer's body that reach the log.</summary>
    public const int LoggedBodyLength = 256;

    /// <summary>
    /// Address of the consent check: the publisher's consent service plus "/isgdpr". The host is
    /// configuration (SANDRIFT_CONSENT_URL). Empty when this machine has no consent service: the
    /// answer is then given locally, without the network.
    /// </summary>
    public static string serviceUrl = Environment.GetEnvironmentVariable("SANDRIFT_CONSENT_URL") ?? "";

    /// <summary>Turns on the informational log lines; on once the class has been initialised.</summary>
    public static bool DebugMode;
    /// <summary>The applicability is known.</summary>
    public static bool IsInitialized { get; private set; }

    static GameObject? runner;
    static bool initializeCalled;

    /// <summary>Once per process, before the first scene: from the store when the check was done before, else by the web check.</summary>
    public static void Initialize()
    {
        if (initializeCalled) return;
        initializeCalled = true;
        DebugMode = true;
        if (Prefs.HasKey(isApplicableKey))
        {
            Debug("[GDPR] Cached IsApplicable value = " + (IsGdprApplicable ? "True" : "False"));
            IsInitialized = true;
            Debug("[GDPR] Initialization complete");
            return;
        }
        if (string.IsNullOrEmpty(serviceUrl))
        {
            // No service to ask: nothing leaves the machine, and the answer is the one every
            // unknown case gets (applicable), so the player decides. It passes through the same
            // handler as a service's answer.
            Log.Info("[GDPR] No consent service on this machine; the answer is local: consent applies and the player is asked");
            HandleResponse("", LocalAnswer);
            return;
        }
        runner = new GameObject(RunnerName);
        DontDestroyOnLoad(runner);
        var component = runner.AddComponent<Gdpr>();
        component.StartCoroutine(component.WebCheck());
    }

    /// <summary>Consent is required for this player (stored; absent reads false with a log line).</summary>
    public static bool IsGdprApplicable
    {
        get
        {
            if (!Prefs.HasKey(isApplicableKey))
            {
                Log.Error("[GDPR] Cannot check consent until after initalization is complete. Continuing anyway.");
                return false;
            }
            return Prefs.GetInt(isApplicableKey) != 0;
        }
        set
        {
            Prefs.SetInt(isApplicableKey, value ? 1 : 0);
            Prefs.Save();
        }
    }

    /// <summary>True when consent does not apply, else when the player allowed data use.</summary>
    public static bool IsGdprConsentGiven
    {
        get
        {
            bool applicable = Prefs.HasKey(isApplicableKey) ? Prefs.GetInt(isApplicableKey) != 0 : IsGdprApplicable;
            return !applicable || Prefs.GetInt(consentKey) != 0;
        }
        set
        {
            Prefs.SetInt(consentKey, value ? 1 : 0);
            Prefs.Save();
        }
    }

    /// <summary>The player has answered the prompt (either way).</summary>
    public static bool DidPromptForGdprConsent => Prefs.HasKey(consentKey);

    /// <summary>Initialised, consent applies and the player has not answered.</summary>
    public static bool IsConsentPromptRequired => IsInitialized && Prefs.GetInt(isApplicableKey) != 0 && !DidPromptForGdprConsent;

    /// <summary>Routine a service nests in its start: ends once it may go on (then it reads the consent itself).</summary>
    public static IEnumerator WaitForConsent()
    {
        while (!IsInitialized) yield return null;
        yield return null;
        if (Prefs.GetInt(isApplicableKey) != 0)
            while (!DidPromptForGdprConsent) yield return null;
    }

    IEnumerator WebCheck()
    {
        Debug("[GDPR] Updating IsApplicable using isgdpr webservice...");
        var request = PlatformServices.Web.Get(serviceUrl, TimeSpan.FromSeconds(TimeoutSeconds));
        while (!request.isDone) yield return null;
        string error = request.succeeded ? "" : (request.error.Length > 0 ? request.error : "HTTP " + request.status);
        HandleResponse(error, request.text);
        if (runner) Destroy(runner);
        runner = null;
    }

    /// <summary>Stores the check's answer; every failure makes consent applicable.</summary>
    public static void HandleResponse(string error, string body)
    {
        if (!string.IsNullOrEmpty(error))
        {
            Log.Error("[GDPR] isgdpr failed: " + Printable(error));
            IsGdprApplicable = true;
            IsInitialized = true;
            Debug("[GDPR] Initialization completed with failure");
            return;
        }
        // The body is outside input: the log says what it meant in our own words and never copies it.
        try
        {
            var response = JsonSerializer.Deserialize<GdprResponse>(body) ?? throw new JsonException("empty answer");
            IsGdprApplicable = response.isgdpr;
            Debug(response.isgdpr ? "[GDPR] isgdpr responded: consent applies" : "[GDPR] isgdpr responded: consent does not apply");
        }
        catch (Exception e) when (e is JsonException or ArgumentException or NotSupportedException)
        {
            Log.Error("[GDPR] isgdpr answer could not be read: " + Unreadable(e, body) + "; consent applies");
            IsGdprApplicable = true;
        }
        IsInitialized = true;
        Debug("[GDPR] Initialization complete. IsApplicable = " + (Prefs.GetInt(isApplicableKey) != 0 ? "True" : "False"));
    }

    /// <summary>Where an answer stopped reading as the expected object, without quoting it (the parser's own message quotes the body).</summary>
    static string Unreadable(Exception e, string body)
    {
        string size = body.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " characters";
        if (body.Length == 0) return "the answer is empty";
        if (e is not JsonException json) return "not the expected object (" + size + ")";
        string at = json.BytePositionInLine is long b ? " at byte " + b.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        string line = json.LineNumber is long n ? " of line " + (n + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        // Only our own field is named: any other path is made of the answer's own keys.
        string field = json.Path == "$.isgdpr" ? ", in \"isgdpr\"" : "";
        return "not a JSON object with a true or false \"isgdpr\"" + at + line + field + " (" + size + ")";
    }

    /// <summary>Control characters escaped ("\\r", "\\n", "\\t", others "\\uXXXX"), cut to <see cref="LoggedBodyLength"/> characters and an ellipsis.</summary>
    public static string Printable(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new System.Text.StringBuilder(Math.Min(text.Length, LoggedBodyLength) + 8);
        int i = 0;
        for (; i < text.Length && sb.Length < LoggedBodyLength; i++)
        {
            char c = text[i];
            if (c == '\r') sb.Append("\\r");
            else if (c == '\n') sb.Append("\\n");
            else if (c == '\t') sb.Append("\\t");
            else if (char.IsControl(c) || c == '\u2028' || c == '\u2029') sb.Append("\\u").Append(((int)c).ToString("x4"));
            else sb.Append(c);
        }
        if (sb.Length > LoggedBodyLength) sb.Length = LoggedBodyLength;
        if (i < text.Length) sb.Append('…');
        return sb.ToString();
    }

    static void Debug(string line)
    {
        if (DebugMode) Log.Info(line);
    }

    /// <summary>Forgets the process's consent state (tests).</summary>
    // A cleared world (tests) starts the process over: consent unasked and no service started, so no
    // service of the next world runs against a store that was never asked.
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void ForgetWithTheWorld() => Sandrift.Engine.Engine.WorldReset += ResetState;
#pragma warning restore CA2255

    internal static void ResetState()
    {
        IsInitialized = false;
        initializeCalled = false;
        DebugMode = false;
        runner = null;
    }
}
