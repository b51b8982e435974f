using System.Text;
using Sandrift.Engine;

namespace Sandrift.Platforms;

/// <summary>Attribution on a desktop: there is no install source, so it only logs each call (never the key).</summary>
public sealed class LocalAttribution : IAttributionService
{
    /// <summary>The identifier last set.</summary>
    public string appId = "";
    /// <summary><see cref="Init"/> has run.</summary>
    public bool initialised;

    public void SetAppId(string appId)
    {
        this.appId = appId ?? "";
        Log.Info("[LocalAttribution] App id " + this.appId);
    }

    public void Init(string devKey, string callbackObjectName)
    {
        initialised = true;
        Log.Info("[LocalAttribution] Init" + (string.IsNullOrEmpty(devKey) ? " without a developer key" : "") + ", callbacks to " + callbackObjectName);
    }

    public void TrackEvent(string eventName, IReadOnlyDictionary<string, string> values)
    {
        var line = new StringBuilder("[LocalAttribution] ").Append(eventName);
        foreach (var pair in values) line.Append(' ').Append(pair.Key).Append('=').Append(pair.Value);
        Log.Info(line.ToString());
    }
}
