/*
 * Builds the UI's font atlases, one for each listed font and texture set. Build first gathers the
 * texts of all tables by language, then for each font collects the strings of its languages and
 * its extra characters. Shape turns these into a sorted set of glyph ids, and Write draws, packs
 * and saves them. The ids are worked out once per font and shared by its sets, so the sets differ
 * only in pixel size and packing.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using SkiaSharp;
using HB = HarfBuzzSharp;

namespace Sandrift.ArtTool;

/// <summary>
/// Draws the UI's TrueType faces into font atlases by glyph id (sprites "gid_" + four hex digits):
/// the text of the listed tables in each face's languages is shaped whole with HarfBuzz, as the
/// engine shapes it, and every glyph id that comes out is rasterised, its pivot on the pen position
/// at the baseline, one em = pixelsPerUnit pixels.
/// </summary>
public static class FontAtlasBuilder
{
    sealed class Spec
    {
        public string name { get; set; } = "";
        public string file { get; set; } = "";
        /// <summary>
        /// Size before the set's scale: 40 in a set of scale 2 is drawn at 80 pixels per em.
        /// </summary>
        public float pixelsPerEm { get; set; } = 40f;
        public List<string> languages { get; set; } = new();
        public string includedCharacters { get; set; } = "";
    }

    sealed class Config
    {
        public List<Spec> fonts { get; set; } = new();
        /// <summary>
        /// Paths under the assets folder, each a CSV file or a folder.
        /// </summary>
        public List<string> tables { get; set; } = new();
    }

    public static void Build(string artRoot, string assetsRoot, IReadOnlyList<TextureSet> sets, int padding)
    {
        var file = Path.Combine(artRoot, "ui", "fonts", "shaped.json");
        // The font list is optional: without it there is nothing to build and no error.
        if (!File.Exists(file)) return;
        var config = JsonSerializer.Deserialize<Config>(File.ReadAllText(file), new JsonSerializerOptions { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })
            ?? throw new InvalidDataException("ui/fonts/shaped.json: empty");
        var texts = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var table in config.tables)
        {
            // A folder stands for every table in it.
            var path = Path.Combine(assetsRoot, table);
            // Sorted by ordinal name, since the order in which the file system lists a folder is
            // not fixed.
            var files = Directory.Exists(path) ? Directory.GetFiles(path, "*.csv", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal).ToArray() : new[] { path };
            foreach (var f in files) ReadTable(f, texts);
        }
        foreach (var spec in config.fonts)
        {
            var strings = new List<string>();
            // A language that no table has a column for adds nothing and raises no error.
            foreach (var lang in spec.languages)
                if (texts.TryGetValue(lang, out var l)) strings.AddRange(l);
            foreach (var ch in spec.includedCharacters) strings.Add(ch.ToString());
            var ids = Shape(Path.Combine(assetsRoot, "fonts", spec.file), strings);
            foreach (var set in sets) Write(spec, set, ids, assetsRoot, padding);
        }
    }

    // Every cell of every language column, by language.
    static void ReadTable(string file, Dictionary<string, List<string>> into)
    {
        var rows = Csv(File.ReadAllText(file));
        if (rows.Count == 0) return;
        // Row 0 holds the language names and column 0 is not text, so both loops start at 1. Cells
        // beyond the header's width have no language and are skipped.
        for (int r = 1; r < rows.Count; r++)
            for (int c = 1; c < rows[r].Count && c < rows[0].Count; c++)
            {
                var lang = rows[0][c].Trim();
                if (!into.TryGetValue(lang, out var list)) into[lang] = list = new List<string>();
                // Markup is not drawn: strip "[...]" tags the way the labels read them.
                list.Add(System.Text.RegularExpressions.Regex.Replace(rows[r][c], @"\[(?:[0-9A-Fa-f]{6}|[0-9A-Fa-f]{8}|-|url=[^\]]*|/url)\]", ""));
            }
    }

    /// <summary>
    /// Splits CSV text into rows of fields. Quoted fields may hold commas and line breaks, and a
    /// doubled quote stands for one: a,"b ""c"", d" gives the two fields a and b "c", d.
    /// </summary>
    static List<List<string>> Csv(string text)
    {
        var rows = new List<List<string>>();
        var row = new List<string>();
        var f = new StringBuilder();
        bool q = false;
        // Skips a byte order mark, which would otherwise stick to the first header cell.
        int i = text.Length > 0 && text[0] == '\uFEFF' ? 1 : 0;
        for (; i < text.Length; i++)
        {
            char c = text[i];
            // Inside quotes everything is kept as it stands, line breaks included, until a quote
            // that is not doubled.
            if (q) { if (c == '"') { if (i + 1 < text.Length && text[i + 1] == '"') { f.Append('"'); i++; } else q = false; } else f.Append(c); continue; }
            // A quote opens a quoted field only as its first character; later ones are ordinary
            // text.
            if (c == '"' && f.Length == 0) q = true;
            else if (c == ',') { row.Add(f.ToString()); f.Clear(); }
            else if (c == '\n') { row.Add(f.ToString()); f.Clear(); rows.Add(row); row = new List<string>(); }
            else if (c != '\r') f.Append(c);
        }
        // Keeps a last row that has no line break after it.
        if (f.Length > 0 || row.Count > 0) { row.Add(f.ToString()); rows.Add(row); }
        return rows;
    }

    /// <summary>
    /// Collects each glyph id once and in rising order, so the same texts lead to the same order of
    /// sprites. Whole strings are shaped because ligatures and joined forms have ids that single
    /// characters would not bring out.
    /// </summary>
    static SortedSet<uint> Shape(string fontFile, List<string> strings)
    {
        using var blob = HB.Blob.FromFile(fontFile);
        using var face = new HB.Face(blob, 0);
        using var font = new HB.Font(face);
        var ids = new SortedSet<uint>();
        foreach (var s in strings)
        {
            // Paragraph by paragraph, each run in both directions: the engine splits runs by direction.
            foreach (var part in s.Split('\n'))
            {
                if (part.Length == 0) continue;
                foreach (var dir in new[] { HB.Direction.LeftToRight, HB.Direction.RightToLeft })
                {
                    using var buffer = new HB.Buffer();
                    buffer.AddUtf16(part);
                    // This fills in script and language but also guesses a direction, so the
                    // wanted direction must be set after it.
                    buffer.GuessSegmentProperties();
                    buffer.Direction = dir;
                    font.Shape(buffer);
                    // After shaping, Codepoint holds a glyph id, no longer a character. Id 0 is
                    // the face's missing glyph and is left out.
                    foreach (var g in buffer.GlyphInfos) if (g.Codepoint != 0) ids.Add(g.Codepoint);
                }
            }
        }
        return ids;
    }

    static void Write(Spec spec, TextureSet set, SortedSet<uint> ids, string assetsRoot, int padding)
    {
        float px = spec.pixelsPerEm * set.scale;
        using var typeface = SKTypeface.FromFile(Path.Combine(assetsRoot, "fonts", spec.file))
            ?? throw new InvalidDataException($"ui/fonts/shaped.json: {spec.file} does not open");
        using var font = new SKFont(typeface, px) { Edging = SKFontEdging.Antialias, Subpixel = true };
        using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
        var entries = new List<AtlasEntry>();
        foreach (var id in ids)
        {
            using var path = font.GetGlyphPath((ushort)id);
            // Glyphs without an outline, such as the space, get no sprite.
            if (path is null || path.IsEmpty) continue;
            var b = path.Bounds; // y down, baseline at 0
            int x0 = (int)MathF.Floor(b.Left) - 1, y0 = (int)MathF.Floor(b.Top) - 1;
            // Bounds are widened to whole pixels plus one on each side, leaving room for soft
            // edges. For left 1.3, right 12.6, top -20.4 and bottom 0.2, x0 is 0, y0 is -22 and
            // the picture 14x24. The baseline is then 2 pixels above its bottom, so pivotY is
            // 2/24.
            int w = (int)MathF.Ceiling(b.Right) + 1 - x0, h = (int)MathF.Ceiling(b.Bottom) + 1 - y0;
            using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                canvas.Translate(-x0, -y0);
                canvas.DrawPath(path, paint);
            }
            var image = RgbaImage.FromPremultiplied(bitmap);
            entries.Add(new AtlasEntry
            {
                name = "gid_" + id.ToString("X4", CultureInfo.InvariantCulture),
                source = "ui/fonts/shaped.json", // the font list entry the glyph comes from (the face is assets/fonts/ + file)
                w = w,
                h = h,
                // The pen position on the baseline, as a fraction of the picture from its bottom left.
                pivotX = -x0 / (float)w,
                pivotY = (h + y0) / (float)h,
                pixelsPerUnit = px,
                image = image,
            });
        }
        // Padding is counted on both sides here and the sprite is then moved in by it, so
        // neighbours stand at least two paddings apart.
        var sizes = entries.Select(e => (e.w + 2 * padding, e.h + 2 * padding)).ToList();
        var packed = ShelfPacker.Pack(sizes, set.maxSize)
            ?? throw new InvalidDataException($"font {spec.name} ({set.name}): the glyphs do not fit in {set.maxSize}x{set.maxSize}");
        var sheet = new RgbaImage(packed.width, packed.height);
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            e.x = packed.places[i].x + padding;
            e.y = packed.places[i].y + padding;
            // Edge colour is spread in the glyph before it is copied; the bleed comes last because
            // it works on the sheet around the placed rectangle.
            e.image.DilateColour(padding + 2);
            sheet.Blit(e.image, e.x, e.y);
            sheet.BleedColour(e.x, e.y, e.w, e.h, padding);
        }
        var folder = Path.Combine(assetsRoot, "AssetPackages", set.name, "Atlases", "Fonts", spec.name);
        Directory.CreateDirectory(folder);
        var baseName = $"{spec.name}Atlas{set.name}";
        sheet.SavePng(Path.Combine(folder, baseName + ".png"));
        File.WriteAllText(Path.Combine(folder, baseName + ".json"), SheetBuilder.AtlasJson(spec.name + "Font", set.name, baseName + ".png", sheet, entries));
        Console.WriteLine($"[ArtTool] font {spec.name} {set.name}: {entries.Count} glyphs, {sheet.width}x{sheet.height}");
    }
}
