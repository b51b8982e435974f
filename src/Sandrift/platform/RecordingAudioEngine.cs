using Sandrift.Engine;

namespace Sandrift.Platforms;

/// <summary>
/// An audio middleware that plays nothing and keeps every call, in order. It stands in until an
/// engine audio module is plugged in, and lets tests check what the game asked to hear.
/// </summary>
public sealed class RecordingAudioEngine : IAudioEngine
{
    /// <summary>Calls kept at most; the older half is dropped when full, so a long session stays bounded.</summary>
    public const int Capacity = 4096;

    // Sized for the bound at once: parameters are set every frame, so growing by doubling would keep
    // reallocating through the first minute of play.
    readonly List<AudioCall> calls = new(Capacity);
    readonly HashSet<string> banks = new();

    /// <summary>Every call so far, oldest first.</summary>
    public IReadOnlyList<AudioCall> Calls => calls;

    /// <summary>Banks loaded so far.</summary>
    public IReadOnlyCollection<string> LoadedBanks => banks;

    /// <summary>How many calls of a kind named <paramref name="name"/> were made.</summary>
    public int Count(string kind, string name)
    {
        int n = 0;
        for (int i = 0; i < calls.Count; i++)
            if (calls[i].Kind == kind && calls[i].Name == name) n++;
        return n;
    }

    public void Clear()
    {
        calls.Clear();
        banks.Clear();
    }

    public bool LoadBank(string bankName)
    {
        banks.Add(bankName);
        Record("LoadBank", bankName, "", null);
        return true;
    }

    public void PostEvent(string eventName, GameObject? target) => Record("PostEvent", eventName, "", target);

    public void SetState(string stateGroup, string state) => Record("SetState", stateGroup, state, null);

    public void SetSwitch(string switchGroup, string value, GameObject? target) => Record("SetSwitch", switchGroup, value, target);

    // Parameters are set every frame (the time of day), so their value is kept as a number, not text.
    public void SetParameter(string parameter, float value, GameObject? target) => Record("SetParameter", parameter, "", target, value);

    void Record(string kind, string name, string value, GameObject? target, float number = 0f)
    {
        string targetName = target ? target!.name : "";
        if (calls.Count >= Capacity) calls.RemoveRange(0, Capacity / 2);
        calls.Add(new AudioCall(kind, name, value, targetName, number));
        if (Log.DebugSoundEvents)
        {
            string shown = calls[^1].Value;
            Log.Sound($"[Audio] {kind} {name}{(shown.Length > 0 ? " = " + shown : "")}{(targetName.Length > 0 ? " on " + targetName : "")}");
        }
    }
}
