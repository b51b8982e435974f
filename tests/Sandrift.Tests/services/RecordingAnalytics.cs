/*
 * Stands in for the analytics service in tests: each call is appended to a list or stored in a
 * public field, for an assertion to read afterwards.
 */
using Sandrift.Platforms;

namespace Sandrift.Tests.Services;

/// <summary>An event-analytics service that keeps every call, to read back in assertions.</summary>
public sealed class RecordingAnalytics : IAnalyticsService
{
    public readonly List<(string name, IReadOnlyDictionary<string, string>? parameters)> events = new();
    public int starts;
    public string? startedKey;
    public bool? serviceLogging;

    public void Start(string apiKey, bool serviceLogging)
    {
        starts++;
        startedKey = apiKey;
        this.serviceLogging = serviceLogging;
    }

    public void Event(string name) => events.Add((name, null));

    /// <summary>
    /// Copies the dictionary, so a caller that later changes its own does not alter the recorded
    /// event.
    /// </summary>
    public void Event(string name, IReadOnlyDictionary<string, string> parameters) => events.Add((name, new Dictionary<string, string>(parameters)));
}
