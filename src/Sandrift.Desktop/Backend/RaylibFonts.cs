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
    static readonly int[] AtlasSizes = { 16, 32, 64, 128 };
    const int FirstCodepoint = 32, LastCodepoint = 255;

    sealed class Face
    {
        public string file = "";
        public readonly Font?[] atlases = new Font?[AtlasSizes.Length];
        public readonly float[] advance = new float[LastCodepoint + 1]; // at atlas size 64, per pixel of size
        public bool measured;
    }

    readonly Dictionary<string, Face> faces = new(StringComparer.Ordinal);
    readonly int[] codepoints;

    public RaylibFonts(string folder)
    {
        codepoints = new int[LastCodepoint - FirstCodepoint + 1];
        for (int i = 0; i < codepoints.Length; i++) codepoints[i] = FirstCodepoint + i;
        ReadList(folder);
    }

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
                    faces[n.GetString()!] = new Face { file = Path.Combine(folder, f.GetString()!) };
                else Log.Error($"[RaylibFonts] {list}: fonts[{i}] needs \"name\" and \"file\"; skipped");
                i++;
            }
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Log.Error($"[RaylibFonts] {list}: {e.Message}; text uses raylib's built-in font");
        }
    }

    Face? FaceOf(string name)
    {
        if (faces.TryGetValue(name, out var f)) return f;
        return faces.TryGetValue(ScreenText.DefaultFont, out f) ? f : null;
    }

    Font AtlasFor(Face? face, float size, out int atlasSize)
    {
        int k = 0;
        while (k < AtlasSizes.Length - 1 && AtlasSizes[k] < size) k++;
        atlasSize = AtlasSizes[k];
        if (face is null) return Raylib.GetFontDefault();
        if (face.atlases[k] is { } loaded) return loaded;
        Font font;
        if (File.Exists(face.file))
        {
            font = Raylib.LoadFontEx(face.file, atlasSize, codepoints, codepoints.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        else
        {
            Log.Error($"[RaylibFonts] Font file {face.file} not found; using raylib's built-in font");
            font = Raylib.GetFontDefault();
        }
        face.atlases[k] = font;
        return font;
    }

    void Measure(Face face)
    {
        var font = AtlasFor(face, 64, out int atlasSize);
        for (int c = 0; c <= LastCodepoint; c++)
        {
            int gi = Raylib.GetGlyphIndex(font, c < FirstCodepoint ? '?' : c);
            var glyph = font.Glyphs[gi];
            float adv = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[gi].Width;
            face.advance[c] = adv / atlasSize;
        }
        face.measured = true;
    }

    public float MeasureWidth(string font, ReadOnlySpan<char> text, float size)
    {
        var face = FaceOf(font);
        if (face is null) return text.Length * size * 0.5f;
        if (!face.measured) Measure(face);
        float w = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int c = text[i];
            w += (c <= LastCodepoint ? face.advance[c] : face.advance['?']) * size;
        }
        return w;
    }

    public float LineHeight(string font, float size) => size * 1.2f;

    /// <summary>Draws one laid-out line; raylib's 2D space has y down, the command's has y up.</summary>
    public void Draw(in TextCommand t, int screenHeight)
    {
        var face = FaceOf(t.font);
        var font = AtlasFor(face, t.size, out _);
        if (face is not null && !face.measured) Measure(face);
        var color = ToRaylib(t.color);
        float x = t.position.X;
        float y = screenHeight - t.position.Y;
        for (int i = 0; i < t.length; i++)
        {
            int c = t.text[t.start + i];
            if (c > LastCodepoint) c = '?';
            if (c != ' ') Raylib.DrawTextCodepoint(font, c, new Vector2(x, y), t.size, color);
            x += face is not null ? face.advance[c] * t.size : t.size * 0.5f;
        }
    }

    static RColor ToRaylib(Engine.Color c)
    {
        uint v = c.ToRgba32();
        return new RColor((byte)v, (byte)(v >> 8), (byte)(v >> 16), (byte)(v >> 24));
    }

    public void Dispose()
    {
        foreach (var kv in faces)
            for (int k = 0; k < kv.Value.atlases.Length; k++)
                if (kv.Value.atlases[k] is { } f && f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
        faces.Clear();
    }
}
