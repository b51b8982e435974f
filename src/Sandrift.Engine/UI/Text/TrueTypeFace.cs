using System.Numerics;
using Sandrift.Engine.Rendering;
using HB = HarfBuzzSharp;

namespace Sandrift.Engine.UI;

/// <summary>
/// A face from a TrueType file, shaped by HarfBuzz (joining forms, ligatures, reordering and
/// conjuncts come from the font's own tables). Its atlas is filled on first use: each glyph id
/// drawn is rasterised once at <see cref="rasterSize"/> pixels per em into a shared sheet.
/// </summary>
public sealed class TrueTypeFace : UIFontFace, IDisposable
{
    public const int SheetSize = 1024;

    /// <summary>Pixels per em in the sheet.</summary>
    public readonly int rasterSize;
    public readonly Texture2D sheet;
    readonly HB.Blob blob;
    readonly HB.Face face;
    readonly HB.Font font;
    readonly int unitsPerEm;
    readonly Dictionary<uint, GlyphImage?> images = new();
    readonly List<List<Vector2>> contours = new();
    readonly HB.Buffer buffer = new();
    int shelfX = 1, shelfY = 1, shelfHeight;
    bool full;

    TrueTypeFace(string faceName, HB.Blob b, int raster)
    {
        name = faceName;
        blob = b;
        face = new HB.Face(blob, 0);
        font = new HB.Font(face);
        unitsPerEm = Math.Max(1, face.UnitsPerEm);
        font.SetScale(unitsPerEm, unitsPerEm);
        if (font.TryGetHorizontalFontExtents(out var ext))
        {
            ascent = ext.Ascender / (float)unitsPerEm;
            descent = -ext.Descender / (float)unitsPerEm;
            lineHeight = (ext.Ascender - ext.Descender + ext.LineGap) / (float)unitsPerEm;
        }
        rasterSize = raster;
        sheet = new Texture2D(SheetSize, SheetSize) { name = faceName + " glyphs" };
    }

    /// <summary>Opens a TrueType file; none, with a log line naming it, when it cannot be read.</summary>
    public static TrueTypeFace? Load(string faceName, string file, int rasterSize = 48)
    {
        if (!File.Exists(file))
        {
            Log.Error($"[TrueTypeFace] {file}: not found; the face {faceName} is left out");
            return null;
        }
        try
        {
            var blob = HB.Blob.FromFile(file);
            if (blob.Length == 0)
            {
                Log.Error($"[TrueTypeFace] {file}: empty or unreadable; the face {faceName} is left out");
                return null;
            }
            var f = new TrueTypeFace(faceName, blob, rasterSize);
            if (f.face.GlyphCount == 0)
            {
                Log.Error($"[TrueTypeFace] {file}: holds no glyphs; the face {faceName} is left out");
                f.Dispose();
                return null;
            }
            return f;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Error($"[TrueTypeFace] {file}: cannot open: {e.Message}");
            return null;
        }
    }

    /// <summary>The font's own name of a glyph (empty when it has none): for tests and logs.</summary>
    public string GlyphName(uint glyphId) => font.TryGetGlyphName(glyphId, out var n) ? n : "";

    /// <summary>
    /// The face's font maps the character to a glyph and, with a font atlas, the atlas holds that
    /// glyph's picture: a character the atlas was not drawn with goes to the next face.
    /// </summary>
    public override bool HasCharacter(int codepoint)
    {
        if (!font.TryGetGlyph((uint)codepoint, out uint g) || g == 0) return false;
        if (glyphAtlas is null) return true;
        // Layouts ask for every character: the answer is kept while the atlases stay the same.
        if (hasVersion != UIAtlas.Version)
        {
            hasCache.Clear();
            hasVersion = UIAtlas.Version;
        }
        if (!hasCache.TryGetValue(codepoint, out bool has)) hasCache[codepoint] = has = TryGetAtlasImage(g, out _);
        return has;
    }

    readonly Dictionary<int, bool> hasCache = new();
    readonly Dictionary<uint, bool> blank = new();
    int hasVersion = -1;

    public override void Shape(string text, int start, int length, bool rightToLeft, int faceIndex, List<ShapedGlyph> into) =>
        Shape(text.AsSpan(), start, length, rightToLeft, faceIndex, into);

    public override void Shape(ReadOnlySpan<char> text, int start, int length, bool rightToLeft, int faceIndex, List<ShapedGlyph> into)
    {
        if (length <= 0) return;
        buffer.ClearContents();
        buffer.AddUtf16(text, start, length);
        buffer.GuessSegmentProperties();
        buffer.Direction = rightToLeft ? HB.Direction.RightToLeft : HB.Direction.LeftToRight;
        font.Shape(buffer);
        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        float k = 1f / unitsPerEm;
        for (int i = 0; i < infos.Length; i++)
        {
            into.Add(new ShapedGlyph
            {
                face = faceIndex,
                glyphId = infos[i].Codepoint,
                cluster = (int)infos[i].Cluster,
                advance = positions[i].XAdvance * k,
                offset = new Vector2(positions[i].XOffset * k, positions[i].YOffset * k),
            });
        }
    }

    /// <summary>Rasterises every glyph the text shapes to, so the sheet holds them before they are first drawn.</summary>
    public void Include(string text, bool rightToLeft, List<ShapedGlyph> scratch)
    {
        scratch.Clear();
        Shape(text, 0, text.Length, rightToLeft, 0, scratch);
        for (int i = 0; i < scratch.Count; i++) TryGetImage(scratch[i].glyphId, out _);
    }

    /// <summary>
    /// The font atlas the art tool drew this face into (sprites "gid_" + hex glyph id); unset, the
    /// face fills its own sheet at run time.
    /// </summary>
    public UIAtlas? glyphAtlas;
    readonly Dictionary<uint, string> glyphNames = new();

    public override bool TryGetImage(uint glyphId, out GlyphImage image)
    {
        if (glyphAtlas is not null) return TryGetAtlasImage(glyphId, out image);
        if (images.TryGetValue(glyphId, out var known))
        {
            image = known ?? default;
            return known is not null;
        }
        var made = Rasterise(glyphId);
        images[glyphId] = made;
        image = made ?? default;
        return made is not null;
    }

    bool TryGetAtlasImage(uint glyphId, out GlyphImage image)
    {
        image = default;
        if (!glyphNames.TryGetValue(glyphId, out var spriteName))
            glyphNames[glyphId] = spriteName = "gid_" + glyphId.ToString("X4", System.Globalization.CultureInfo.InvariantCulture);
        var e = glyphAtlas!.GetEntry(spriteName);
        if (e is null)
        {
            // A blank glyph (a space) has no picture and is not missing.
            if (!blank.TryGetValue(glyphId, out bool isBlank))
            {
                GlyphOutline.Read(font, glyphId, contours);
                blank[glyphId] = isBlank = glyphId != 0 && contours.Count == 0;
            }
            return isBlank;
        }
        var sprite = e.Sprite;
        sprite.GetUVRect(out var a, out var b);
        float k = 1f / Math.Max(1f, e.pixelsPerUnit);
        float w = e.rect.Z * k, h = e.rect.W * k;
        image.texture = sprite.texture;
        image.uv = new Vector4(a.X, a.Y, b.X, b.Y);
        image.quad = new Vector4(-e.pivot.X * w, -e.pivot.Y * h, (1f - e.pivot.X) * w, (1f - e.pivot.Y) * h);
        return true;
    }

    GlyphImage? Rasterise(uint glyphId)
    {
        if (glyphId == 0) return null;
        GlyphOutline.Read(font, glyphId, contours);
        float scale = rasterSize / (float)unitsPerEm;
        if (contours.Count == 0)
        {
            // A blank glyph (a space): nothing to draw, but it is not missing.
            return new GlyphImage { texture = null, uv = default, quad = default };
        }
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in contours)
            foreach (var p in c)
            {
                minX = Math.Min(minX, p.X); minY = Math.Min(minY, p.Y);
                maxX = Math.Max(maxX, p.X); maxY = Math.Max(maxY, p.Y);
            }
        int x0 = (int)MathF.Floor(minX * scale) - 1, y0 = (int)MathF.Floor(minY * scale) - 1;
        int w = (int)MathF.Ceiling(maxX * scale) + 1 - x0, h = (int)MathF.Ceiling(maxY * scale) + 1 - y0;
        if (w <= 0 || h <= 0) return new GlyphImage();
        if (!Place(w, h, out int px, out int py)) return null;
        foreach (var c in contours)
            for (int i = 0; i < c.Count; i++) c[i] = new Vector2(c[i].X * scale - x0, c[i].Y * scale - y0);
        var cov = GlyphRasterizer.Fill(contours, w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                byte a = cov[y * w + x];
                if (a != 0) sheet.SetPixel(px + x, py + y, new Color(1f, 1f, 1f, a / 255f));
            }
        sheet.Apply();
        float inv = 1f / SheetSize, em = 1f / rasterSize;
        return new GlyphImage
        {
            texture = sheet,
            uv = new Vector4(px * inv, py * inv, (px + w) * inv, (py + h) * inv),
            quad = new Vector4(x0 * em, y0 * em, (x0 + w) * em, (y0 + h) * em),
        };
    }

    bool Place(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (full) return false;
        if (shelfX + w + 1 > SheetSize)
        {
            shelfX = 1;
            shelfY += shelfHeight + 1;
            shelfHeight = 0;
        }
        if (shelfY + h + 1 > SheetSize || w + 2 > SheetSize)
        {
            full = true;
            Log.Error($"[TrueTypeFace] {name}: the glyph sheet is full; further glyphs draw nothing");
            return false;
        }
        x = shelfX;
        y = shelfY;
        shelfX += w + 1;
        shelfHeight = Math.Max(shelfHeight, h);
        return true;
    }

    public void Dispose()
    {
        buffer.Dispose();
        font.Dispose();
        face.Dispose();
        blob.Dispose();
    }
}
