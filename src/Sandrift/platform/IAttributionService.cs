namespace Sandrift.Platforms;

/// <summary>The install-attribution service.</summary>
public interface IAttributionService
{
    void Start();
    void TrackEvent(string eventName);
}
