using System.Text.Json;

namespace Sandrift.Engine.Physics;

/// <summary>
/// Layer names and numbers and the known tags, read from assets/settings/layers.json.
/// A missing or malformed file is logged and leaves only the "Default" layer and the "Untagged" tag.
/// </summary>
public sealed class LayerSettings
{
    /// <summary>Path of the settings file below the assets folder.</summary>
    public const string FileName = "settings/layers.json";

    readonly string[] names = new string[32];
    readonly Dictionary<string, int> numbers = new(StringComparer.Ordinal);
    readonly List<string> tags = new();

    static LayerSettings? current;

    /// <summary>The settings in force, loaded from the assets folder on first use.</summary>
    public static LayerSettings Current
    {
        get => current ??= LoadDefaultFile();
        set => current = value;
    }

    /// <summary>The known tags in file order.</summary>
    public IReadOnlyList<string> Tags => tags;

    LayerSettings()
    {
        for (int i = 0; i < names.Length; i++) names[i] = "";
    }

    /// <summary>The number of the named layer, or −1.</summary>
    public int NameToLayer(string name) => name != null && numbers.TryGetValue(name, out int n) ? n : -1;

    /// <summary>The name of a layer number, or "".</summary>
    public string LayerToName(int layer) => layer >= 0 && layer < 32 ? names[layer] : "";

    /// <summary>True when the tag is listed in the file.</summary>
    public bool IsKnownTag(string tag) => tags.Contains(tag);

    /// <summary>Settings with only the built-in "Default" layer and "Untagged" tag.</summary>
    public static LayerSettings Fallback()
    {
        var s = new LayerSettings();
        s.Add("Default", 0, "(built-in)");
        s.tags.Add("Untagged");
        return s;
    }

    /// <summary>Reads the settings from a file; problems are logged and answered with what could be read.</summary>
    public static LayerSettings Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e)
        {
            Log.Error($"[LayerSettings] Cannot read {path}: {e.Message}; using the Default layer only");
            return Fallback();
        }
        return Parse(text, path);
    }

    /// <summary>Reads the settings from JSON text; <paramref name="source"/> names it in log lines.</summary>
    public static LayerSettings Parse(string json, string source)
    {
        var s = new LayerSettings();
        try
        {
            using var doc = JsonDocument.Parse(json, SettingsJson.Options);
            var root = doc.RootElement;
            if (root.TryGetProperty("layers", out var layers) && layers.ValueKind == JsonValueKind.Object)
            {
                foreach (var entry in layers.EnumerateObject())
                {
                    if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out int number))
                    {
                        Log.Error($"[LayerSettings] {source}: layers.{entry.Name} is not a whole number; skipped");
                        continue;
                    }
                    s.Add(entry.Name, number, source);
                }
            }
            else Log.Error($"[LayerSettings] {source}: 'layers' is missing or not an object");

            if (root.TryGetProperty("tags", out var tagList) && tagList.ValueKind == JsonValueKind.Array)
            {
                foreach (var t in tagList.EnumerateArray())
                {
                    if (t.ValueKind == JsonValueKind.String && !string.IsNullOrEmpty(t.GetString())) s.tags.Add(t.GetString()!);
                    else Log.Error($"[LayerSettings] {source}: tags holds a value that is not a name; skipped");
                }
            }
            else Log.Error($"[LayerSettings] {source}: 'tags' is missing or not a list");
        }
        catch (JsonException e)
        {
            Log.Error($"[LayerSettings] {source}: malformed JSON ({e.Message}); using the Default layer only");
            return Fallback();
        }
        if (s.NameToLayer("Default") < 0 && s.names[0].Length == 0) s.Add("Default", 0, source);
        if (!s.tags.Contains("Untagged")) s.tags.Insert(0, "Untagged");
        return s;
    }

    void Add(string name, int number, string source)
    {
        if (number < 0 || number > 31)
        {
            Log.Error($"[LayerSettings] {source}: layers.{name} = {number} is outside 0..31; skipped");
            return;
        }
        if (numbers.ContainsKey(name) || names[number].Length > 0)
        {
            Log.Error($"[LayerSettings] {source}: layers.{name} = {number} repeats a name or number; skipped");
            return;
        }
        names[number] = name;
        numbers[name] = number;
    }

    static LayerSettings LoadDefaultFile()
    {
        string? path = SettingsJson.Find(FileName);
        if (path == null)
        {
            Log.Error($"[LayerSettings] assets/{FileName} not found; using the Default layer only");
            return Fallback();
        }
        return Load(path);
    }
}
