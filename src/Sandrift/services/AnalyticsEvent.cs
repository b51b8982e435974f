using Sandrift.Engine;
using Sandrift.Engine.Storage;

namespace Sandrift.Services;

/// <summary>Submits one named design event from a button; with <see cref="singleSubmission"/> at most once per install.</summary>
public class AnalyticsEvent : ScriptBehaviour
{
    public List<string> strings = new() { "generic" };
    public bool singleSubmission = true;

    bool complete;
    string cachedEventString = "";

    /// <summary>The strings joined with ":", without "'" and ",".</summary>
    public string eventString => AnalyticsManager.RemoveSpecialCharacters(string.Join(":", strings));

    /// <summary>The event was submitted (this install, for single submissions).</summary>
    public bool isComplete => complete;

    protected override void OnEnable()
    {
        if (cachedEventString.Length == 0) cachedEventString = eventString;
        complete = singleSubmission && Prefs.HasKey(cachedEventString);
    }

    public void OnClick() => Submit();

    public void Submit()
    {
        if (complete) return;
        complete = true;
        if (cachedEventString.Length == 0) cachedEventString = eventString;
        if (singleSubmission) Prefs.SetInt(cachedEventString, 1);
        var analytics = AnalyticsManager.Instance;
        if (analytics) analytics!.SubmitGenericEvent(cachedEventString);
    }
}
