namespace Sandrift.Platforms;

/// <summary>The event-analytics service: started once with the game's key, then named events with text parameters.</summary>
public interface IAnalyticsService
{
    /// <summary>Starts the service with the game's account key; <paramref name="serviceLogging"/> turns the service's own log on.</summary>
    void Start(string apiKey, bool serviceLogging);

    /// <summary>A named event without parameters.</summary>
    void Event(string name);

    /// <summary>A named event with text parameters.</summary>
    void Event(string name, IReadOnlyDictionary<string, string> parameters);
}
