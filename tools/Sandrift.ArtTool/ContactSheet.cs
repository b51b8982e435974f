/*
 * Draws the contact sheet in two passes, because the picture's height is known only once
 * everything is placed. Write moves an x, y cursor through the sheets, the glow masks and the
 * previews, and queues one drawing action per title or tile with its position fixed. It then makes
 * a bitmap of the final height, runs the actions in order and saves a PNG. Layer and Compose turn
 * a preview's source ids into one picture, and DrawTile draws each picture with its label.
 */
using System.Text.Json;
using SkiaSharp;

namespace Sandrift.ArtTool;

/// <summary>
/// One picture of every sprite of the HD set, sheet by sheet, followed by the composed previews
/// (the rider's parts put together, items on each biome's ground) so the look can be judged at a glance.
/// </summary>
public static class ContactSheet
{
    /// <summary>
    /// All in pixels. Label is the strip kept under each tile for its name, so a row takes its tile
    /// height plus Label.
    /// </summary>
    const int Tile = 104, Label = 14, Width = 1600, Gap = 6;

    public sealed class PreviewGroup
    {
        public string title { get; set; } = "";
        public string background { get; set; } = "#808080";
        public float scale { get; set; } = 1f;
        public List<PreviewItem> items { get; set; } = new();
    }

    public sealed class PreviewItem
    {
        public string label { get; set; } = "";
        /// <summary>Source ids drawn over each other in the first layer's view box.</summary>
        public List<string> layers { get; set; } = new();
        /// <summary>Canvas size in source units when the first layer's view box is not the canvas (text set from glyphs).</summary>
        public float width { get; set; }
        public float height { get; set; }
    }

    /// <summary>
    /// The file path needs a folder part, which is created if absent. The mask PNGs are read back
    /// from disk, so they must be written before this call. A missing previews file only leaves out
    /// the previews.
    /// </summary>
    public static void Write(string file, List<(string sheet, List<AtlasEntry> entries)> sheets,
        string? previewsFile, Func<string, SourceArt> sourceOf, List<(string label, string png)> masks)
    {
        var groups = new List<PreviewGroup>();
        if (previewsFile != null && File.Exists(previewsFile))
            groups = JsonSerializer.Deserialize<List<PreviewGroup>>(File.ReadAllText(previewsFile),
                new JsonSerializerOptions { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) ?? new();

        // Lay out first to know the height, then draw.
        var ops = new List<Action<SKCanvas>>();
        // The cursor's y is shared by all sections and by Title; its last value is the height of
        // the picture.
        int y = Gap;
        using var font = new SKFont(SKTypeface.Default, 11);
        using var titleFont = new SKFont(SKTypeface.Default, 15);
        using var text = new SKPaint { Color = new SKColor(40, 34, 30), IsAntialias = true };
        using var header = new SKPaint { Color = new SKColor(70, 52, 40) };
        using var headerText = new SKPaint { Color = SKColors.White, IsAntialias = true };

        void Title(string t)
        {
            // The action runs after layout, when y has moved on to the bottom, so it must capture
            // a copy of the present value.
            int ty = y;
            ops.Add(c =>
            {
                c.DrawRect(0, ty, Width, 22, header);
                c.DrawText(t, 8, ty + 16, SKTextAlign.Left, titleFont, headerText);
            });
            y += 22 + Gap;
        }

        // Sheets of one texture each (terrain, backdrops, skies, scarves) share one section.
        var singles = sheets.Where(s => s.entries.Count == 1).SelectMany(s => s.entries).ToList();
        // Sheets without entries fall in neither list and get no title.
        var sections = sheets.Where(s => s.entries.Count > 1).ToList();
        if (singles.Count > 0) sections.Add(("Single textures", singles));
        foreach (var (sheet, entries) in sections)
        {
            Title(sheet);
            int x = Gap, rowH = 0;
            foreach (var e in entries)
            {
                // A 300x100 strip is wide (300 > 220 and > 208) and gets four tile columns with
                // their gaps, 434 pixels. Animated sprites get the same width, and those with
                // several rows get double height.
                bool wide = e.w > 2.2f * e.h && e.w > 2 * Tile;
                int tw = wide || e.frames > 1 ? 4 * Tile + 3 * Gap : Tile, th = e.rows > 1 ? 2 * Tile : Tile;
                // Starts a new row when the tile would cross the right edge. Plain tiles advance
                // by 110 from x = 6, so 14 fit in a row.
                if (x + tw > Width) { x = Gap; y += rowH + Gap; rowH = 0; }
                // Copies for the queued action, since x and y change before it runs.
                int tx = x, ty = y;
                var entry = e;
                ops.Add(c => DrawTile(c, entry.image, entry.name, tx, ty, tw, th, font, text, null));
                x += tw + Gap;
                rowH = Math.Max(rowH, th + Label);
            }
            y += rowH + 2 * Gap;
        }

        if (masks.Count > 0)
        {
            // Glow masks are white on transparent: shown over a dark ground, at their sheet's size.
            Title("Glow masks (white halo per part, in the sheet's layout)");
            int x = Gap, rowH = 0;
            foreach (var (label, maskFile) in masks)
            {
                using var decoded = SKBitmap.Decode(maskFile);
                // The pixels are brought to RGBA byte order first, whatever order the decoder
                // chose.
                var img = RgbaImage.FromPremultiplied(decoded.Copy(SKColorType.Rgba8888));
                int tw = 3 * Tile + 2 * Gap, th = 3 * Tile;
                if (x + tw > Width) { x = Gap; y += rowH + Gap; rowH = 0; }
                int tx = x, ty = y;
                ops.Add(c => DrawTile(c, img, label, tx, ty, tw, th, font, text, new SKColor(40, 28, 36)));
                x += tw + Gap;
                rowH = Math.Max(rowH, th + Label);
            }
            y += rowH + 2 * Gap;
        }

        foreach (var g in groups)
        {
            Title(g.title);
            int x = Gap, rowH = 0;
            var bg = SKColor.Parse(g.background);
            foreach (var item in g.items)
            {
                // Layers are loaded during layout because the first one gives the default canvas
                // size; an item therefore needs at least one layer.
                var layers = item.layers.Select(l => Layer(l, sourceOf)).ToList();
                var first = layers[0].art;
                float cw = item.width > 0 ? item.width : first.width, ch = item.height > 0 ? item.height : first.height;
                // The tile follows the scaled canvas plus 8 pixels. A 300x200 canvas at scale 1
                // asks for 308x208. Height stops at 208, or at 520 when the item states its own
                // height, and neither side goes below 104.
                int tw = (int)Math.Clamp(cw * g.scale + 8, Tile, Width - 2 * Gap), th = (int)Math.Clamp(ch * g.scale + 8, Tile, item.height > 0 ? 5 * Tile : 2 * Tile);
                if (x + tw > Width) { x = Gap; y += rowH + Gap; rowH = 0; }
                int tx = x, ty = y;
                var it = item;
                ops.Add(c =>
                {
                    // Composed only when drawn, so the large pictures of all previews are not held
                    // at once through layout.
                    var composed = Compose(layers, cw, ch);
                    DrawTile(c, composed, it.label, tx, ty, tw, th, font, text, bg);
                });
                x += tw + Gap;
                rowH = Math.Max(rowH, th + Label);
            }
            y += rowH + 2 * Gap;
        }

        using var bitmap = new SKBitmap(new SKImageInfo(Width, y, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(new SKColor(236, 228, 214));
            // The actions use the fonts and paints declared above, so they must run before this
            // method ends and disposes them.
            foreach (var op in ops) op(canvas);
        }
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var image = SKImage.FromBitmap(bitmap);
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        using var stream = File.Create(file);
        png.SaveTo(stream);
    }

    /// <summary>
    /// A layer is a source id, optionally followed by an offset in canvas units and a scale
    /// ("characters/teko/hat 2 -5", "items/crate 300 180 0.4").
    /// </summary>
    static (SourceArt art, float dx, float dy, float scale) Layer(string text, Func<string, SourceArt> sourceOf)
    {
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Missing trailing numbers take the fallback: "characters/teko/hat 2 -5" gives an offset
        // of 2, -5 and scale 1. The invariant culture keeps "0.4" readable on machines that write
        // decimal commas.
        float At(int i, float fallback) => parts.Length > i ? float.Parse(parts[i], System.Globalization.CultureInfo.InvariantCulture) : fallback;
        return (sourceOf(parts[0]), At(1, 0f), At(2, 0f), At(3, 1f));
    }

    /// <summary>
    /// Renders at two pixels per source unit, later layers on top, so a 100x80 canvas becomes
    /// 200x160 pixels.
    /// </summary>
    static RgbaImage Compose(List<(SourceArt art, float dx, float dy, float scale)> layers, float width, float height)
    {
        // Parts of one rig share a view box, so drawing them at the same origin puts them together.
        const float s = 2f;
        int w = (int)(width * s), h = (int)(height * s);
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(s, s);
            foreach (var (art, dx, dy, scale) in layers)
            {
                canvas.Save();
                // Moving before scaling keeps the offset in canvas units: with offset 300 and
                // scale 0.4 the layer still starts at 300, not 120.
                canvas.Translate(dx, dy);
                canvas.Scale(scale, scale);
                canvas.DrawPicture(art.picture);
                canvas.Restore();
            }
        }
        return RgbaImage.FromPremultiplied(bitmap);
    }

    /// <summary>
    /// A null background means the standard ground with a frame; a given colour is drawn without
    /// one.
    /// </summary>
    static void DrawTile(SKCanvas c, RgbaImage img, string name, int x, int y, int w, int h, SKFont font, SKPaint text, SKColor? background)
    {
        using (var bgPaint = new SKPaint { Color = background ?? new SKColor(200, 190, 176) })
            c.DrawRect(x, y, w, h, bgPaint);
        if (background == null)
        {
            // A thin frame marks the tile; a flat ground keeps the picture small in the repository.
            using var frame = new SKPaint { Color = new SKColor(176, 164, 150), Style = SKPaintStyle.Stroke, StrokeWidth = 1 };
            // The half pixel puts the one-pixel stroke on whole pixels, so it stays sharp and
            // inside the tile.
            c.DrawRect(x + 0.5f, y + 0.5f, w - 1, h - 1, frame);
        }
        // Fits the picture with 2 pixels free on each side and enlarges it at most three times. In
        // a 104 tile, a 200x100 sprite gets min(0.5, 1) and is drawn 100x50; a 32x32 one would get
        // 3.125 and is held to 3, so 96x96.
        float fit = Math.Min((w - 4f) / img.width, (h - 4f) / img.height);
        fit = Math.Min(fit, 3f);
        float dw = img.width * fit, dh = img.height * fit;
        // The data is copied in as straight alpha, four bytes a pixel, so the bitmap must be
        // declared Unpremul or half-clear edges would blend wrongly.
        using var bitmap = new SKBitmap(new SKImageInfo(img.width, img.height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        System.Runtime.InteropServices.Marshal.Copy(img.data, 0, bitmap.GetPixels(), img.data.Length);
        using var skImage = SKImage.FromBitmap(bitmap);
        c.DrawImage(skImage, SKRect.Create(x + (w - dw) / 2, y + (h - dh) / 2, dw, dh), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        // Cut to 18 characters to limit how far a name runs under the next tile.
        var label = name.Length > 18 ? name[..18] : name;
        c.DrawText(label, x + 2, y + h + 11, SKTextAlign.Left, font, text);
    }
}
