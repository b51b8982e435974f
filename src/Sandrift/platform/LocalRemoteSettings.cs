/*
 * Serves typed settings from a JSON object held in memory as a name-to-element map. Every lookup
 * goes through Values, which calls Read if no map exists yet; Fetch calls Read regardless and then
 * raises Updated. Callers supply the default with each lookup, so a missing key, an unreadable
 * file or a value of the wrong kind ends in that default rather than an exception.
 */
using System.Globalization;
using System.Text.Json;
using Sandrift.Engine;
using Sandrift.Engine.Storage;

namespace Sandrift.Platforms;

/// <summary>
/// Remote settings read from "remote-settings.json" in the data folder ({"key": value}) when they
/// are first asked for, and again at every <see cref="Fetch"/>; without the file every key has its default.
/// </summary>
public sealed class LocalRemoteSettings : IRemoteSettings
{
    readonly string path;
    Dictionary<string, JsonElement>? values;

    public LocalRemoteSettings(string? path = null) => this.path = path ?? UserPaths.DataFile("remote-settings.json");

    public event Action? Updated;

    public void Fetch()
    {
        Read();
        // Raised even when the file was missing or unreadable, so a listener must be ready to get
        // defaults.
        Updated?.Invoke();
    }

    Dictionary<string, JsonElement> Values
    {
        get
        {
            if (values == null) Read();
            return values!;
        }
    }

    void Read()
    {
        // Assigned before the file is touched, so Values is non-null after a failed read; settings
        // from an earlier read are dropped too.
        values = new Dictionary<string, JsonElement>();
        if (File.Exists(path))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                // Elements are cloned because the document that backs them is disposed on leaving
                // this block; a repeated name keeps its last value.
                if (doc.RootElement.ValueKind == JsonValueKind.Object)
                    foreach (var p in doc.RootElement.EnumerateObject()) values[p.Name] = p.Value.Clone();
                else Log.Error($"[LocalRemoteSettings] {path} $: expected an object of settings; using defaults");
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                Log.Error($"[LocalRemoteSettings] Cannot read {path}: {e.Message}; using defaults");
            }
        }
    }

    public bool HasKey(string key) => Values.ContainsKey(key);

    public int GetInt(string key, int defaultValue)
    {
        if (!Values.TryGetValue(key, out var v)) return defaultValue;
        // 2.5 and 3000000000 are both numbers but fail TryGetInt32, so they reach the warning and
        // the default.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) return i;
        Log.Warning($"[LocalRemoteSettings] {path} $.{key}: expected a whole number, got {v.GetRawText()}; using {defaultValue}");
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue)
    {
        if (!Values.TryGetValue(key, out var v)) return defaultValue;
        if (v.ValueKind == JsonValueKind.Number) return v.GetSingle();
        Log.Warning($"[LocalRemoteSettings] {path} $.{key}: expected a number, got {v.GetRawText()}; using {defaultValue}");
        return defaultValue;
    }

    public string GetString(string key, string defaultValue)
    {
        if (!Values.TryGetValue(key, out var v)) return defaultValue;
        // A number is formatted independently of the machine's culture, so 1.50 gives "1.5"; true,
        // null, arrays and objects give the default without a warning.
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString() ?? defaultValue,
            JsonValueKind.Number => v.GetDouble().ToString(CultureInfo.InvariantCulture),
            _ => defaultValue,
        };
    }
}
