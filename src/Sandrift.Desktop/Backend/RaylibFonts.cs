/*
 * Turns the entries of fonts.json into named faces and uses them to measure and draw text. The
 * constructor only records paths and character sets; an atlas is rasterised the first time
 * AtlasFor needs that face at that size, so the raylib window has to be open before the first
 * measure or draw. FaceOf resolves a name, AtlasFor supplies the font, and Measure fills the
 * face's advance table once. MeasureWidth and Draw both step by that table, which keeps drawn text
 * as wide as it was laid out.
 */
using System.Numerics;
using System.Text.Json;
using Raylib_cs;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using RColor = Raylib_cs.Color;

namespace Sandrift.Desktop.Backend;

/// <summary>
/// TTF fonts rasterised by raylib at a few atlas sizes; text is drawn from the smallest atlas at
/// least as large as asked and scaled, so any size reads sharp enough. Measuring reads the glyph
/// advances directly and allocates nothing.
/// </summary>
internal sealed unsafe class RaylibFonts : IFontMetrics
{
    /// <summary>
    /// Must stay in ascending order, because AtlasFor takes the first entry that is large enough.
    /// Each face's atlases array runs parallel to this one.
    /// </summary>
    static readonly int[] AtlasSizes = { 16, 32, 64, 128 };
    const int LastLatin1 = 255;

    sealed class Face
    {
        public string file = "";
        /// <summary>The characters rasterised: " " to "ÿ" unless the font list names other ranges.</summary>
        public int[] codepoints = DefaultCodepoints;
        /// <summary>
        /// A null slot has not been asked for yet. A filled slot may hold raylib's built-in font
        /// when the file was missing, which Dispose has to tell apart.
        /// </summary>
        public readonly Font?[] atlases = new Font?[AtlasSizes.Length];
        // Advance per pixel of size: an array for Latin-1, a dictionary for the rest.
        public readonly float[] advance = new float[LastLatin1 + 1];
        public readonly Dictionary<int, float> advanceWide = new();
        /// <summary>
        /// Used for characters above 255 that the face did not rasterise; Measure replaces the
        /// initial half with the width of '?'.
        /// </summary>
        public float fallbackAdvance = 0.5f;
        public bool measured;

        public float Advance(int c) =>
            c <= LastLatin1 ? advance[c] : advanceWide.TryGetValue(c, out float a) ? a : fallbackAdvance;
    }

    /// <summary>
    /// Shared by every face without its own ranges, so the array must not be modified in place.
    /// </summary>
    static readonly int[] DefaultCodepoints = Range(32, 255);
    readonly Dictionary<string, Face> faces = new(StringComparer.Ordinal);

    public RaylibFonts(string folder)
    {
        ReadList(folder);
    }

    /// <summary>
    /// Both ends are included: Range(32, 255) gives 224 values.
    /// </summary>
    static int[] Range(int first, int last)
    {
        var r = new int[last - first + 1];
        for (int i = 0; i < r.Length; i++) r[i] = first + i;
        return r;
    }

    /// <summary>
    /// Failures are logged, not thrown. A missing file, bad JSON or an absent "fonts" property ends
    /// the reading, and faces added before that point stay usable.
    /// </summary>
    void ReadList(string folder)
    {
        var list = Path.Combine(folder, "fonts.json");
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(list), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            int i = 0;
            foreach (var e in doc.RootElement.GetProperty("fonts").EnumerateArray())
            {
                if (e.TryGetProperty("name", out var n) && e.TryGetProperty("file", out var f) && n.ValueKind == JsonValueKind.String && f.ValueKind == JsonValueKind.String)
                {
                    var face = new Face { file = Path.Combine(folder, f.GetString()!) };
                    if (e.TryGetProperty("ranges", out var ranges)) face.codepoints = ReadRanges(list, i, ranges);
                    // A repeated name replaces the earlier face; no atlas is loaded at this stage,
                    // so nothing needs unloading.
                    faces[n.GetString()!] = face;
                }
                else Log.Error($"[RaylibFonts] {list}: fonts[{i}] needs \"name\" and \"file\"; skipped");
                // Skipped entries are counted too, so the index in a log message matches the
                // position in the file.
                i++;
            }
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Log.Error($"[RaylibFonts] {list}: {e.Message}; text uses raylib's built-in font");
        }
    }

    /// <summary>"ranges": [[first, last], ...] of codepoints; bad entries are named and skipped, Latin-1 always kept.</summary>
    static int[] ReadRanges(string list, int index, JsonElement ranges)
    {
        // The set drops characters that overlapping ranges repeat and keeps the result in
        // ascending order.
        var set = new SortedSet<int>(DefaultCodepoints);
        if (ranges.ValueKind != JsonValueKind.Array)
        {
            Log.Error($"[RaylibFonts] {list}: fonts[{index}].ranges should be an array of [first, last] pairs; Latin-1 used");
            return DefaultCodepoints;
        }
        int k = 0;
        foreach (var r in ranges.EnumerateArray())
        {
            // One pair may cover at most 4096 characters, which bounds the atlas a single entry
            // can ask for. For example [1024, 1279] adds 256 characters.
            if (r.ValueKind == JsonValueKind.Array && r.GetArrayLength() == 2 && r[0].TryGetInt32(out int a) && r[1].TryGetInt32(out int b) && a >= 32 && b >= a && b - a < 4096)
                for (int c = a; c <= b; c++) set.Add(c);
            else Log.Error($"[RaylibFonts] {list}: fonts[{index}].ranges[{k}] should be [first, last] with 32 <= first <= last; skipped");
            k++;
        }
        var result = new int[set.Count];
        set.CopyTo(result);
        return result;
    }

    /// <summary>
    /// Tries the asked name, then the default font; null means neither is listed, and callers then
    /// use raylib's built-in font with half the size as each advance.
    /// </summary>
    Face? FaceOf(string name)
    {
        if (faces.TryGetValue(name, out var f)) return f;
        return faces.TryGetValue(ScreenText.DefaultFont, out f) ? f : null;
    }

    Font AtlasFor(Face? face, float size, out int atlasSize)
    {
        // Size 20 stops at index 1 and gives the 32 atlas; size 200 runs to the last index and
        // gives 128, which is then enlarged.
        int k = 0;
        while (k < AtlasSizes.Length - 1 && AtlasSizes[k] < size) k++;
        atlasSize = AtlasSizes[k];
        if (face is null) return Raylib.GetFontDefault();
        if (face.atlases[k] is { } loaded) return loaded;
        Font font;
        if (File.Exists(face.file))
        {
            font = Raylib.LoadFontEx(face.file, atlasSize, face.codepoints, face.codepoints.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        else
        {
            Log.Error($"[RaylibFonts] Font file {face.file} not found; using raylib's built-in font");
            // The built-in font is stored in the slot like a loaded one, so the missing file is
            // reported once for each atlas size and not at every draw.
            font = Raylib.GetFontDefault();
        }
        face.atlases[k] = font;
        return font;
    }

    /// <summary>
    /// Stores advances divided by the atlas size, so one table serves all text sizes: a glyph that
    /// advances 32 pixels in the 64 atlas is stored as 0.5 and takes 10 pixels at size 20.
    /// </summary>
    void Measure(Face face)
    {
        var font = AtlasFor(face, 64, out int atlasSize);
        face.fallbackAdvance = AdvanceOf(font, '?') / atlasSize;
        // Control characters below 32 have no glyph of their own and take the width of '?'.
        for (int c = 0; c <= LastLatin1; c++) face.advance[c] = AdvanceOf(font, c < 32 ? '?' : c) / atlasSize;
        foreach (int c in face.codepoints) if (c > LastLatin1) face.advanceWide[c] = AdvanceOf(font, c) / atlasSize;
        face.measured = true;
    }

    /// <summary>
    /// Gives the advance in atlas pixels; a glyph that reports an advance of zero uses the width of
    /// its rectangle instead.
    /// </summary>
    static float AdvanceOf(Font font, int codepoint)
    {
        int gi = Raylib.GetGlyphIndex(font, codepoint);
        var glyph = font.Glyphs[gi];
        return glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[gi].Width;
    }

    /// <summary>
    /// Sums advances without kerning or line breaks, so empty text gives 0. With no face, four
    /// characters at size 20 give 40.
    /// </summary>
    public float MeasureWidth(string font, ReadOnlySpan<char> text, float size)
    {
        var face = FaceOf(font);
        if (face is null) return text.Length * size * 0.5f;
        if (!face.measured) Measure(face);
        float w = 0f;
        for (int i = 0; i < text.Length; i++) w += face.Advance(text[i]) * size;
        return w;
    }

    public float LineHeight(string font, float size) => size * 1.2f;

    /// <summary>Draws one laid-out line; raylib's 2D space has y down, the command's has y up.</summary>
    public void Draw(in TextCommand t, int screenHeight)
    {
        var face = FaceOf(t.font);
        var font = AtlasFor(face, t.size, out _);
        // Draw can be the first use of a face, so it cannot rely on MeasureWidth having filled the
        // table.
        if (face is not null && !face.measured) Measure(face);
        var color = ToRaylib(t.color);
        float x = t.position.X;
        float y = screenHeight - t.position.Y;
        for (int i = 0; i < t.length; i++)
        {
            int c = t.text[t.start + i];
            if (c != ' ') Raylib.DrawTextCodepoint(font, c, new Vector2(x, y), t.size, color);
            // This step has to match MeasureWidth, or text would drift from the layout computed
            // with it.
            x += face is not null ? face.Advance(c) * t.size : t.size * 0.5f;
        }
    }

    /// <summary>
    /// Unpacks the packed colour from the lowest byte up: red, green, blue, then alpha.
    /// </summary>
    static RColor ToRaylib(Engine.Color c)
    {
        uint v = c.ToRgba32();
        return new RColor((byte)v, (byte)(v >> 8), (byte)(v >> 16), (byte)(v >> 24));
    }

    /// <summary>
    /// Needs the window still open, since unloading frees textures. The built-in font belongs to
    /// raylib and may sit in several slots, so it is recognised by its texture id and left alone.
    /// </summary>
    public void Dispose()
    {
        foreach (var kv in faces)
            for (int k = 0; k < kv.Value.atlases.Length; k++)
                if (kv.Value.atlases[k] is { } f && f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
        faces.Clear();
    }
}
