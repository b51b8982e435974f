using System.Text;
using System.Text.Json;
using Sandrift.Engine;
using Sandrift.Engine.Storage;

namespace Sandrift.Platforms;

/// <summary>
/// Analytics kept on this machine: one JSON line an event in "analytics.log" in the data folder.
/// Like a real service it takes events only once started; the key is never written anywhere.
/// </summary>
public sealed class LocalAnalyticsLog : IAnalyticsService
{
    // One JSON object a line: no byte-order mark in front of the first.
    static readonly Encoding NoMark = new UTF8Encoding(false);

    readonly string path;
    bool refusalLogged;

    /// <summary>The service was started.</summary>
    public bool started { get; private set; }

    public LocalAnalyticsLog(string? path = null) => this.path = path ?? UserPaths.DataFile("analytics.log");

    public void Start(string apiKey, bool serviceLogging)
    {
        started = true;
        Log.Info(string.IsNullOrEmpty(apiKey) ? "[LocalAnalyticsLog] Started without a key, events go to " + path : "[LocalAnalyticsLog] Started, events go to " + path);
    }

    public void Event(string name) => Write(name, null);

    public void Event(string name, IReadOnlyDictionary<string, string> parameters) => Write(name, parameters);

    void Write(string name, IReadOnlyDictionary<string, string>? parameters)
    {
        if (!started)
        {
            if (!refusalLogged) Log.Warning("[LocalAnalyticsLog] Events before the service started are dropped (first: " + name + ")");
            refusalLogged = true;
            return;
        }
        var line = new Dictionary<string, object?> { ["time"] = DateTime.UtcNow.ToString("o"), ["event"] = name };
        if (parameters != null) line["parameters"] = parameters;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            File.AppendAllText(path, JsonSerializer.Serialize(line) + "\n", NoMark);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[LocalAnalyticsLog] Cannot write {path}: {e.Message}");
        }
    }
}
