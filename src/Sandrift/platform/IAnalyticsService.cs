namespace Sandrift.Platforms;

/// <summary>The event-analytics service: named events with parameters.</summary>
public interface IAnalyticsService
{
    void Event(string name, IReadOnlyDictionary<string, object>? parameters = null);
}
