namespace Sandrift.Core;

/// <summary>The list of home-screen shortcuts as exchanged with the platform: {"shortcuts":[...]}.</summary>
public sealed class DynamicShortcutList
{
    const string Prefix = "{\"shortcuts\":[";
    const string Suffix = "]}";

    public List<DynamicShortcut> shortcuts = new();

    public DynamicShortcutList() { }

    public DynamicShortcutList(params DynamicShortcut[] items) => shortcuts.AddRange(items);

    /// <summary>The list as JSON: the records' JSON joined by commas inside the frame.</summary>
    public string ToJson()
    {
        var parts = new string[shortcuts.Count];
        for (int i = 0; i < parts.Length; i++) parts[i] = shortcuts[i]?.ToJson() ?? new DynamicShortcut().ToJson();
        return Prefix + string.Join(",", parts) + Suffix;
    }

    public override string ToString() => ToJson();

    /// <summary>
    /// Reads a list as <see cref="ToJson"/> writes it. A text shorter than its frame or without its
    /// prefix gives an empty list; the records are split at "},{" between string values only, so a
    /// title holding those characters stays whole. Never throws.
    /// </summary>
    public static DynamicShortcutList FromJson(string? json)
    {
        var list = new DynamicShortcutList();
        if (json == null || json.Length < Prefix.Length + Suffix.Length || !json.StartsWith(Prefix, StringComparison.Ordinal)) return list;
        string body = json.Substring(Prefix.Length, json.Length - Prefix.Length - Suffix.Length);
        if (body.Length < 2) return list;
        body = body.Substring(1, body.Length - 2);
        int start = 0;
        bool inString = false;
        for (int i = 0; i < body.Length; i++)
        {
            char c = body[i];
            if (c == '"' && !DynamicShortcut.IsEscaped(body, i)) inString = !inString;
            else if (!inString && c == '}' && i + 2 < body.Length && body[i + 1] == ',' && body[i + 2] == '{')
            {
                Add(list, body, start, i);
                start = i + 3;
                i += 2;
            }
        }
        Add(list, body, start, body.Length);
        return list;
    }

    static void Add(DynamicShortcutList list, string body, int from, int to)
    {
        if (to <= from) return;
        list.shortcuts.Add(DynamicShortcut.FromJson(body.Substring(from, to - from)));
    }
}
