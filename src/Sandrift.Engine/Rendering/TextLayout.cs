using System.Numerics;

namespace Sandrift.Engine.Rendering;

/// <summary>
/// Breaks text into lines (at explicit newlines and, with a wrap width, between words) and places
/// each line by alignment. Lines are ranges of the original string, so laying out allocates nothing.
/// Shaping would slot in before measuring: today a character is a glyph.
/// </summary>
public static class TextLayout
{
    /// <summary>
    /// Appends one command per line to <paramref name="into"/>. <paramref name="anchor"/> is the top of
    /// the block in screen pixels (bottom left origin): its left, centre or right end by alignment.
    /// A wrap width of 0 or less means no wrapping.
    /// </summary>
    public static int Layout(List<TextCommand> into, IFontMetrics metrics, string text, string font, float size,
        Vector2 anchor, TextAlignment alignment, float wrapWidth, Color color, int depth = 0)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f) return 0;
        float lineHeight = metrics.LineHeight(font, size);
        int lines = 0;
        int pos = 0;
        float y = anchor.Y;
        while (pos <= text.Length)
        {
            int end = text.IndexOf('\n', pos);
            if (end < 0) end = text.Length;
            int lineStart = pos;
            while (true)
            {
                int lineEnd = wrapWidth > 0f ? FitLine(metrics, text, font, size, lineStart, end, wrapWidth) : end;
                var span = text.AsSpan(lineStart, lineEnd - lineStart).TrimEnd(' ');
                float w = metrics.MeasureWidth(font, span, size);
                float x = alignment switch
                {
                    TextAlignment.Center => anchor.X - w * 0.5f,
                    TextAlignment.Right => anchor.X - w,
                    _ => anchor.X,
                };
                into.Add(new TextCommand { text = text, start = lineStart, length = span.Length, font = font, position = new Vector2(x, y), size = size, color = color, depth = depth });
                lines++;
                y -= lineHeight;
                lineStart = lineEnd;
                while (lineStart < end && text[lineStart] == ' ') lineStart++;
                if (lineStart >= end) break;
            }
            pos = end + 1;
        }
        return lines;
    }

    /// <summary>The end of the longest run from <paramref name="start"/> that fits, broken after a space when it can be.</summary>
    static int FitLine(IFontMetrics metrics, string text, string font, float size, int start, int end, float width)
    {
        if (metrics.MeasureWidth(font, text.AsSpan(start, end - start), size) <= width) return end;
        int lastBreak = -1;
        for (int i = start + 1; i <= end; i++)
        {
            if (i < end && text[i] != ' ') continue;
            if (metrics.MeasureWidth(font, text.AsSpan(start, i - start), size) > width) break;
            lastBreak = i;
        }
        if (lastBreak > start) return lastBreak;
        // One word wider than the box: cut it where it overflows, at least one character a line.
        int cut = start + 1;
        while (cut < end && metrics.MeasureWidth(font, text.AsSpan(start, cut + 1 - start), size) <= width) cut++;
        return cut;
    }
}
