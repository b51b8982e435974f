using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Sandrift.Engine.Storage;

/// <summary>
/// Integer, float and string values by key, kept in memory and written as one JSON file.
/// Each value keeps its type: reading a key as another type answers the caller's default.
/// Saves are atomic (temporary file in the same folder, flushed, renamed over the old one), so a
/// crash mid-save leaves the previous file whole. A file that cannot be read is moved aside under
/// a timestamped name and the store starts empty. Main thread only.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>The on-disk layout this build writes; older files without the field read the same.</summary>
    public const int FormatVersion = 1;

    const string IntsSection = "ints";
    const string FloatsSection = "floats";
    const string StringsSection = "strings";

    enum Kind : byte { Int, Float, String }

    readonly struct Entry
    {
        public readonly Kind kind;
        public readonly int intValue;
        public readonly float floatValue;
        public readonly string? stringValue;

        public Entry(int value) { kind = Kind.Int; intValue = value; floatValue = 0; stringValue = null; }
        public Entry(float value) { kind = Kind.Float; intValue = 0; floatValue = value; stringValue = null; }
        public Entry(string value) { kind = Kind.String; intValue = 0; floatValue = 0; stringValue = value; }

        public bool SameAs(in Entry other) => kind == other.kind && intValue == other.intValue
            && floatValue.Equals(other.floatValue) && string.Equals(stringValue, other.stringValue, StringComparison.Ordinal);
    }

    static readonly JsonDocumentOptions ReadOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 16,
    };

    // Relaxed escaping keeps non-ASCII keys and texts (language names, player names) readable
    // when someone opens the file by hand; it is never embedded in a web page.
    static readonly JsonWriterOptions WriteOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);

    // Set when a file exists that could neither be read nor moved aside: writing over it could
    // destroy settings that are only temporarily out of reach.
    bool saveBlocked;

    /// <summary>Runs after the temporary file is written and flushed, just before it replaces the real one. Tests use it to interrupt a save.</summary>
    internal Action<string>? beforeReplace;

    /// <summary>The backing file, or null for a store that lives only in memory.</summary>
    public string? FilePath { get; }

    /// <summary>Where a save writes before renaming over <see cref="FilePath"/>.</summary>
    public string? TempPath => FilePath == null ? null : FilePath + ".tmp";

    /// <summary>True when the values differ from what was last loaded or saved.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>How many keys are stored.</summary>
    public int Count => values.Count;

    /// <summary>An empty store that lives only in memory; <see cref="Save"/> writes nothing.</summary>
    public PreferenceStore() { }

    PreferenceStore(string path) { FilePath = Path.GetFullPath(path); }

    /// <summary>
    /// Opens the store backed by <paramref name="path"/>: loads it when it exists, starts empty
    /// when it does not, and moves a damaged file aside (with a log line) before starting empty.
    /// </summary>
    public static PreferenceStore Open(string path)
    {
        var store = new PreferenceStore(path);
        store.Load();
        return store;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        key != null && values.TryGetValue(key, out var e) && e.kind == Kind.Int ? e.intValue : defaultValue;

    /// <summary>True, with the value, when the key holds an integer; a value of another type reads as missing.</summary>
    public bool TryGetInt(string key, out int value)
    {
        if (key != null && values.TryGetValue(key, out var e) && e.kind == Kind.Int)
        {
            value = e.intValue;
            return true;
        }
        value = 0;
        return false;
    }

    public float GetFloat(string key, float defaultValue = 0f) =>
        key != null && values.TryGetValue(key, out var e) && e.kind == Kind.Float ? e.floatValue : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        key != null && values.TryGetValue(key, out var e) && e.kind == Kind.String ? e.stringValue! : defaultValue;

    /// <summary>Stores an integer, replacing any value of any type under the key.</summary>
    public void SetInt(string key, int value) => Set(key, new Entry(value));

    /// <summary>Stores a float, replacing any value of any type under the key.</summary>
    public void SetFloat(string key, float value) => Set(key, new Entry(value));

    /// <summary>Stores a text (null is stored as empty), replacing any value of any type under the key.</summary>
    public void SetString(string key, string value) => Set(key, new Entry(value ?? ""));

    /// <summary>True when the key holds a value of any type.</summary>
    public bool HasKey(string key) => key != null && values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (key != null && values.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        IsDirty = true;
    }

    /// <summary>Adds every key to <paramref name="into"/> (cleared first), in ordinal order.</summary>
    public void CopyKeys(List<string> into)
    {
        into.Clear();
        foreach (var key in values.Keys) into.Add(key);
        into.Sort(StringComparer.Ordinal);
    }

    /// <summary>
    /// Writes the values to <see cref="FilePath"/> when they changed (or the file is missing).
    /// True when the file now holds them; false, with a log line, when the write failed, in which
    /// case the previous file is untouched and the store stays dirty.
    /// </summary>
    public bool Save()
    {
        if (FilePath == null)
        {
            IsDirty = false;
            return true;
        }
        if (!IsDirty && File.Exists(FilePath)) return true;
        if (saveBlocked)
        {
            Log.Error($"[PreferenceStore] Not saving {FilePath}: the existing file could not be read or moved aside, and saving would overwrite it");
            return false;
        }

        string temp = TempPath!;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            byte[] bytes = Serialize();
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }
            beforeReplace?.Invoke(temp);
            File.Move(temp, FilePath, overwrite: true);
            IsDirty = false;
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"[PreferenceStore] Cannot save {FilePath}: {e.Message}");
            TryDelete(temp);
            return false;
        }
    }

    void Set(string key, in Entry entry)
    {
        if (key == null)
        {
            Log.Error("[PreferenceStore] Ignored a value stored under a null key");
            return;
        }
        if (values.TryGetValue(key, out var old) && old.SameAs(entry)) return;
        values[key] = entry;
        IsDirty = true;
    }

    void Load()
    {
        string path = FilePath!;
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside($"cannot be read ({e.Message})");
            return;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, ReadOptions);
        }
        catch (JsonException e)
        {
            SetAside(bytes.Length == 0 ? "the file is empty" : $"it is not valid JSON ({e.Message})");
            return;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                SetAside($"the top level is {Describe(root.ValueKind)}, expected an object");
                return;
            }
            foreach (var section in root.EnumerateObject())
            {
                if (section.Name is IntsSection or FloatsSection or StringsSection && section.Value.ValueKind != JsonValueKind.Object)
                {
                    SetAside($"\"{section.Name}\" is {Describe(section.Value.ValueKind)}, expected an object");
                    return;
                }
            }

            int rejected = 0;
            foreach (var section in root.EnumerateObject())
            {
                switch (section.Name)
                {
                    case IntsSection:
                    case FloatsSection:
                    case StringsSection:
                        foreach (var item in section.Value.EnumerateObject())
                            if (!ReadItem(path, section.Name, item)) rejected++;
                        break;
                    case "format":
                        if (section.Value.ValueKind == JsonValueKind.Number && section.Value.TryGetInt32(out int format) && format > FormatVersion)
                            Log.Warning($"[PreferenceStore] {path} was written in format {format}, newer than {FormatVersion}; reading what this build understands");
                        break;
                    default:
                        Log.Warning($"[PreferenceStore] {path}: ignored unknown field \"{section.Name}\"");
                        break;
                }
            }

            if (rejected > 0)
            {
                // Keep the original beside the cleaned values: the next save drops what could not be read.
                string? copy = CopyAside(path);
                Log.Error($"[PreferenceStore] {path}: skipped {rejected} unreadable value(s)" + (copy != null ? $"; original kept as {copy}" : ""));
                IsDirty = true;
            }
        }
    }

    bool ReadItem(string path, string section, JsonProperty item)
    {
        var v = item.Value;
        Entry entry;
        switch (section)
        {
            case IntsSection:
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i))
                {
                    Log.Error($"[PreferenceStore] {path}: \"{section}\".\"{item.Name}\" is {Describe(v)}, expected a whole number in 32-bit range");
                    return false;
                }
                entry = new Entry(i);
                break;
            case FloatsSection:
                if (!TryReadFloat(v, out float f))
                {
                    Log.Error($"[PreferenceStore] {path}: \"{section}\".\"{item.Name}\" is {Describe(v)}, expected a number");
                    return false;
                }
                entry = new Entry(f);
                break;
            default:
                if (v.ValueKind != JsonValueKind.String)
                {
                    Log.Error($"[PreferenceStore] {path}: \"{section}\".\"{item.Name}\" is {Describe(v)}, expected a string");
                    return false;
                }
                entry = new Entry(v.GetString()!);
                break;
        }
        if (values.ContainsKey(item.Name))
            Log.Warning($"[PreferenceStore] {path}: key \"{item.Name}\" appears more than once; the last one (in \"{section}\") wins");
        values[item.Name] = entry;
        return true;
    }

    static bool TryReadFloat(JsonElement v, out float value)
    {
        value = 0;
        if (v.ValueKind == JsonValueKind.Number) return v.TryGetSingle(out value);
        // JSON has no literal for these; the writer spells them as strings.
        if (v.ValueKind == JsonValueKind.String)
        {
            switch (v.GetString())
            {
                case "NaN": value = float.NaN; return true;
                case "Infinity": value = float.PositiveInfinity; return true;
                case "-Infinity": value = float.NegativeInfinity; return true;
            }
        }
        return false;
    }

    byte[] Serialize()
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);

        var buffer = new ArrayBufferWriter<byte>(256 + keys.Count * 48);
        using (var w = new Utf8JsonWriter(buffer, WriteOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            WriteSection(w, keys, Kind.Int, IntsSection);
            WriteSection(w, keys, Kind.Float, FloatsSection);
            WriteSection(w, keys, Kind.String, StringsSection);
            w.WriteEndObject();
        }
        var bytes = new byte[buffer.WrittenCount + 1];
        buffer.WrittenSpan.CopyTo(bytes);
        bytes[^1] = (byte)'\n';
        return bytes;
    }

    void WriteSection(Utf8JsonWriter w, List<string> keys, Kind kind, string name)
    {
        w.WriteStartObject(name);
        for (int k = 0; k < keys.Count; k++)
        {
            var e = values[keys[k]];
            if (e.kind != kind) continue;
            switch (kind)
            {
                case Kind.Int: w.WriteNumber(keys[k], e.intValue); break;
                case Kind.Float:
                    if (float.IsFinite(e.floatValue)) w.WriteNumber(keys[k], e.floatValue);
                    else w.WriteString(keys[k], float.IsNaN(e.floatValue) ? "NaN" : e.floatValue > 0 ? "Infinity" : "-Infinity");
                    break;
                default: w.WriteString(keys[k], e.stringValue); break;
            }
        }
        w.WriteEndObject();
    }

    void SetAside(string reason)
    {
        string path = FilePath!;
        string? aside = MoveAside(path);
        if (aside != null)
        {
            Log.Error($"[PreferenceStore] {path}: {reason}; moved it to {aside} and started from defaults");
            IsDirty = true;
        }
        else
        {
            saveBlocked = true;
            Log.Error($"[PreferenceStore] {path}: {reason}; it could not be moved aside either, so settings start from defaults and will not be saved this session");
        }
    }

    static string AsideName(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string candidate = $"{path}.corrupt-{stamp}";
        for (int n = 1; File.Exists(candidate); n++) candidate = $"{path}.corrupt-{stamp}-{n}";
        return candidate;
    }

    static string? MoveAside(string path)
    {
        try
        {
            string aside = AsideName(path);
            File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    static string? CopyAside(string path)
    {
        try
        {
            string aside = AsideName(path);
            File.Copy(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[PreferenceStore] Cannot keep a copy of {path}: {e.Message}");
            return null;
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Number or JsonValueKind.String => $"{Describe(v.ValueKind)} {v.GetRawText()}",
        _ => Describe(v.ValueKind),
    };

    static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "missing",
    };
}
