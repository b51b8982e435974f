/*
 * Checks labels from markup and line breaking to links and the quads drawn. Most tests use
 * MonoFace, a made-up face with round widths, so that expected sizes can be counted by hand; the
 * drawing tests use a real TrueType face. Label and LatinLabel build the two kinds. Layout runs
 * when ProcessText or a measured value such as printedSize asks for it, and its glyph positions
 * are in ems, while label sizes are in units. Tests that read ScreenDraw.pending must allow for
 * quads already there and clear it afterwards, because the list is shared.
 */
using System.Numerics;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Storage;
using Sandrift.Engine.UI;

namespace Sandrift.Engine.Tests.UI;

public class TextTests : UIFixture
{
    /// <summary>
    /// The face is loaded on first use and then shared by the tests of this class.
    /// </summary>
    static readonly Lazy<TrueTypeFace> latin = new(() => TrueTypeFace.Load("DejaVuSans", Path.Combine(AssetDatabase.Root, "fonts", "DejaVuSans.ttf"))!);

    /// <summary>A face whose every character is 1 em wide and the space half an em: widths are easy to count.</summary>
    internal sealed class MonoFace : UIFontFace
    {
        /// <summary>
        /// Ascent and descent add up to the line height of 1 em, so at size 10 a line is exactly 10
        /// units high.
        /// </summary>
        public MonoFace() { name = "mono"; ascent = 0.8f; descent = 0.2f; lineHeight = 1f; }
        /// <summary>
        /// The character '#' stands for one the face lacks; it also has no image below.
        /// </summary>
        public override bool HasCharacter(int cp) => cp != '#';
        public override void Shape(string text, int start, int length, bool rtl, int faceIndex, List<ShapedGlyph> into)
        {
            // The list may already hold earlier runs, so a right-to-left run reverses only the
            // glyphs it added itself.
            int first = into.Count;
            // The glyph id is the character code and the cluster its index in the whole text, not
            // in the run, so tests can map glyphs straight back to characters.
            for (int i = start; i < start + length; i++)
                into.Add(new ShapedGlyph { face = faceIndex, glyphId = text[i], cluster = i, advance = text[i] == ' ' ? 0.5f : 1f });
            if (rtl) into.Reverse(first, into.Count - first);
        }
        public override bool TryGetImage(uint id, out GlyphImage image) { image = default; return id != '#'; }
    }

    UILabel Label(string text, UILabelOverflow overflow, int width = 100, int size = 10)
    {
        var p = Panel("P", 0);
        var label = Widget<UILabel>("label", p.transform, Vector2.Zero, width, 20, hit: false);
        label.font = new UIFont("mono", new MonoFace());
        label.fontSize = size;
        label.overflowMethod = overflow;
        // With the top-left pivot at the origin, text runs right and down: x grows from 0 and
        // lines lie at negative y.
        label.pivot = UIPivot.TopLeft;
        label.text = text;
        return label;
    }

    /// <summary>
    /// A space counts 5 units. "aaa bb" needs 30 + 5 + 20 = 55, so at 45 it breaks, and the space
    /// at the break is not counted: 30 wide. A line that fits exactly stays whole, as 80 in 80
    /// does. A word wider than the label breaks inside, so six letters at width 25 give three lines
    /// of two. Clamped text keeps only the two lines that fit the height of 20.
    /// </summary>
    public static TheoryData<string, UILabelOverflow, int, int, int, int> WrapCases => new()
    {
        // text, overflow, widget width (units; 10 per character), expected printed width, height, lines
        { "aaa bb", UILabelOverflow.ResizeFreely, 20, 55, 10, 1 },
        { "aaa bb", UILabelOverflow.ResizeHeight, 45, 30, 20, 2 },
        { "aaa bb cc", UILabelOverflow.ResizeHeight, 80, 80, 10, 1 },
        { "aaa bb cc", UILabelOverflow.ResizeHeight, 75, 55, 20, 2 },
        { "aaaaaa", UILabelOverflow.ResizeHeight, 25, 20, 30, 3 },
        { "a\nb\n\nc", UILabelOverflow.ResizeFreely, 10, 10, 40, 4 },
        { "aa bb cc dd", UILabelOverflow.ClampContent, 25, 20, 20, 2 },
    };

    [Theory]
    [MemberData(nameof(WrapCases))]
    public void Labels_wrap_at_spaces_and_report_their_printed_size(string text, UILabelOverflow overflow, int width, int pw, int ph, int lines)
    {
        var label = Label(text, overflow, width);
        // Asking for the printed size triggers the layout, so it must be read before the line
        // count and the resized width and height.
        var printed = label.printedSize;
        Assert.Equal((pw, ph, lines), ((int)MathF.Round(printed.X), (int)MathF.Round(printed.Y), label.layout.LineCount));
        if (overflow == UILabelOverflow.ResizeFreely) Assert.Equal((pw, ph), (label.width, label.height));
        // This mode keeps the given width and lets only the height follow the text.
        if (overflow == UILabelOverflow.ResizeHeight) Assert.Equal((width, ph), (label.width, label.height));
    }

    [Fact]
    public void Lines_align_left_centre_and_right_across_the_width()
    {
        // The width of 25 is 2.5 em and "aa b" needs 3.5, so it breaks into "aa" and "b".
        var label = Label("aa b", UILabelOverflow.ResizeHeight, 25);
        label.alignment = UILabelAlignment.Right;
        label.ProcessText();
        // The first line is 2 em wide, which leaves 0.5 em in front of it. The space at the break
        // is not among its glyphs.
        Assert.Equal(new[] { 0.5f, 1.5f }, label.layout.glyphs.Where(g => g.line == 0).Select(g => g.x));
        label.alignment = UILabelAlignment.Center;
        label.ProcessText();
        // The second line is 1 em wide, so centring gives (2.5 − 1) / 2 = 0.75.
        Assert.Equal(0.75f, label.layout.glyphs.Single(g => g.line == 1).x, 3);
    }

    [Fact]
    public void Layout_runs_again_only_when_text_font_size_or_width_change()
    {
        var label = Label("aaa", UILabelOverflow.ResizeHeight, 100);
        label.ProcessText();
        var glyphsBefore = label.layout.glyphs.Count;
        label.layout.glyphs.Clear(); // a second layout would refill it
        label.color = new Color(1f, 0f, 0f, 0.5f); // a tint is applied when drawn
        label.ProcessText();
        Assert.Empty(label.layout.glyphs);
        // Three letters take 30 units and fit both widths, so a refilled list has the same count
        // as before.
        label.width = 50;
        label.ProcessText();
        Assert.Equal(glyphsBefore, label.layout.glyphs.Count);
        label.layout.glyphs.Clear();
        label.MarkAsChanged(); // a layout on request
        label.ProcessText();
        Assert.Equal(glyphsBefore, label.layout.glyphs.Count);
        // The label still holds the same font object, so the change has to be noticed through the
        // replacement. The new face has the same metrics, hence the same count.
        label.font!.replacement = new UIFont("other", new MonoFace());
        label.layout.glyphs.Clear();
        label.ProcessText();
        Assert.Equal(glyphsBefore, label.layout.glyphs.Count);
    }

    /// <summary>
    /// Colours nest like a stack. In the first case b is red, c green, the first [-] returns to red
    /// for d and the second to white for e. Eight digits add an alpha. A [-] with nothing to close
    /// vanishes, and link tags leave only their text.
    /// </summary>
    public static TheoryData<string, string, string> MarkupCases => new()
    {
        // markup, plain text, colour per character (W white, R red, G green)
        { "a[FF0000]b[00FF00FF]c[-]d[-]e", "abcde", "WRGRW" },
        { "[FF0000]red", "red", "RRR" },
        { "a[FF0000b", "a[FF0000b", "WWWWWWWWW" },
        { "[zz]x[-]", "[zz]x", "WWWWW" },
        { "[url=https://example.org]go[/url]!", "go!", "WWW" },
    };

    [Theory]
    [MemberData(nameof(MarkupCases))]
    public void Markup_nests_colours_and_shows_unknown_or_unclosed_tags_as_text(string markup, string plain, string colours)
    {
        var layout = new LabelLayout();
        layout.ParseMarkup(markup, Color.White, true);
        layout.Layout(new UIFont("mono", new MonoFace()), 0f, UILabelAlignment.Left);
        Assert.Equal(plain, layout.plainText);
        // Glyphs are sorted by cluster to read the colours in text order. Anything neither clearly
        // red nor clearly green counts as white.
        var seen = string.Concat(layout.glyphs.OrderBy(g => g.cluster).Select(g => g.color.r > 0.9f && g.color.g < 0.1f ? 'R' : g.color.g > 0.9f && g.color.r < 0.1f ? 'G' : 'W'));
        Assert.Equal(colours, seen);
    }

    [Fact]
    public void The_link_under_a_point_is_its_address_and_the_opener_takes_only_safe_schemes()
    {
        var label = Label("see [url=https://example.org/help]help[/url] now", UILabelOverflow.ResizeFreely);
        label.ProcessText();
        // "see " is 3.5 em: the link covers x 35..75 units on the first line (size 10, top left at 0, 0).
        Assert.Equal("https://example.org/help", label.GetUrlAtPosition(new Vector3(40f, -5f, 0f)));
        // This point lies on the plain word before the link; the next one has the link's x but is
        // below the only line, which spans y 0 to −10.
        Assert.Null(label.GetUrlAtPosition(new Vector3(10f, -5f, 0f)));
        Assert.Null(label.GetUrlAtPosition(new Vector3(40f, -50f, 0f)));

        var opened = new List<string>();
        // The opener is a static hook, so the addresses are collected instead of launched, and it
        // must be reset even when an assertion or call throws.
        LinkOpener.opener = opened.Add;
        try
        {
            foreach (var url in new[] { "https://example.org", "http://example.org/a?b=c", "sandrift://store", "file:///etc/passwd", "javascript:alert(1)", "; rm -rf /", "" })
                LinkOpener.Open(url);
        }
        finally { LinkOpener.opener = null; }
        // The two web schemes and the game's own scheme get through in order; the file and script
        // addresses, the text without a scheme and the empty string never reach the hook.
        Assert.Equal(new[] { "https://example.org", "http://example.org/a?b=c", "sandrift://store" }, opened);
    }

    [Fact]
    public void A_glyph_the_atlas_lacks_draws_nothing_and_is_logged_once()
    {
        // The code of '#' is 35, and MonoFace uses codes as glyph ids. Two such characters over
        // two frames would give several log lines if each miss were logged.
        var label = Label("a#b#", UILabelOverflow.ResizeFreely);
        host.Run(2);
        Assert.Single(log.Entries, e => e.Message.Contains("no picture of glyph 35"));
    }

    /// <summary>A label in the shaped Latin face at 40 units.</summary>
    UILabel LatinLabel(string text)
    {
        var p = Panel("P", 0);
        var label = Widget<UILabel>("label", p.transform, Vector2.Zero, 10, 10, hit: false);
        label.font = new UIFont("latin", latin.Value);
        label.fontSize = 40;
        label.text = text;
        return label;
    }

    [Fact]
    public void A_true_type_label_draws_its_glyphs_from_the_face_sheet()
    {
        var label = LatinLabel("Hi!");
        // Quads may already be waiting, so only those added by this draw are counted: one for each
        // of the three characters.
        var before = Sandrift.Engine.Rendering.ScreenDraw.pending.Count;
        UIDraw.DrawAll(root);
        var quads = Sandrift.Engine.Rendering.ScreenDraw.pending.Skip(before).ToList();
        Assert.Equal(3, quads.Count);
        Assert.All(quads, q => Assert.Same(latin.Value.sheet, q.texture));
        // The widget was created 10 wide, so this range also shows that the label grew to fit its
        // text.
        Assert.True(label.width > 40 && label.width < 80, $"width {label.width}");
        Sandrift.Engine.Rendering.ScreenDraw.pending.Clear();
    }

    [Fact]
    public void A_shadow_colour_draws_the_text_once_more_under_it_offset_down_right_and_fading_with_the_label()
    {
        var label = LatinLabel("Hi!");
        label.color = new Color(1f, 0.95f, 0.86f, 0.5f);
        var pending = Sandrift.Engine.Rendering.ScreenDraw.pending;
        pending.Clear();
        UIDraw.DrawAll(root);
        Assert.Equal(3, pending.Count); // no shadow colour: the text alone
        pending.Clear();

        label.shadowColor = new Color(0.2f, 0.1f, 0.1f, 0.8f);
        UIDraw.DrawAll(root);
        Assert.Equal(6, pending.Count);
        // The three shadow quads come first so that the letters cover them, and both sets keep the
        // same glyph order, so quads i and i + 3 belong to the same letter.
        for (int i = 0; i < 3; i++)
        {
            var shade = pending[i];
            var glyph = pending[i + 3];
            // The shadow's alpha is multiplied by the label's, 0.8 × 0.5 = 0.4, while its red
            // keeps its own 0.2 and is not tinted.
            Assert.Equal(0.4f, shade.color.a, 4);
            Assert.Equal(0.2f, shade.color.r, 4);
            Assert.Equal(0.5f, glyph.color.a, 4);
            // Pixels count from the bottom left: right and down is a larger x and a smaller y.
            Assert.True(shade.rect.X > glyph.rect.X && shade.rect.Y < glyph.rect.Y, $"shadow at {shade.rect}, glyph at {glyph.rect}");
        }
        pending.Clear();
    }
}
