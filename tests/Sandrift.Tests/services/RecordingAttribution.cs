using Sandrift.Platforms;

namespace Sandrift.Tests.Services;

/// <summary>An attribution service that keeps every call as a line of text.</summary>
public sealed class RecordingAttribution : IAttributionService
{
    public readonly List<string> calls = new();
    public void SetAppId(string appId) => calls.Add("SetAppId " + appId);
    public void Init(string devKey, string callbackObjectName) => calls.Add("Init " + callbackObjectName);
    public void TrackEvent(string eventName, IReadOnlyDictionary<string, string> values) =>
        calls.Add("TrackEvent " + eventName + string.Concat(values.Select(v => " " + v.Key + "=" + v.Value)));
}
