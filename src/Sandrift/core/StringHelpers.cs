using System.Text;

namespace Sandrift.Core;

/// <summary>Escaping of text for the JSON records exchanged with the platform.</summary>
public static class StringHelpers
{
    /// <summary>The text with JSON string escapes; empty for an absent or empty text.</summary>
    public static string ToJsonString(string? text)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        var sb = new StringBuilder(text.Length + 8);
        foreach (char ch in text)
        {
            switch (ch)
            {
                case '\b': sb.Append("\\b"); break;
                case '\t': sb.Append("\\t"); break;
                case '\n': sb.Append("\\n"); break;
                case '\f': sb.Append("\\f"); break;
                case '\r': sb.Append("\\r"); break;
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '/': sb.Append("\\/"); break;
                default:
                    // A raw control character is not valid inside a JSON string; readers reject it.
                    if (ch < ' ') sb.Append("\\u").Append(((int)ch).ToString("x4"));
                    else sb.Append(ch);
                    break;
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Undoes JSON string escapes, so that <c>FromJsonString(ToJsonString(s)) == s</c>. A backslash
    /// before any other character is dropped and the character kept.
    /// </summary>
    public static string FromJsonString(string? text)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        if (text.IndexOf('\\') < 0) return text;
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch != '\\') { sb.Append(ch); continue; }
            if (++i >= text.Length) break;
            char e = text[i];
            switch (e)
            {
                case 'b': sb.Append('\b'); break;
                case 't': sb.Append('\t'); break;
                case 'n': sb.Append('\n'); break;
                case 'f': sb.Append('\f'); break;
                case 'r': sb.Append('\r'); break;
                case 'u' when i + 4 < text.Length && TryHex4(text, i + 1, out char code):
                    sb.Append(code);
                    i += 4;
                    break;
                default: sb.Append(e); break;
            }
        }
        return sb.ToString();
    }

    static bool TryHex4(string text, int start, out char code)
    {
        int value = 0;
        for (int k = 0; k < 4; k++)
        {
            int d = HexDigit(text[start + k]);
            if (d < 0) { code = '\0'; return false; }
            value = value * 16 + d;
        }
        code = (char)value;
        return true;
    }

    static int HexDigit(char c) =>
        c >= '0' && c <= '9' ? c - '0' :
        c >= 'a' && c <= 'f' ? c - 'a' + 10 :
        c >= 'A' && c <= 'F' ? c - 'A' + 10 : -1;
}
