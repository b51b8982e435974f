using Sandrift.Engine.Storage;

namespace Sandrift.Engine.UI;

/// <summary>
/// The localisation table: text keys with one column per language, read from comma-separated
/// tables whose header row is "KEY" then the language names. Loading merges: a later table adds
/// languages and keys and its cells win. The current language is stored in the preference store
/// under "Language"; setting it broadcasts "OnLocalize" to every localised widget. A key whose cell
/// in the current language is empty shows the first language's text (logged once per key); an
/// unknown key shows itself.
/// </summary>
public static class Localization
{
    public const string LanguagePref = "Language";

    static readonly List<string> languageNames = new();
    static readonly Dictionary<string, List<string>> table = new(StringComparer.Ordinal);
    static readonly HashSet<string> reportedEmpty = new(StringComparer.Ordinal);
    static string? current;

    /// <summary>A language was set (by the player, or stored from an earlier run).</summary>
    public static bool localizationHasBeenSet { get; private set; }

    /// <summary>Heard after the language changed and the widgets were told.</summary>
    public static Action? onLocalize;

    public static IReadOnlyList<string> knownLanguages => languageNames;

    public static int KeyCount => table.Count;

    /// <summary>Merge-loads a table; false (and nothing changed) when it has no usable header. <paramref name="source"/> names it in log lines.</summary>
    public static bool LoadCSV(string csv, string source)
    {
        var rows = CsvReader.Parse(csv ?? "");
        if (rows.Count == 0 || rows[0].Count < 2)
        {
            Log.Error($"[Localization] {source}: no header row of KEY and language names; not loaded");
            return false;
        }
        var header = rows[0];
        var columns = new int[header.Count];
        for (int c = 1; c < header.Count; c++)
        {
            var lang = header[c].Trim();
            if (lang.Length == 0)
            {
                columns[c] = -1;
                Log.Warning($"[Localization] {source}: column {c + 1} has no language name; skipped");
                continue;
            }
            int index = languageNames.IndexOf(lang);
            if (index < 0)
            {
                languageNames.Add(lang);
                index = languageNames.Count - 1;
                foreach (var cells in table.Values) cells.Add("");
            }
            columns[c] = index;
        }
        // A key written twice in one table is a slip (often a merge): the later row silently replaces the earlier.
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int r = 1; r < rows.Count; r++)
        {
            var row = rows[r];
            if (row.Count == 0 || (row.Count == 1 && row[0].Length == 0)) continue;
            var key = row[0].Trim();
            if (key.Length == 0)
            {
                Log.Warning($"[Localization] {source}: row {r + 1} has no key; skipped");
                continue;
            }
            if (seen.TryGetValue(key, out int firstRow)) Log.Warning($"[Localization] {source}: row {r + 1} repeats the key \"{key}\" of row {firstRow}; the later row wins");
            else seen[key] = r + 1;
            if (row.Count > header.Count) Log.Warning($"[Localization] {source}: row {r + 1} (\"{key}\") has {row.Count} fields for {header.Count} columns; the extra ones are ignored");
            if (!table.TryGetValue(key, out var cells))
            {
                cells = new List<string>(languageNames.Count);
                for (int i = 0; i < languageNames.Count; i++) cells.Add("");
                table[key] = cells;
            }
            for (int c = 1; c < header.Count && c < row.Count; c++)
                if (columns[c] >= 0 && row[c].Length > 0) cells[columns[c]] = row[c];
        }
        return true;
    }

    /// <summary>Merge-loads a table from a text asset under assets/.</summary>
    public static bool Load(string assetPath)
    {
        var asset = Assets.AssetDatabase.Load<Assets.TextAsset>(assetPath);
        if (asset is null)
        {
            Log.Error($"[Localization] {assetPath}: not found; not loaded");
            return false;
        }
        return LoadCSV(asset.Text, assetPath);
    }

    public static bool Exists(string key) => table.ContainsKey(key);

    /// <summary>The current language: the stored choice when known, else the first language.</summary>
    public static string language
    {
        get
        {
            if (current is not null && languageNames.Contains(current)) return current;
            if (Prefs.HasKey(LanguagePref))
            {
                var stored = Prefs.GetString(LanguagePref);
                if (languageNames.Contains(stored))
                {
                    current = stored;
                    localizationHasBeenSet = true;
                    return stored;
                }
            }
            return languageNames.Count > 0 ? languageNames[0] : "";
        }
        set
        {
            if (string.IsNullOrEmpty(value)) return;
            if (!languageNames.Contains(value))
            {
                Log.Warning($"[Localization] no language \"{value}\" in the table; kept {language}");
                return;
            }
            current = value;
            localizationHasBeenSet = true;
            Prefs.SetString(LanguagePref, value);
            Broadcast();
        }
    }

    /// <summary>Forgets the stored language choice (the flag included).</summary>
    public static void ClearLanguageChoice()
    {
        current = null;
        localizationHasBeenSet = false;
        if (Prefs.HasKey(LanguagePref)) Prefs.DeleteKey(LanguagePref);
    }

    /// <summary>The text of a key in the current language.</summary>
    public static string Get(string key)
    {
        if (string.IsNullOrEmpty(key)) return "";
        if (!table.TryGetValue(key, out var cells)) return key;
        int index = languageNames.IndexOf(language);
        if (index >= 0 && index < cells.Count && cells[index].Length > 0) return cells[index];
        if (reportedEmpty.Add(key)) Log.Warning($"[Localization] \"{key}\" has no {language} text; showing {languageNames[0]}");
        return cells.Count > 0 ? cells[0] : key;
    }

    /// <summary>The text of a key in a given language (empty when missing).</summary>
    public static string Get(string key, string lang)
    {
        int index = languageNames.IndexOf(lang);
        return index >= 0 && table.TryGetValue(key, out var cells) && index < cells.Count ? cells[index] : "";
    }

    /// <summary>Every key (a copy into <paramref name="into"/>).</summary>
    public static void GetKeys(List<string> into)
    {
        into.Clear();
        into.AddRange(table.Keys);
    }

    /// <summary>Tells every localised widget to fetch its text again.</summary>
    public static void Broadcast()
    {
        var list = UILocalize.list;
        for (int i = list.Count - 1; i >= 0; i--)
            if (i < list.Count && list[i]) UICamera.Notify(list[i].gameObject, "OnLocalize");
        onLocalize?.Invoke();
    }

    /// <summary>
    /// Forgets the language in use (not the stored choice): the next read takes the store's choice
    /// or the first language again, so a cleared world never inherits the last one's language.
    /// </summary>
    internal static void ForgetCurrentLanguage()
    {
        current = null;
        localizationHasBeenSet = false;
    }

    /// <summary>Empties the table (tests and a full reload).</summary>
    public static void Clear()
    {
        languageNames.Clear();
        table.Clear();
        reportedEmpty.Clear();
        current = null;
        localizationHasBeenSet = false;
    }
}
