using System.Globalization;
using System.Text.Json;
using Sandrift.Engine;
using Sandrift.Engine.Storage;

namespace Sandrift.Platforms;

/// <summary>Remote settings read from "remote-settings.json" in the data folder ({"key": value}); without the file every key has its default.</summary>
public sealed class LocalRemoteSettings : IRemoteSettings
{
    readonly string path;
    Dictionary<string, JsonElement> values = new();

    public LocalRemoteSettings(string? path = null) => this.path = path ?? UserPaths.DataFile("remote-settings.json");

    public event Action? Updated;

    public void Fetch()
    {
        values = new Dictionary<string, JsonElement>();
        if (File.Exists(path))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                if (doc.RootElement.ValueKind == JsonValueKind.Object)
                    foreach (var p in doc.RootElement.EnumerateObject()) values[p.Name] = p.Value.Clone();
                else Log.Error($"[LocalRemoteSettings] {path} $: expected an object of settings; using defaults");
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                Log.Error($"[LocalRemoteSettings] Cannot read {path}: {e.Message}; using defaults");
            }
        }
        Updated?.Invoke();
    }

    public int GetInt(string key, int defaultValue) =>
        values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : defaultValue;

    public string GetString(string key, string defaultValue)
    {
        if (!values.TryGetValue(key, out var v)) return defaultValue;
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString() ?? defaultValue,
            JsonValueKind.Number => v.GetDouble().ToString(CultureInfo.InvariantCulture),
            _ => defaultValue,
        };
    }
}
