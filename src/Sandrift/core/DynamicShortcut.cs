using System.Globalization;
using System.Text;

namespace Sandrift.Core;

/// <summary>One home-screen shortcut as exchanged with the platform: a JSON object of five fields in a fixed order.</summary>
public sealed class DynamicShortcut
{
    /// <summary>The shortcut's type, reported back on launch.</summary>
    public string type = "";
    /// <summary>Code of a system icon; -1 = none.</summary>
    public int icon = -1;
    /// <summary>Name of an image resource of the application.</summary>
    public string image = "";
    /// <summary>Shown text.</summary>
    public string title = "";
    /// <summary>Second line.</summary>
    public string subtitle = "";

    const string IconKey = "\"icon\":";
    const string ImageKey = ",\"image\":";

    /// <summary>The record as one JSON object: strings escaped, the icon a plain integer, no spaces.</summary>
    public string ToJson() => string.Format(CultureInfo.InvariantCulture,
        "{{\"type\":\"{0}\",\"icon\":{1},\"image\":\"{2}\",\"title\":\"{3}\",\"subtitle\":\"{4}\"}}",
        StringHelpers.ToJsonString(type), icon, StringHelpers.ToJsonString(image),
        StringHelpers.ToJsonString(title), StringHelpers.ToJsonString(subtitle));

    public override string ToString() => ToJson();

    /// <summary>
    /// Reads one record as <see cref="ToJson"/> writes it (the braces may be missing). The icon's number
    /// is quoted first so that a scanner for string values sees every field; unknown names are ignored;
    /// the reader never throws.
    /// </summary>
    public static DynamicShortcut FromJson(string? json)
    {
        var shortcut = new DynamicShortcut();
        if (string.IsNullOrEmpty(json)) return shortcut;
        string text = QuoteIcon(json);
        var name = new StringBuilder();
        var value = new StringBuilder();
        int state = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            switch (state)
            {
                case 0:
                    if (c == '"') { name.Clear(); state = 1; }
                    break;
                case 1:
                    if (c == '"' && !IsEscaped(text, i)) state = 2;
                    else name.Append(c);
                    break;
                case 2:
                    if (c == '"') { value.Clear(); state = 3; }
                    break;
                case 3:
                    if (c == '"' && !IsEscaped(text, i))
                    {
                        SetProperty(shortcut, name.ToString(), value.ToString());
                        state = 0;
                    }
                    else value.Append(c);
                    break;
            }
        }
        return shortcut;
    }

    /// <summary>Stores one scanned field: the strings unescaped, the icon as an integer (left at -1 when it is none); other names are ignored.</summary>
    public static void SetProperty(DynamicShortcut shortcut, string propertyName, string propertyValue)
    {
        switch (propertyName)
        {
            case "type": shortcut.type = StringHelpers.FromJsonString(propertyValue); break;
            case "image": shortcut.image = StringHelpers.FromJsonString(propertyValue); break;
            case "title": shortcut.title = StringHelpers.FromJsonString(propertyValue); break;
            case "subtitle": shortcut.subtitle = StringHelpers.FromJsonString(propertyValue); break;
            case "icon":
                if (int.TryParse(propertyValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out int code)) shortcut.icon = code;
                break;
        }
    }

    /// <summary>
    /// Whether the quote at <paramref name="index"/> is escaped: only after an odd run of backslashes.
    /// A text ending in a backslash is written with a doubled one before its closing quote, which
    /// still closes the string.
    /// </summary>
    public static bool IsEscaped(string text, int index)
    {
        int run = 0;
        for (int k = index - 1; k >= 0 && text[k] == '\\'; k--) run++;
        return (run & 1) == 1;
    }

    // A quote after every "icon": and before the comma of every ,"image": (the icon comes before the
    // image, as ToJson writes it). Inside a string value both keys appear only escaped, so never match.
    static string QuoteIcon(string json) =>
        json.Replace(IconKey, IconKey + "\"", StringComparison.Ordinal).Replace(ImageKey, "\"" + ImageKey, StringComparison.Ordinal);
}
