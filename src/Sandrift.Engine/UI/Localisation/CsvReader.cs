/*
 * Splits comma-separated text into rows of string fields in one pass, switching between quoted and
 * unquoted reading. Uneven rows or an unclosed quote raise no error, so a caller has to check the
 * shape itself.
 */
using System.Text;

namespace Sandrift.Engine.UI;

/// <summary>
/// Reads comma-separated text as rows of fields: quoted fields may hold commas, doubled quotes
/// and line breaks; a byte-order mark and CRLF line ends are accepted. Content is only ever text.
/// </summary>
public static class CsvReader
{
    public static List<List<string>> Parse(string text)
    {
        var rows = new List<List<string>>();
        var row = new List<string>();
        var field = new StringBuilder();
        int i = 0;
        if (text.Length > 0 && text[0] == '\uFEFF') i = 1;
        bool quoted = false, any = false;
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (quoted)
            {
                if (c == '"')
                {
                    // Inside quotes, a""b reads as a"b: the first quote is kept and the index
                    // skips the second.
                    if (i + 1 < text.Length && text[i + 1] == '"') { field.Append('"'); i++; }
                    else quoted = false;
                }
                else field.Append(c);
                continue;
            }
            switch (c)
            {
                // Quoting opens only while the field is empty; in 5" the quote follows text and
                // stays a plain character.
                case '"' when field.Length == 0:
                    quoted = true;
                    any = true;
                    break;
                case ',':
                    row.Add(field.ToString());
                    field.Clear();
                    any = true;
                    break;
                // Dropped outside quotes only, so a lone carriage return ends no row.
                case '\r':
                    break;
                case '\n':
                    row.Add(field.ToString());
                    field.Clear();
                    rows.Add(row);
                    row = new List<string>();
                    any = false;
                    break;
                default:
                    field.Append(c);
                    any = true;
                    break;
            }
        }
        // Keeps a last row that has no line break: "a," gives two fields, the second empty. After
        // a final line break nothing is pending, so no extra row appears.
        if (any || field.Length > 0 || row.Count > 0)
        {
            row.Add(field.ToString());
            rows.Add(row);
        }
        return rows;
    }
}
