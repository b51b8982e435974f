/*
 * Turns the sources of one sheet into a texture, its JSON atlas and, if asked for, a glow mask.
 * Build rasterises each source into an entry with its own image, then either uses the only entry
 * as the whole sheet or places all entries with padding. Positions come from ShelfPacker or, when
 * a layout is given, from the other set's entries multiplied by the factor. Entries, sources,
 * packed places and layout entries share one index, so their order must not change on the way. The
 * atlas and glow are made last because they read the positions stored in the entries.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Sandrift.ArtTool;

/// <summary>Rasterises one sheet's sources for one texture set and writes its PNG, atlas file and glow mask.</summary>
public static class SheetBuilder
{
    /// <summary>Builds the sheet; returns its entries and image (for the contact sheet).</summary>
    /// <remarks>
    /// With a <paramref name="layout"/> of another set (a whole factor smaller), every sprite takes that
    /// set's rectangle scaled by the factor: the same UVs in both sets, so a texture swap alone changes
    /// the resolution of everything drawn from the sheet.
    /// </remarks>
    public static (List<AtlasEntry> entries, RgbaImage image) Build(ArtConfig config, SheetSpec spec, TextureSet set,
        IReadOnlyList<SourceArt> sources, string assetsRoot, (List<AtlasEntry> entries, RgbaImage image, int factor)? layout = null)
    {
        // Pixels per source unit; ppu is pixels per world unit. A set scale of 2 and a sheet scale
        // of 0.5 give 1, and with 50 units per metre a ppu of 50.
        float scale = set.scale * spec.scale;
        float ppu = spec.unitsPerMetre * scale;
        var entries = new List<AtlasEntry>();
        for (int i = 0; i < sources.Count; i++)
        {
            var art = sources[i];
            // Source i is matched to layout entry i by position alone, so both sets must be built
            // from the same list in the same order. Single sheets ignore the layout and are drawn
            // at their own scale.
            entries.Add(layout is { } l && spec.kind != "single"
                ? RasteriseAs(art, l.entries[i], l.factor, scale, ppu)
                : Rasterise(art, scale, ppu, spec));
        }
        // Runs before any file is written, so a name clash leaves the existing output alone.
        CheckNames(spec, entries);

        RgbaImage sheet;
        if (spec.kind == "single")
        {
            if (entries.Count != 1) throw new InvalidDataException($"sheet {spec.name}: a single texture takes exactly one source, has {entries.Count}");
            var e = entries[0];
            // The entry's image becomes the sheet without a copy, so the dilation below changes
            // both.
            sheet = e.image;
            if (sheet.width > set.maxSize || sheet.height > set.maxSize)
                throw new InvalidDataException($"sheet {spec.name} ({set.name}): {sheet.width}x{sheet.height} exceeds {set.maxSize}");
            sheet.DilateColour(4);
        }
        else
        {
            int pad = config.padding;
            (int width, int height, (int x, int y)[] places) packed;
            if (layout is { } l)
            {
                pad *= l.factor;
                var places = new (int x, int y)[entries.Count];
                // Steps back by the padding because places are corners of padded boxes and the
                // loop below adds it again. With padding 2, factor 2 and a sprite at x = 10, the
                // place is 20 - 4 = 16 and the sprite lands on 20, exactly twice its old position.
                for (int i = 0; i < places.Length; i++) places[i] = (l.factor * l.entries[i].x - pad, l.factor * l.entries[i].y - pad);
                packed = (l.factor * l.image.width, l.factor * l.image.height, places);
                // ShelfPacker enforces the limit itself, but a scaled layout bypasses it.
                if (packed.width > set.maxSize || packed.height > set.maxSize)
                    throw new InvalidDataException($"sheet {spec.name} ({set.name}): {packed.width}x{packed.height} exceeds {set.maxSize}");
            }
            else
            {
                var sizes = new List<(int w, int h)>();
                // Padding is counted on both sides of each sprite, so neighbours are at least
                // twice the padding apart and their rings never overlap.
                foreach (var e in entries) sizes.Add((e.w + 2 * pad, e.h + 2 * pad));
                packed = ShelfPacker.Pack(sizes, set.maxSize)
                    ?? throw new InvalidDataException($"sheet {spec.name} ({set.name}): the sprites do not fit in {set.maxSize}x{set.maxSize}");
            }
            sheet = new RgbaImage(packed.width, packed.height);
            for (int i = 0; i < entries.Count; i++)
            {
                var e = entries[i];
                e.x = packed.places[i].x + pad;
                e.y = packed.places[i].y + pad;
                // Dilation has to precede the blit, while the sprite is still alone in its image,
                // and the ring comes last because it repeats the edge pixels found on the sheet.
                e.image.DilateColour(pad + 2);
                sheet.Blit(e.image, e.x, e.y);
                if (e.extrude) sheet.Extrude(e.x, e.y, e.w, e.h, pad);
                else sheet.BleedColour(e.x, e.y, e.w, e.h, pad);
            }
        }

        var outFile = Path.Combine(assetsRoot, Format(spec.output, set) + ".png");
        sheet.SavePng(outFile);
        File.WriteAllText(Path.ChangeExtension(outFile, ".json"), AtlasJson(spec, set, sheet, entries));

        if (spec.glow != null)
        {
            // The mask has the sheet's size and rectangles, so the sprites' UVs fit it unchanged.
            var glow = new RgbaImage(sheet.width, sheet.height);
            // Converts source units to pixels: a glowRadius of 3 at scale 2 gives 6. Very small
            // scales still get 1.
            int radius = Math.Max(1, (int)MathF.Round(spec.glowRadius * scale));
            foreach (var e in entries) sheet.WriteGlow(glow, e.x, e.y, e.w, e.h, radius);
            glow.SavePng(Path.Combine(assetsRoot, Format(spec.glow, set) + ".png"));
        }
        return (entries, sheet);
    }

    /// <summary>
    /// A path without {1} comes back unchanged, so several sets would then write to the same file.
    /// </summary>
    static string Format(string path, TextureSet set) => path.Replace("{1}", set.name);

    static void CheckNames(SheetSpec spec, List<AtlasEntry> entries)
    {
        // Sprite names are file names without their folder, so equal names in two folders collide
        // here. The comparison is case-sensitive.
        var seen = new Dictionary<string, string>();
        foreach (var e in entries)
        {
            if (seen.TryGetValue(e.name, out var other))
                throw new InvalidDataException($"sheet {spec.name}: sprite name \"{e.name}\" comes from both {other} and {e.source}");
            seen[e.name] = e.source;
        }
    }

    /// <summary>
    /// Draws a source in one of three ways: frame by frame into a grid, whole, or trimmed to its
    /// visible pixels. Each way also records the pivot and the source region covered, which
    /// RasteriseAs reuses for a larger set.
    /// </summary>
    static AtlasEntry Rasterise(SourceArt art, float scale, float ppu, SheetSpec spec)
    {
        var e = new AtlasEntry { name = art.name, source = art.id + ".svg", pixelsPerUnit = ppu, extrude = art.extrude };
        if (art.frames > 1)
        {
            // The cell is rounded before it is multiplied, so all frames have the same whole size.
            // A cell of 10.3 units at scale 1.5 becomes 15 pixels and four columns 60, where
            // rounding the full width would give 62 and uneven frames.
            int cw = (int)MathF.Round(art.CellWidth * scale), ch = (int)MathF.Round(art.CellHeight * scale);
            e.columns = art.columns; e.rows = art.Rows; e.frames = art.frames;
            e.w = cw * art.columns; e.h = ch * art.Rows;
            e.image = new RgbaImage(e.w, e.h);
            for (int f = 0; f < art.frames; f++)
            {
                // Frames fill rows from the top left: with 4 columns, frame 5 sits in column 1 of
                // row 1.
                int col = f % art.columns, row = f / art.columns;
                var cell = art.Render(col * art.CellWidth, row * art.CellHeight, art.CellWidth, art.CellHeight, scale);
                // Cells touch their neighbours, so art on a cell's edge would bleed into the next frame when filtered.
                if (cell.TouchesEdge())
                    Console.WriteLine($"[ArtTool] warning: {art.id}.svg: frame {f} reaches the edge of its cell");
                // Each cell bleeds only within itself: its neighbours touch it without padding.
                cell.DilateColour(3);
                e.image.Blit(cell, col * cw, row * ch);
            }
            e.pivotX = art.pivotX / art.CellWidth;
            // Source y runs down and the atlas pivot runs up, hence the subtraction: a pivot 30
            // units down a 40-unit cell gives 0.25.
            e.pivotY = 1f - art.pivotY / art.CellHeight;
            e.srcW = art.width; e.srcH = art.height;
        }
        else if (!art.trim)
        {
            e.image = art.Render(0, 0, art.width, art.height, scale);
            e.w = e.image.width; e.h = e.image.height;
            e.pivotX = art.pivotX / art.width;
            e.pivotY = 1f - art.pivotY / art.height;
            e.srcW = art.width; e.srcH = art.height;
        }
        else
        {
            // Rendered with a margin so the glow halo has room around art that touches its view box.
            float m = spec.glow != null ? spec.glowRadius * 1.5f : 0f;
            var full = art.Render(-m, -m, art.width + 2 * m, art.height + 2 * m, scale);
            var (bx, by, bw, bh) = full.OpaqueBounds();
            // The margin is rounded up to whole pixels and put back around the visible bounds,
            // limited to the rendered image. Without a glow it is 0 and the crop is tight.
            int keep = (int)MathF.Ceiling(m * scale);
            int x0 = Math.Max(0, bx - keep), y0 = Math.Max(0, by - keep);
            int x1 = Math.Min(full.width, bx + bw + keep), y1 = Math.Min(full.height, by + bh + keep);
            e.image = full.Crop(x0, y0, x1 - x0, y1 - y0);
            e.w = e.image.width; e.h = e.image.height;
            // Moves the pivot into cropped pixels: m accounts for the render starting at -m, x0
            // for the columns cut away. Pivot 20 with m = 4.5, scale 2 and x0 = 10 gives 49 - 10 =
            // 39. The resulting fraction may lie outside 0 to 1 if the pivot is outside the crop.
            float px = (art.pivotX + m) * scale - x0, py = (art.pivotY + m) * scale - y0;
            e.pivotX = px / e.w;
            e.pivotY = 1f - py / e.h;
            // The reverse mapping, from crop pixels to source units: x0 = 10 at scale 2 with m =
            // 4.5 starts at 0.5. RasteriseAs draws exactly this region again.
            e.srcX = x0 / scale - m; e.srcY = y0 / scale - m;
            e.srcW = e.w / scale; e.srcH = e.h / scale;
        }
        if (art.border != null)
            for (int i = 0; i < 4; i++) e.border[i] = (int)MathF.Round(art.border[i] * scale);
        return e;
    }

    // The sprite at `factor` times the pixels of its entry in another set: the same source region,
    // the same frame cells, exactly `factor` times the rectangle.
    static AtlasEntry RasteriseAs(SourceArt art, AtlasEntry like, int factor, float scale, float ppu)
    {
        // Whole pixel sizes are multiplied, not recomputed from source units, since fresh rounding
        // could break the exact factor between the sets. Pivots are fractions and source regions
        // are in units, so both are copied as they are.
        var e = new AtlasEntry
        {
            name = art.name, source = art.id + ".svg", pixelsPerUnit = ppu, extrude = art.extrude,
            columns = like.columns, rows = like.rows, frames = like.frames,
            w = like.w * factor, h = like.h * factor, pivotX = like.pivotX, pivotY = like.pivotY,
            srcX = like.srcX, srcY = like.srcY, srcW = like.srcW, srcH = like.srcH,
        };
        if (art.frames > 1)
        {
            // Divides without remainder, because Rasterise built the width and height from whole
            // cells.
            int cw = e.w / art.columns, ch = e.h / art.Rows;
            e.image = new RgbaImage(e.w, e.h);
            for (int f = 0; f < art.frames; f++)
            {
                int col = f % art.columns, row = f / art.columns;
                // The scale comes from the rounded cell, not from the set: a 10.3-unit cell that
                // became 15 pixels is drawn at 30 / 10.3 = 2.91 for factor 2, not at 3, so the art
                // keeps its place within the frame.
                var cell = art.Render(col * art.CellWidth, row * art.CellHeight, cw, ch, cw / art.CellWidth);
                // The reach grows with the factor, so it covers the same part of the sprite as in
                // the smaller set.
                cell.DilateColour(3 * factor);
                e.image.Blit(cell, col * cw, row * ch);
            }
        }
        else e.image = art.Render(like.srcX, like.srcY, e.w, e.h, e.w / like.srcW);
        for (int i = 0; i < 4; i++) e.border[i] = like.border[i] * factor;
        return e;
    }

    /// <summary>
    /// Passes only the bare file name of the texture, as the atlas is written into the same folder.
    /// </summary>
    static string AtlasJson(SheetSpec spec, TextureSet set, RgbaImage sheet, List<AtlasEntry> entries) =>
        AtlasJson(spec.name, set.name, Path.GetFileName(Format(spec.output, set)) + ".png", sheet, entries);

    /// <summary>The atlas file the engine reads: name, set, texture, size and the sprites.</summary>
    public static string AtlasJson(string name, string setName, string textureFile, RgbaImage sheet, List<AtlasEntry> entries)
    {
        var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read, as that flushes its last bytes.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            // Standard JSON has no comments, so whatever parses the atlas must be set to skip
            // them.
            w.WriteCommentValue(" Written by tools/Sandrift.ArtTool from assets/art-src; edit the sources, not this file. "
                + "rect: x, y, width, height in pixels from the image's top-left corner. pivot: fraction of a frame from its "
                + "bottom-left. border: left, bottom, right, top in pixels. UVs have v = 0 at the image's bottom. ");
            w.WriteString("name", name);
            w.WriteString("set", setName);
            w.WriteString("texture", textureFile);
            w.WriteNumber("width", sheet.width);
            w.WriteNumber("height", sheet.height);
            w.WriteStartArray("sprites");
            foreach (var e in entries)
            {
                w.WriteStartObject();
                w.WriteString("name", e.name);
                w.WriteString("source", e.source);
                WriteInts(w, "rect", e.x, e.y, e.w, e.h);
                WriteFloats(w, "pivot", e.pivotX, e.pivotY);
                w.WriteNumber("pixelsPerUnit", Round(e.pixelsPerUnit));
                WriteInts(w, "border", e.border);
                w.WriteNumber("columns", e.columns);
                w.WriteNumber("rows", e.rows);
                w.WriteNumber("frames", e.frames);
                // Size of one frame, so columns and rows must not be 0.
                float cw = (float)e.w / e.columns, ch = (float)e.h / e.rows;
                // This corner belongs to the whole rectangle, not to the first frame, while
                // uvDimensions below covers one frame. The row is flipped because v starts at the
                // bottom: y = 16 and h = 64 on a sheet 256 high give (256 - 80) / 256 = 0.6875.
                WriteFloats(w, "lowerLeftUV", e.x / (float)sheet.width, (sheet.height - e.y - e.h) / (float)sheet.height);
                WriteFloats(w, "uvDimensions", cw / sheet.width, ch / sheet.height);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>
    /// Rounding as double removes the tail of a widened float, so 0.1f is written as 0.1 and not as
    /// 0.10000000149.
    /// </summary>
    static double Round(float v) => Math.Round(v, 6);

    // Short arrays stay on one line so an atlas reads as one sprite a block.
    static void WriteInts(Utf8JsonWriter w, string name, params int[] values)
    {
        w.WritePropertyName(name);
        // A raw value bypasses the writer's indentation. The text must then be valid JSON by
        // itself, so numbers are formatted with the invariant culture; a decimal comma in
        // WriteFloats would split one number into two.
        w.WriteRawValue("[" + string.Join(", ", values.Select(v => v.ToString(CultureInfo.InvariantCulture))) + "]");
    }

    static void WriteFloats(Utf8JsonWriter w, string name, params float[] values)
    {
        w.WritePropertyName(name);
        w.WriteRawValue("[" + string.Join(", ", values.Select(v => Round(v).ToString("R", CultureInfo.InvariantCulture))) + "]");
    }
}
