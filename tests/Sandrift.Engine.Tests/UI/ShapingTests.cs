using Sandrift.Engine.Assets;
using Sandrift.Engine.UI;

namespace Sandrift.Engine.Tests.UI;

public class ShapingTests : UIFixture
{
    static TrueTypeFace Face(string file) => TrueTypeFace.Load(file, Path.Combine(AssetDatabase.Root, "fonts", file))!;

    static readonly Lazy<TrueTypeFace> arabic = new(() => Face("NotoSansArabic-Regular.ttf"));
    static readonly Lazy<TrueTypeFace> hindi = new(() => Face("NotoSansDevanagari-Regular.ttf"));
    static readonly Lazy<TrueTypeFace> latin = new(() => Face("DejaVuSans.ttf"));

    static List<ShapedGlyph> Shape(UIFontFace face, string text, bool rtl)
    {
        var list = new List<ShapedGlyph>();
        face.Shape(text, 0, text.Length, rtl, 0, list);
        return list;
    }

    static uint Glyph(TrueTypeFace face, string ch) => Shape(face, ch, false)[0].glyphId;

    [Fact]
    public void Hindi_places_the_vowel_sign_i_before_ha_and_takes_a_half_form_of_na()
    {
        var face = hindi.Value;
        var g = Shape(face, "हिन्दी", false);
        // ि (U+093F) is stored after ह but drawn before it.
        Assert.Equal(Glyph(face, "ह"), g[1].glyphId);
        // The font names its glyphs: a width variant of the vowel sign first, then ha, then a half na.
        var names = g.Select(x => face.GlyphName(x.glyphId)).ToList();
        Assert.StartsWith("ivowelsign", names[0]);
        Assert.Equal("hadeva", names[1]);
        Assert.Contains("half", names[2]);
        Assert.Equal(0, g[0].cluster);
        // न + virama before द: neither the plain न nor a visible virama is drawn.
        Assert.DoesNotContain(g, x => x.glyphId == Glyph(face, "न"));
        Assert.DoesNotContain(g, x => x.glyphId == Glyph(face, "\u094D"));
        Assert.True(g.Count < "हिन्दी".Length);
    }

    [Fact]
    public void Hindi_conjunct_kssa_shapes_to_one_glyph()
    {
        var g = Shape(hindi.Value, "क्ष", false);
        Assert.Single(g);
        Assert.NotEqual(Glyph(hindi.Value, "क"), g[0].glyphId);
    }

    [Fact]
    public void Arabic_lam_alef_is_one_ligature_and_letters_take_joining_forms()
    {
        var face = arabic.Value;
        Assert.Single(Shape(face, "لا", true));
        // ب alone, and as the initial, medial and final of "ببب": four different pictures.
        var isolated = Glyph(face, "ب");
        var three = Shape(face, "ببب", true);
        Assert.Equal(3, three.Count);
        var forms = new HashSet<uint> { isolated, three[0].glyphId, three[1].glyphId, three[2].glyphId };
        Assert.Equal(4, forms.Count);
        // Right to left: the first glyph drawn (leftmost) is the last letter.
        Assert.Equal(2, three[0].cluster);
        Assert.Equal(0, three[2].cluster);
    }

    UIFont ArabicFont() => new("Arabic", arabic.Value, latin.Value);

    static string VisualClusters(LabelLayout l) => string.Join(",", l.glyphs.Select(g => g.cluster));

    [Fact]
    public void Arabic_with_digits_keeps_the_number_left_to_right_inside_the_right_to_left_line()
    {
        var layout = new LabelLayout();
        // "مرحبا 2026": the number is written left to right and stands left of the word.
        const string text = "مرحبا 2026";
        layout.ParseMarkup(text, Color.White, true);
        layout.Layout(ArabicFont(), 0f, UILabelAlignment.Left);
        var order = layout.glyphs.Select(g => g.cluster).ToList();
        int two = order.IndexOf(6), zero = order.IndexOf(7), six = order.IndexOf(9);
        Assert.True(two < zero && zero < six, VisualClusters(layout));
        Assert.True(six < order.IndexOf(0), "the number stands left of the word: " + VisualClusters(layout));
        Assert.True(LabelLayout.ParagraphIsRightToLeft(text, 0, text.Length));
    }

    [Fact]
    public void English_inside_an_arabic_paragraph_and_arabic_inside_an_english_one_keep_their_own_order()
    {
        var layout = new LabelLayout();
        layout.ParseMarkup("Go لا now", Color.White, true);
        layout.Layout(ArabicFont(), 0f, UILabelAlignment.Left);
        var clusters = layout.glyphs.Select(g => g.cluster).ToList();
        Assert.Equal(0, clusters[0]);
        Assert.Equal(8, clusters[^1]);
    }

    [Fact]
    public void A_line_break_never_splits_a_cluster()
    {
        var font = new UIFont("Hindi", hindi.Value);
        var layout = new LabelLayout();
        const string word = "क्षत्रिय";
        layout.ParseMarkup(word, Color.White, true);
        // Far too narrow for the word: it must break, but only between clusters.
        layout.Layout(font, 0.6f, UILabelAlignment.Left);
        Assert.True(layout.LineCount > 1);
        var firstLineOf = new Dictionary<int, int>();
        foreach (var g in layout.glyphs)
            if (!firstLineOf.TryAdd(g.cluster, g.line)) Assert.Equal(firstLineOf[g.cluster], g.line);
        // The conjunct क्ष (clusters 0..2) stays whole on the first line.
        Assert.All(layout.glyphs.Where(g => g.cluster <= 2), g => Assert.Equal(0, g.line));
    }

    [Fact]
    public void A_character_the_first_face_lacks_comes_from_the_fallback()
    {
        var layout = new LabelLayout();
        layout.ParseMarkup("سلام Ω", Color.White, true);
        layout.Layout(ArabicFont(), 0f, UILabelAlignment.Left);
        var omega = layout.glyphs.Single(g => g.cluster == 5);
        Assert.Equal(1, omega.face);
        Assert.All(layout.glyphs.Where(g => g.cluster < 4), g => Assert.Equal(0, g.face));
    }

    [Theory]
    // alignment, text: where each paragraph's line ends up in a 10 em wide block (its left edge, 0 = flush left)
    [InlineData(UILabelAlignment.Left, "Go now\nسلام", "left,right")]
    [InlineData(UILabelAlignment.Right, "Go now\nسلام", "right,right")]
    [InlineData(UILabelAlignment.Center, "Go now\nسلام", "centre,centre")]
    public void Start_alignment_puts_a_right_to_left_paragraph_at_the_right_and_leaves_the_others(UILabelAlignment alignment, string text, string expected)
    {
        var layout = new LabelLayout();
        layout.ParseMarkup(text, Color.White, true);
        const float width = 10f;
        layout.Layout(ArabicFont(), width, alignment);
        var places = new List<string>();
        for (int line = 0; line < layout.LineCount; line++)
        {
            float left = layout.glyphs.Where(g => g.line == line).Min(g => g.x);
            float slack = width - layout.lineWidths[line];
            places.Add(MathF.Abs(left) < 0.01f ? "left" : MathF.Abs(left - slack) < 0.01f ? "right" : MathF.Abs(left - slack / 2f) < 0.01f ? "centre" : left.ToString());
        }
        Assert.Equal(expected, string.Join(",", places));
        Assert.False(layout.startsRightToLeft);
        layout.ParseMarkup("سلام\nGo", Color.White, true);
        layout.Layout(ArabicFont(), width, alignment);
        Assert.True(layout.startsRightToLeft);
    }
}
