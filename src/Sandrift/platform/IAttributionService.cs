namespace Sandrift.Platforms;

/// <summary>The install-attribution service: told the application's identifier, initialised with the developer key, then sent events.</summary>
public interface IAttributionService
{
    /// <summary>The application's package identifier, set before <see cref="Init"/>.</summary>
    void SetAppId(string appId);

    /// <summary>Starts the service with the developer key; its callbacks go to the named scene object.</summary>
    void Init(string devKey, string callbackObjectName);

    /// <summary>A named event with text values.</summary>
    void TrackEvent(string eventName, IReadOnlyDictionary<string, string> values);
}
