/*
 * Checks that labels fed with numbers, characters or strings show the right text and that changing
 * them allocates no managed memory. The allocation tests share one pattern: warm up the code and
 * glyph caches, read the thread's allocated byte count, change text and step the host, then
 * compare the count before anything else allocates. The other tests compare a label's text and
 * layout with what the equivalent string gives, calling ProcessText to lay out without a frame.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Sandrift.Engine.Rendering;
using Sandrift.Engine.UI;

namespace Sandrift.Engine.Tests.UI;

/// <summary>Labels whose figures change every frame: what they show, and that showing it makes no garbage.</summary>
public class LabelNumberTests : UIFixture
{
    public LabelNumberTests()
    {
        UIFontLibrary.Load();
        // Frames are stepped with a backend in place but with its recording turned off, so that a
        // growing record does not show up in the byte counts.
        RenderPipeline.Backend = new RecordingBackend { Record = false };
    }

    public override void Dispose()
    {
        // The backend is static and would outlive this test, so it is taken away before the base
        // class cleans up.
        RenderPipeline.Backend = null;
        base.Dispose();
    }

    /// <summary>
    /// Each call builds its own panel and label. The font is chosen by language name and must
    /// exist, or the layout checks would have no glyphs to work on.
    /// </summary>
    UILabel Label(string language)
    {
        var label = Widget<UILabel>("score", Panel("HUD", 0).transform, Vector2.Zero, 10, 10, hit: false);
        label.font = UIFontLibrary.Get(language);
        Assert.NotNull(label.font);
        label.fontSize = 40;
        return label;
    }

    public static TheoryData<string, string> Languages => new()
    {
        { "English", "en-US" },
        { "Arabic", "ar" },
        { "Hindi", "hi-IN" },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void A_label_whose_number_changes_every_frame_allocates_nothing(string language, string cultureName)
    {
        var culture = CultureInfo.GetCultureInfo(cultureName);
        var label = Label(language);
        var clock = Label(language);
        var builder = new StringBuilder();
        void Frame(int i)
        {
            // The number grows to nine digits during the warm-up, so the buffers have met their
            // longest text before measuring starts. It wraps at i = 988, from 987,002,961 to
            // 348,643, which puts a shorter text in the measured frames too.
            label.SetNumber(1_000_003L * i % 987_654_321, culture, "n0", default, " m");
            // One builder is cleared and refilled, so composing the clock text creates no strings:
            // i = 1499 gives "12:59 am".
            builder.Clear().Append(i % 12 + 1).Append(':').Append(i % 60).Append(" am");
            clock.SetText(builder);
            host.Step();
        }
        // Warm-up: JIT, the faces' glyph caches, the layout's lists growing to their size.
        for (int i = 0; i < 300; i++) Frame(i);
        Assert.True(label.layout.glyphs.Count > 0, "the label laid out glyphs");
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 300; i < 1500; i++) Frame(i);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        // Read only after the measurement, because building the string allocates. The last frame's
        // value is 1,499,004,497 - 987,654,321 = 511,350,176.
        Assert.Equal((1_000_003L * 1499 % 987_654_321).ToString("n0", culture) + " m", label.text);
    }

    [Fact]
    public void A_new_label_lays_out_its_first_short_texts_without_allocating()
    {
        // Another label lays the same letters out first (the faces' glyph caches, the JIT).
        var warm = Label("English");
        warm.SetText("Stream skim +50".AsSpan());
        host.Step();
        warm.SetText("Pool skim +75".AsSpan());
        host.Step();
        // A pooled message line: made and laid out empty, its first texts come in play.
        var line = Label("English");
        host.Step();
        // The new label has already been laid out once while empty, so what is counted is its
        // first real text and a second one replacing it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        line.text = "Stream skim +50";
        host.Step();
        line.text = "Pool skim +75";
        host.Step();
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("Pool skim +75", line.layout.plainText);
    }

    [Fact]
    public void Letters_no_label_has_shown_yet_and_a_new_labels_first_number_allocate_nothing()
    {
        var warm = Label("English");
        // Warms both ways of setting text, from a number and from a string, with letters that
        // leave out most of those used below.
        warm.SetNumber(1234, CultureInfo.InvariantCulture, "n0", "Stream ", " m");
        warm.text = "Pool skim";
        host.Step();
        // A pooled score line, laid out empty; in play it first shows letters nothing has shown
        // (each one looked up in the drawn face's atlas) and then a long number from characters.
        var line = Label("English");
        host.Step();
        int frame = 0;
        // Text changes on frames 0 and 2 and rests on 1 and 3. Counting per frame shows in the
        // failure message which of them allocated.
        var perFrame = FrameAllocations.PerFrame(() =>
        {
            if (frame == 0) line.text = "Quick Jazz Vow";
            if (frame == 2) line.SetNumber(1_234_567_890L, CultureInfo.InvariantCulture, "n0", "Backflip x", " +");
            frame++;
            host.Step();
        }, 4);
        Assert.True(perFrame.All(b => b <= 0), string.Join(", ", perFrame));
        Assert.Equal("Backflip x1,234,567,890 +", line.layout.plainText);
    }

    [Fact]
    public void Numbers_keep_the_grouping_of_their_culture_and_lay_out_as_the_same_text_would()
    {
        var byNumber = Label("Hindi");
        var byText = Label("Hindi");
        var hindi = CultureInfo.GetCultureInfo("hi-IN");
        // The Hindi culture groups by two digits above the first thousand, so 1234567 reads
        // 12,34,567. The prefix and the suffix join the number in one laid-out text.
        byNumber.SetNumber(1234567, hindi, "n0", "x ", " मी");
        byText.text = "x " + 1234567.ToString("n0", hindi) + " मी";
        Assert.Equal("x 12,34,567 मी", byNumber.text);
        byNumber.ProcessText();
        byText.ProcessText();
        Assert.Equal(byText.layout.glyphs, byNumber.layout.glyphs);
        Assert.Equal(byText.printedSize, byNumber.printedSize);

        var english = Label("English");
        // Without a format the number is still grouped by its culture, while "D" below gives plain
        // digits.
        english.SetNumber(-1234567, CultureInfo.GetCultureInfo("en-US"));
        Assert.Equal("-1,234,567", english.text);
        english.SetNumber(42, CultureInfo.InvariantCulture, "D");
        Assert.Equal("42", english.text);
    }

    [Fact]
    public void Text_set_from_characters_reads_back_copies_and_gives_way_to_a_string()
    {
        var label = Label("English");
        label.SetText("12,345".AsSpan());
        label.ProcessText();
        // The text came in as characters, not as a string, and the copy must carry it all the
        // same.
        var copy = EngineObject.Instantiate(label.gameObject).GetComponent<UILabel>()!;
        Assert.Equal("12,345", copy.text);

        // Reading the text makes no second layout; the same characters again change nothing.
        int glyphs = label.layout.glyphs.Count;
        Assert.Equal("12,345", label.text);
        label.SetText("12,345".AsSpan());
        label.text = "12,345";
        Assert.Equal(glyphs, label.layout.glyphs.Count);

        label.SetText("7".AsSpan());
        // Set before the "7" has been laid out: the later value wins, whichever way each was set.
        label.text = "Go";
        label.ProcessText();
        Assert.Equal("Go", label.layout.plainText);
        // Colour tags work in text set from characters as well: they are left out of the plain
        // text, and the glyph between them takes the colour.
        label.SetText("[FF0000]9[-]".AsSpan());
        label.ProcessText();
        Assert.Equal("9", label.layout.plainText);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), label.layout.glyphs[0].color);
    }
}
