using Sandrift.Engine;

namespace Sandrift.Platforms;

/// <summary>Attribution on a desktop: there is no install source, so it only logs.</summary>
public sealed class LocalAttribution : IAttributionService
{
    public bool started;

    public void Start()
    {
        started = true;
        Log.Info("[LocalAttribution] Started");
    }

    public void TrackEvent(string eventName) => Log.Info("[LocalAttribution] " + eventName);
}
