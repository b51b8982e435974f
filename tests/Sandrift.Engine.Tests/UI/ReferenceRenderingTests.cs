/*
 * Draws labels without a graphics device and compares them with stored pictures, and checks that
 * the fonts cover the translated strings. A picture is made by letting UIDraw fill
 * ScreenDraw.pending with quads, which Render blends in order onto a float canvas and turns into a
 * texture. The constructor fixes the screen size, fonts and demo strings first, because the stored
 * pictures depend on them. The coverage test draws nothing: it lays out each string and looks up
 * the resulting glyphs in their faces.
 */
using System.Numerics;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Rendering;
using Sandrift.Engine.UI;

namespace Sandrift.Engine.Tests.UI;

/// <summary>
/// Labels in English, Arabic and Hindi drawn through the toolkit and composited on the CPU from
/// the quads it emits, compared with the pictures committed beside this file (UI/References).
/// SANDRIFT_WRITE_REFERENCES=1 writes them anew (look at them before committing).
/// </summary>
public class ReferenceRenderingTests : UIFixture
{
    const int W = 480, H = 72;
    /// <summary>
    /// Call this without an argument: the compiler then fills in the path of the calling source
    /// file, so the pictures are read from and written to the source tree, not the build output.
    /// </summary>
    static string ReferenceFolder([System.Runtime.CompilerServices.CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "References");

    public ReferenceRenderingTests()
    {
        Screen.Width = W;
        Screen.Height = H;
        root.manualHeight = H; // one UI unit a pixel
        UIFontLibrary.Load();
        Localization.Load("localisation/ui-demo.csv");
    }

    public static TheoryData<string> Languages => new() { "English", "Arabic", "Hindi" };

    [Theory]
    [MemberData(nameof(Languages))]
    public void A_label_matches_its_reference_rendering(string language)
    {
        var p = Panel("P", 0);
        // The canvas runs from −240 to 240, so the left pivot sits at −232 and leaves a margin of
        // 8 pixels.
        var label = Widget<UILabel>("label", p.transform, new Vector2(-W / 2f + 8f, 0f), 10, 10, hit: false);
        label.pivot = UIPivot.Left;
        label.font = UIFontLibrary.Get(language);
        label.fontSize = 30;
        label.text = Localization.Get("demo_start", language) + " " + Localization.Get("demo_distance", language);
        var image = Render();
        var file = Path.Combine(ReferenceFolder(), $"label-{language}.png");
        // The picture is written before it is read back below, so a writing run compares the image
        // with its own PNG; only a run without the variable tests against the earlier picture.
        if (Environment.GetEnvironmentVariable("SANDRIFT_WRITE_REFERENCES") == "1")
        {
            Directory.CreateDirectory(ReferenceFolder());
            File.WriteAllBytes(file, image.EncodeToPNG());
        }
        var reference = Texture2D.LoadFile(file);
        Assert.NotNull(reference);
        Assert.Equal((W, H), (reference!.Width, reference.Height));
        int differing = 0;
        var a = image.Pixels;
        var b = reference.Pixels;
        // Pixels take four bytes each and the fourth, alpha, is left out. A channel may be off by
        // up to 24 (100 against 124 passes, 125 counts), and fewer than 34560 / 200 = 172 pixels
        // may differ, which allows small differences at glyph edges.
        for (int i = 0; i < a.Length; i += 4)
            if (Math.Abs(a[i] - b[i]) > 24 || Math.Abs(a[i + 1] - b[i + 1]) > 24 || Math.Abs(a[i + 2] - b[i + 2]) > 24) differing++;
        Assert.True(differing < W * H / 200, $"{differing} pixels differ from {file}");
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("no picture of glyph"));
    }

    [Fact]
    public void Every_table_string_of_each_language_finds_all_its_glyphs_in_its_font()
    {
        // Every table of the game, not only the demo's: a new string needs its glyphs drawn (the art tool's "fonts").
        Localization.Clear();
        // The demo table loaded by the constructor has been cleared, so the keys come from this
        // search of the folder and its subfolders.
        foreach (var table in Directory.GetFiles(Path.Combine(AssetDatabase.Root, "localisation"), "*.csv", SearchOption.AllDirectories))
            Localization.LoadCSV(File.ReadAllText(table), table);
        var keys = new List<string>();
        Localization.GetKeys(keys);
        Assert.NotEmpty(keys);
        var layout = new LabelLayout();
        // Gaps are gathered across languages and keys, so one failure lists them together.
        var missing = new List<string>();
        foreach (var language in Localization.knownLanguages)
        {
            var font = UIFontLibrary.Get(language);
            Assert.True(font is not null, $"no UI font for {language} in fonts/ui-fonts.json");
            foreach (var key in keys)
            {
                var text = Localization.Get(key, language);
                layout.ParseMarkup(text, Color.White, true);
                layout.Layout(font!, 0f, UILabelAlignment.Left);
                foreach (var g in layout.glyphs)
                {
                    // A glyph's cluster is an index into the text left after markup is removed,
                    // which leads back to the character to report.
                    char c = layout.plainText[g.cluster];
                    // White space may rightly have no picture.
                    if (char.IsWhiteSpace(c)) continue;
                    // Glyph 0 is the TrueType glyph for a missing character. A non-zero glyph must
                    // still have an image in the face that supplied it, which may be a fallback,
                    // hence the lookup by g.face.
                    if (g.glyphId == 0 || !font!.faces[g.face].TryGetImage(g.glyphId, out _)) missing.Add($"{language} {key}: '{c}' (U+{(int)c:X4})");
                }
            }
        }
        Assert.Empty(missing);
    }

    /// <summary>Composites this frame's UI quads onto a dark canvas (nearest texel, alpha blended), as the desktop would.</summary>
    Texture2D Render()
    {
        // The list is shared, so quads left from earlier drawing would end up in the picture.
        ScreenDraw.pending.Clear();
        UIDraw.DrawAll(root);
        // Three floats a pixel are enough because the canvas is opaque; blending in floats avoids
        // rounding at each layer.
        var canvas = new float[W * H * 3];
        for (int i = 0; i < canvas.Length; i += 3) { canvas[i] = 0.1f; canvas[i + 1] = 0.1f; canvas[i + 2] = 0.12f; }
        foreach (var q in ScreenDraw.pending)
        {
            // A rect is origin and size. Rounding outwards finds the candidate pixels, and the
            // centre test below decides: for x 10.3 and width 5 the loop covers 10 to 15, but
            // pixel 15 has u = 5.2 / 5 = 1.04 and is skipped.
            int x0 = (int)MathF.Floor(q.rect.X), x1 = (int)MathF.Ceiling(q.rect.X + q.rect.Z);
            int y0 = (int)MathF.Floor(q.rect.Y), y1 = (int)MathF.Ceiling(q.rect.Y + q.rect.W);
            for (int y = Math.Max(0, y0); y < Math.Min(H, y1); y++)
                for (int x = Math.Max(0, x0); x < Math.Min(W, x1); x++)
                {
                    float u = (x + 0.5f - q.rect.X) / q.rect.Z, v = (y + 0.5f - q.rect.Y) / q.rect.W;
                    if (u < 0 || u > 1 || v < 0 || v > 1) continue;
                    var c = q.color;
                    // A quad without a texture is filled with its plain colour.
                    if (q.texture is { } t)
                    {
                        // The uv holds two corners, and u runs between them. Clamping matters at
                        // the far edge, where a coordinate of 1 on a texture 256 wide would give
                        // column 256, one past the last.
                        int tx = Math.Clamp((int)((q.uv.X + (q.uv.Z - q.uv.X) * u) * t.Width), 0, t.Width - 1);
                        int ty = Math.Clamp((int)((q.uv.Y + (q.uv.W - q.uv.Y) * v) * t.Height), 0, t.Height - 1);
                        c *= t.GetPixel(tx, ty);
                    }
                    int o = (y * W + x) * 3;
                    // Each quad moves the canvas towards its colour by its alpha, so list order is
                    // drawing order: 0.1 under a value of 1 at alpha 0.5 becomes 0.55.
                    canvas[o] += (c.r - canvas[o]) * c.a;
                    canvas[o + 1] += (c.g - canvas[o + 1]) * c.a;
                    canvas[o + 2] += (c.b - canvas[o + 2]) * c.a;
                }
        }
        ScreenDraw.pending.Clear();
        var image = new Texture2D(W, H);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                int o = (y * W + x) * 3;
                image.SetPixel(x, y, new Color(canvas[o], canvas[o + 1], canvas[o + 2], 1f));
            }
        return image;
    }
}
