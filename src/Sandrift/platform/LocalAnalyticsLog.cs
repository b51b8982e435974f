using System.Text;
using System.Text.Json;
using Sandrift.Engine;
using Sandrift.Engine.Storage;

namespace Sandrift.Platforms;

/// <summary>Analytics kept on this machine: one JSON line an event in "analytics.log" in the data folder.</summary>
public sealed class LocalAnalyticsLog : IAnalyticsService
{
    readonly string path;

    public LocalAnalyticsLog(string? path = null) => this.path = path ?? UserPaths.DataFile("analytics.log");

    public void Event(string name, IReadOnlyDictionary<string, object>? parameters = null)
    {
        var line = new Dictionary<string, object?> { ["time"] = DateTime.UtcNow.ToString("o"), ["event"] = name };
        if (parameters != null) line["parameters"] = parameters;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            File.AppendAllText(path, JsonSerializer.Serialize(line) + "\n", Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[LocalAnalyticsLog] Cannot write {path}: {e.Message}");
        }
    }
}
