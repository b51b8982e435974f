using System.Globalization;

namespace Sandrift.Engine.UI;

/// <summary>
/// Lays out one label's text: markup into styled characters ("[RRGGBBAA]" or "[RRGGBB]" … "[-]"
/// colours, nestable; "[url=…]" … "[/url]" links; anything else in brackets, or a bracket never
/// closed, is shown as text), paragraphs at "\n", each paragraph's direction from its first strong
/// character, runs split by direction and by face, each run shaped by its face, right-to-left runs
/// placed in visual order with digit and Latin sequences inside them kept left to right, and lines
/// broken at spaces (a word longer than the width at a cluster boundary, never inside a cluster).
/// All measures in em units; lists are reused between layouts.
/// </summary>
public sealed class LabelLayout
{
    /// <summary>
    /// Characters every layout has room for from the start: a label made empty (a pooled score
    /// message, a popup line) takes its first short texts in play without growing its lists.
    /// </summary>
    const int ReservedChars = 32;

    public readonly List<LaidOutGlyph> glyphs = new(ReservedChars);
    public readonly List<string> links = new();
    /// <summary>Width of each line (em).</summary>
    public readonly List<float> lineWidths = new(4);
    /// <summary>Whether each line's paragraph reads right to left.</summary>
    public readonly List<bool> lineRightToLeft = new(4);
    /// <summary>The first paragraph reads right to left (as of the last layout).</summary>
    public bool startsRightToLeft;
    /// <summary>The text without its markup (made into a string only when asked for).</summary>
    public string plainText => plainString ??= new string(plain, 0, plainLength);

    /// <summary>The text without its markup, as the layout reads it.</summary>
    public ReadOnlySpan<char> PlainSpan => new(plain, 0, plainLength);
    public float lineHeight = 1.2f, ascent = 0.8f;

    // The plain text lives in a reused buffer, so a label whose figures change every frame lays
    // out without making strings.
    char[] plain = new char[ReservedChars];
    int plainLength;
    string? plainString = "";
    readonly List<Color> charColors = new(ReservedChars);
    readonly List<int> charLinks = new(ReservedChars);
    readonly List<Color> colorStack = new(4);
    readonly List<int> linkStack = new(4);
    readonly List<ShapedGlyph> shaped = new(ReservedChars);
    readonly List<int> levels = new(ReservedChars), faceOf = new(ReservedChars);
    readonly List<float> charAdvance = new(ReservedChars);
    readonly List<bool> clusterStart = new(ReservedChars);
    readonly List<(int start, int end, int level, int face, int glyphStart, int glyphEnd)> runs = new(4);
    readonly List<int> order = new(ReservedChars);

    /// <summary>The colour of text outside any colour markup when the drawer supplies it (a label's own colour).</summary>
    public static readonly Color InheritColor = new(-1f, -1f, -1f, 1f);

    public int LineCount => lineWidths.Count;

    /// <summary>The widest line (em).</summary>
    public float Width
    {
        get
        {
            float w = 0f;
            for (int i = 0; i < lineWidths.Count; i++) w = Math.Max(w, lineWidths[i]);
            return w;
        }
    }

    public float Height => lineWidths.Count * lineHeight;

    // ---- markup ----

    /// <summary>Strips the markup of <paramref name="text"/> into <see cref="plainText"/> with a colour and link per character.</summary>
    public void ParseMarkup(ReadOnlySpan<char> text, Color baseColor, bool markup)
    {
        if (plain.Length < text.Length) plain = new char[Math.Max(text.Length, plain.Length * 2)];
        var before = plainString;
        int n = 0;
        charColors.Clear();
        charLinks.Clear();
        colorStack.Clear();
        linkStack.Clear();
        links.Clear();
        var color = baseColor;
        int link = -1;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (markup && ch == '[')
            {
                int close = text.Slice(i + 1).IndexOf(']');
                if (close >= 0)
                {
                    close += i + 1;
                    var tag = text.Slice(i + 1, close - i - 1);
                    if (tag.Length == 1 && tag[0] == '-')
                    {
                        if (colorStack.Count > 0) { color = colorStack[^1]; colorStack.RemoveAt(colorStack.Count - 1); }
                        i = close;
                        continue;
                    }
                    if ((tag.Length == 6 || tag.Length == 8) && TryHex(tag, out var c))
                    {
                        colorStack.Add(color);
                        color = c;
                        i = close;
                        continue;
                    }
                    if (tag.StartsWith("url=") && tag.Length > 4)
                    {
                        linkStack.Add(link);
                        links.Add(tag.Slice(4).ToString());
                        link = links.Count - 1;
                        i = close;
                        continue;
                    }
                    if (tag.SequenceEqual("/url"))
                    {
                        if (linkStack.Count > 0) { link = linkStack[^1]; linkStack.RemoveAt(linkStack.Count - 1); }
                        i = close;
                        continue;
                    }
                }
            }
            plain[n++] = ch;
            charColors.Add(color);
            charLinks.Add(link);
        }
        plainLength = n;
        // The same plain text keeps its string; another one is made again only when asked for.
        plainString = before is not null && before.AsSpan().SequenceEqual(PlainSpan) ? before : null;
    }

    static bool TryHex(ReadOnlySpan<char> s, out Color c)
    {
        c = default;
        if (!uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        if (s.Length == 6) v = (v << 8) | 0xFF;
        c = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    // ---- character classes ----

    /// <summary>Right-to-left scripts: Hebrew, Arabic, Syriac, Thaana and the Arabic presentation forms.</summary>
    public static bool IsRightToLeft(int cp) =>
        (cp >= 0x0590 && cp <= 0x08FF) || (cp >= 0xFB1D && cp <= 0xFDFF) || (cp >= 0xFE70 && cp <= 0xFEFF);

    static bool IsStrongLeftToRight(char c) => char.IsLetter(c) && !IsRightToLeft(c);

    // Signs written at a number's end or start: percent and per mille, degrees, plus-minus, the number sign and currency signs.
    static bool IsTerminator(char c) => c is '%' or '\u2030' or '\u00B0' or '\u00B1' or '#' || char.GetUnicodeCategory(c) == UnicodeCategory.CurrencySymbol;

    static bool IsMark(char c)
    {
        var cat = char.GetUnicodeCategory(c);
        return cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark || c == '\u200D' || c == '\u200C';
    }

    /// <summary>The paragraph reads right to left: its first strong character is of a right-to-left script.</summary>
    public static bool ParagraphIsRightToLeft(ReadOnlySpan<char> text, int start, int end)
    {
        for (int i = start; i < end; i++)
        {
            if (IsRightToLeft(text[i])) return true;
            if (IsStrongLeftToRight(text[i])) return false;
        }
        return false;
    }

    // ---- layout ----

    /// <summary>Lays out <see cref="plainText"/> (after <see cref="ParseMarkup"/>) with <paramref name="font"/>; a width of 0 or less never wraps; at most <paramref name="maxLines"/> lines (0: all).</summary>
    public void Layout(UIFont font, float maxWidth, UILabelAlignment alignment, int maxLines = 0)
    {
        glyphs.Clear();
        lineWidths.Clear();
        lineRightToLeft.Clear();
        var text = PlainSpan;
        int firstEnd = text.IndexOf('\n');
        startsRightToLeft = ParagraphIsRightToLeft(text, 0, firstEnd < 0 ? text.Length : firstEnd);
        if (font.faces.Count == 0) return;
        var first = font.faces[0];
        lineHeight = first.lineHeight;
        ascent = first.ascent;
        int ps = 0;
        while (ps <= text.Length)
        {
            int pe = ps < text.Length ? text.Slice(ps).IndexOf('\n') : -1;
            pe = pe < 0 ? text.Length : pe + ps;
            bool rtl = ParagraphIsRightToLeft(text, ps, pe);
            LayoutParagraph(font, text, ps, pe, maxWidth, maxLines);
            while (lineRightToLeft.Count < lineWidths.Count) lineRightToLeft.Add(rtl);
            if (maxLines > 0 && lineWidths.Count >= maxLines) break;
            ps = pe + 1;
        }
        // Alignment across the block's width (the wrap width, else the widest line). Left is where
        // reading starts: a right-to-left paragraph's lines sit at the right.
        float blockWidth = maxWidth > 0f ? maxWidth : Width;
        float k = alignment switch { UILabelAlignment.Center => 0.5f, UILabelAlignment.Right => 1f, _ => 0f };
        bool startAligned = alignment == UILabelAlignment.Left;
        if (k == 0f && !(startAligned && lineRightToLeft.Contains(true))) return;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            float lk = startAligned && lineRightToLeft[g.line] ? 1f : k;
            g.x += (blockWidth - lineWidths[g.line]) * lk;
            glyphs[i] = g;
        }
    }

    void LayoutParagraph(UIFont font, ReadOnlySpan<char> text, int ps, int pe, float maxWidth, int maxLines)
    {
        int n = pe - ps;
        if (n == 0)
        {
            lineWidths.Add(0f);
            return;
        }
        bool rtl = ParagraphIsRightToLeft(text, ps, pe);
        int paraLevel = rtl ? 1 : 0;
        ResolveLevels(text, ps, pe, rtl, paraLevel);
        ResolveFaces(font, text, ps, pe);
        // Runs of one level and one face, each shaped on its own.
        runs.Clear();
        shaped.Clear();
        int rs = ps;
        for (int i = ps + 1; i <= pe; i++)
        {
            if (i < pe && levels[i - ps] == levels[rs - ps] && faceOf[i - ps] == faceOf[rs - ps]) continue;
            int gs = shaped.Count;
            int level = levels[rs - ps];
            font.faces[faceOf[rs - ps]].Shape(text, rs, i - rs, (level & 1) == 1, faceOf[rs - ps], shaped);
            runs.Add((rs, i, level, faceOf[rs - ps], gs, shaped.Count));
            rs = i;
        }
        // Advances per character (a cluster's advance belongs to its first character).
        charAdvance.Clear();
        clusterStart.Clear();
        for (int i = 0; i < n; i++) { charAdvance.Add(0f); clusterStart.Add(false); }
        for (int i = 0; i < shaped.Count; i++)
        {
            int c = shaped[i].cluster - ps;
            if ((uint)c >= (uint)n) continue;
            charAdvance[c] += shaped[i].advance;
            clusterStart[c] = true;
        }
        // Greedy line breaking in logical order.
        int ls = ps;
        while (ls < pe)
        {
            int le = BreakLine(text, ls, pe, maxWidth);
            int visibleEnd = le;
            while (visibleEnd > ls && text[visibleEnd - 1] == ' ') visibleEnd--;
            EmitLine(ls, visibleEnd);
            if (maxLines > 0 && lineWidths.Count >= maxLines) return;
            ls = le;
        }
    }

    int BreakLine(ReadOnlySpan<char> text, int ls, int pe, float maxWidth)
    {
        if (maxWidth <= 0f) return pe;
        float w = 0f;
        int lastSpace = -1;
        for (int i = ls; i < pe; i++)
        {
            float a = charAdvance[i - (pe - charAdvance.Count)];
            if (text[i] == ' ')
            {
                lastSpace = i;
                w += a;
                continue;
            }
            if (w + a > maxWidth && i > ls)
            {
                if (lastSpace >= ls) return lastSpace + 1;
                // A word wider than the line: break before the cluster that overflows.
                int b = i;
                while (b > ls + 1 && !clusterStart[b - (pe - charAdvance.Count)]) b--;
                return b;
            }
            w += a;
        }
        return pe;
    }

    void EmitLine(int ls, int le)
    {
        int line = lineWidths.Count;
        // Runs meeting this line, then reordered: the highest level's sequences are reversed
        // first, down to the lowest odd level (what the text tables need of the full algorithm).
        order.Clear();
        int maxLevel = 0;
        for (int r = 0; r < runs.Count; r++)
        {
            if (runs[r].end <= ls || runs[r].start >= le) continue;
            order.Add(r);
            maxLevel = Math.Max(maxLevel, runs[r].level);
        }
        for (int level = maxLevel; level >= 1; level--)
        {
            int i = 0;
            while (i < order.Count)
            {
                if (runs[order[i]].level < level) { i++; continue; }
                int j = i;
                while (j < order.Count && runs[order[j]].level >= level) j++;
                order.Reverse(i, j - i);
                i = j;
            }
        }
        float x = 0f;
        float y = -(ascent + line * lineHeight);
        for (int oi = 0; oi < order.Count; oi++)
        {
            var run = runs[order[oi]];
            for (int g = run.glyphStart; g < run.glyphEnd; g++)
            {
                var s = shaped[g];
                if (s.cluster < ls || s.cluster >= le) continue;
                glyphs.Add(new LaidOutGlyph
                {
                    face = s.face,
                    glyphId = s.glyphId,
                    x = x + s.offset.X,
                    y = y + s.offset.Y,
                    advance = s.advance,
                    cluster = s.cluster,
                    line = line,
                    color = s.cluster < charColors.Count ? charColors[s.cluster] : Color.White,
                    link = s.cluster < charLinks.Count ? charLinks[s.cluster] : -1,
                });
                x += s.advance;
            }
        }
        lineWidths.Add(x);
    }

    void ResolveLevels(ReadOnlySpan<char> text, int ps, int pe, bool rtl, int paraLevel)
    {
        levels.Clear();
        // Strong levels: right-to-left letters 1; Latin letters and digits 0 in a left-to-right
        // paragraph, 2 (left to right inside) in a right-to-left one.
        for (int i = ps; i < pe; i++)
        {
            char c = text[i];
            int l;
            if (IsRightToLeft(c) && !char.IsDigit(c)) l = 1;
            else if (IsStrongLeftToRight(c) || char.IsDigit(c)) l = rtl ? 2 : 0;
            else l = -1;
            levels.Add(l);
        }
        // A terminator touching a number ("45%", "%45", "$5") belongs to it, as the number's own
        // sign: it goes where the number goes instead of to the far side of it.
        for (int i = 0; i < levels.Count; i++)
        {
            if (levels[i] >= 0 || !IsTerminator(text[ps + i])) continue;
            int j = i;
            while (j < levels.Count && levels[j] < 0 && IsTerminator(text[ps + j])) j++;
            int k = i - 1;
            int l = j < levels.Count && char.IsDigit(text[ps + j]) ? levels[j] : k >= 0 && char.IsDigit(text[ps + k]) ? levels[k] : -1;
            if (l < 0) continue;
            for (int t = i; t < j; t++) levels[t] = l;
            i = j - 1;
        }
        // Marks take the level of what they follow; other neutrals between two runs of one level
        // take it, otherwise the paragraph's.
        for (int i = 0; i < levels.Count; i++)
        {
            if (levels[i] >= 0) continue;
            if (IsMark(text[ps + i]) && i > 0) { levels[i] = levels[i - 1]; continue; }
            int before = paraLevel, after = paraLevel;
            for (int j = i - 1; j >= 0; j--) if (levels[j] >= 0) { before = levels[j]; break; }
            for (int j = i + 1; j < levels.Count; j++) if (levels[j] >= 0 && !IsMark(text[ps + j])) { after = levels[j]; break; }
            levels[i] = before == after ? before : paraLevel;
        }
    }

    void ResolveFaces(UIFont font, ReadOnlySpan<char> text, int ps, int pe)
    {
        faceOf.Clear();
        for (int i = ps; i < pe; i++)
        {
            char c = text[i];
            int prev = faceOf.Count > 0 ? faceOf[^1] : -1;
            // Marks, joiners and spaces stay with the face before them when it has them, so a
            // run is not cut where shaping needs it whole.
            if (prev >= 0 && (IsMark(c) || c == ' ') && font.faces[prev].HasCharacter(c)) { faceOf.Add(prev); continue; }
            int f = char.IsSurrogate(c) ? (prev < 0 ? 0 : prev) : font.FaceFor(c);
            faceOf.Add(f < 0 ? 0 : f);
        }
    }
}
