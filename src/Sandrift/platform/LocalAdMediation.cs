using System.Text.Json;
using Sandrift.Engine;
using Sandrift.Engine.Storage;

namespace Sandrift.Platforms;

/// <summary>
/// The ad-mediation service on a desktop with no network: it plays no video. It starts and loads
/// on the next frame, and a show answers with the outcome named in "ads.json" in the data folder
/// (<c>{"outcome": "ClosedEarly"}</c>; <see cref="LocalAdOutcome.Completed"/> when the file is
/// absent), read at every load and show so a running game can be steered. Answers are queued and
/// delivered between frames, one a frame, as a real service's messages arrive.
/// </summary>
public sealed class LocalAdMediation : IAdMediation
{
    public const string FileName = "ads.json";
    /// <summary>Field of the settings file naming the outcome.</summary>
    public const string OutcomeField = "outcome";
    /// <summary>Error code of a failed load (nothing to fill the unit with).</summary>
    public const int LoadFailedCode = 204;
    /// <summary>Error code of a failed display.</summary>
    public const int DisplayFailedCode = -23;
    /// <summary>Label and amount of the reward it grants.</summary>
    public const string RewardLabel = "reward";
    public const int RewardAmount = 1;

    /// <summary>The settings file; tests point it elsewhere.</summary>
    public string path = UserPaths.DataFile(FileName);

    /// <summary>The service reported it started.</summary>
    public bool started;
    /// <summary>The consent last given.</summary>
    public bool consent;
    /// <summary>A start-up key was handed over (the key itself is not kept).</summary>
    public bool hasStartupKey;
    /// <summary>A loaded video waits.</summary>
    public bool loaded;
    /// <summary>Calls so far.</summary>
    public int loads, shows;

    public event Action? Started;
    public event Action<string>? RewardedAdLoaded;
    public event Action<string, int>? RewardedAdLoadFailed;
    public event Action<string, int>? RewardedAdFailedToDisplay;
    public event Action<string>? RewardedAdDisplayed;
#pragma warning disable CS0067 // no video is shown, so none is ever clicked
    public event Action<string>? RewardedAdClicked;
#pragma warning restore CS0067
    public event Action<string>? RewardedAdDismissed;
    public event Action<string, string, int>? RewardedAdReceivedReward;

    readonly Queue<(Action answer, int frame)> answers = new();
    readonly Action pump;
    bool pumpPosted;
    int pumpFrame;

    public LocalAdMediation() => pump = Pump;

    /// <summary>Answers waiting to be delivered.</summary>
    public int Pending => answers.Count;

    public void SetHasUserConsent(bool consent) => this.consent = consent;

    public void SetStartupKey(string key) => hasStartupKey = !string.IsNullOrEmpty(key);

    public void Start()
    {
        Log.Info("[LocalAdMediation] Start" + (hasStartupKey ? "" : " without a start-up key"));
        Queue(() =>
        {
            started = true;
            Log.Info("[LocalAdMediation] Started");
            Started?.Invoke();
        });
    }

    public void LoadRewardedAd(string adUnitId)
    {
        loads++;
        var outcome = ReadOutcome();
        switch (outcome)
        {
            case LocalAdOutcome.NoAnswer:
                Log.Info("[LocalAdMediation] Load: NoAnswer");
                break;
            case LocalAdOutcome.LoadFails:
                Queue(() =>
                {
                    Log.Info("[LocalAdMediation] Load: LoadFails");
                    RewardedAdLoadFailed?.Invoke(adUnitId, LoadFailedCode);
                });
                break;
            default:
                Queue(() =>
                {
                    loaded = true;
                    Log.Info("[LocalAdMediation] Load: loaded");
                    RewardedAdLoaded?.Invoke(adUnitId);
                });
                break;
        }
    }

    public bool IsRewardedAdReady(string adUnitId) => loaded;

    public void ShowRewardedAd(string adUnitId)
    {
        shows++;
        var outcome = ReadOutcome();
        Log.Info("[LocalAdMediation] Show: " + outcome);
        switch (outcome)
        {
            case LocalAdOutcome.NoAnswer:
                return;
            case LocalAdOutcome.LoadFails:
            case LocalAdOutcome.FailsToDisplay:
                Queue(() => RewardedAdFailedToDisplay?.Invoke(adUnitId, DisplayFailedCode));
                return;
        }
        // The video plays once: the unit needs loading again.
        loaded = false;
        Queue(() => RewardedAdDisplayed?.Invoke(adUnitId));
        if (outcome == LocalAdOutcome.Completed)
            Queue(() => RewardedAdReceivedReward?.Invoke(adUnitId, RewardLabel, RewardAmount));
        Queue(() => RewardedAdDismissed?.Invoke(adUnitId));
    }

    public void ShowTestScreen() =>
        Log.Info($"[LocalAdMediation] Test screen: started={started}, consent={consent}, start-up key={(hasStartupKey ? "set" : "none")}, loaded={loaded}, loads={loads}, shows={shows}, outcome={ReadOutcome()}");

    /// <summary>Writes the outcome a settings file names (tests and scripted play).</summary>
    public static void WriteOutcome(string path, LocalAdOutcome outcome) =>
        File.WriteAllText(path, "{\"" + OutcomeField + "\": \"" + outcome + "\"}");

    /// <summary>The outcome the settings file names; <see cref="LocalAdOutcome.Completed"/> when it is absent or unreadable.</summary>
    public LocalAdOutcome ReadOutcome()
    {
        if (!File.Exists(path)) return LocalAdOutcome.Completed;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(OutcomeField, out var value)
                && value.ValueKind == JsonValueKind.String && Enum.TryParse<LocalAdOutcome>(value.GetString(), false, out var outcome)
                && Enum.IsDefined(outcome) && !char.IsDigit(value.GetString()![0]))
                return outcome;
            Log.Warning($"[LocalAdMediation] {path} $.{OutcomeField}: expected one of Completed, ClosedEarly, LoadFails, FailsToDisplay, NoAnswer; using Completed");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[LocalAdMediation] {path} cannot be read ({e.GetType().Name}); using Completed");
        }
        return LocalAdOutcome.Completed;
    }

    void Queue(Action answer)
    {
        answers.Enqueue((answer, Time.FrameCount));
        // A pump lost to a cleared world (tests) is posted again.
        if (pumpPosted && Time.FrameCount <= pumpFrame + 1) return;
        pumpPosted = true;
        pumpFrame = Time.FrameCount;
        ServiceCallbacks.Post(pump);
    }

    void Pump()
    {
        pumpPosted = false;
        if (answers.Count == 0) return;
        // Nothing is answered in the frame that asked: the earliest answer comes at the end of the next.
        bool due = answers.Peek().frame < Time.FrameCount;
        Action? answer = due ? answers.Dequeue().answer : null;
        if (answers.Count > 0)
        {
            // Posted while the queue runs, so it waits for the next frame: one answer a frame.
            pumpPosted = true;
            pumpFrame = Time.FrameCount;
            ServiceCallbacks.Post(pump);
        }
        answer?.Invoke();
    }
}
