/*
 * Checks how text is broken into lines and placed around an anchor, using fixed metrics so that
 * positions can be worked out by hand. Lay runs the layout at size 10 from the anchor (100, 500),
 * and Lines turns the resulting commands back into strings for comparison.
 */
using System.Numerics;
using Sandrift.Engine.Rendering;

namespace Sandrift.Engine.Tests.Rendering;

public class TextLayoutTests
{
    // Fixed metrics: a character is half the size wide, lines 1.2 sizes apart.
    static readonly IFontMetrics Metrics = new FixedFontMetrics();

    static List<TextCommand> Lay(string text, float wrap, TextAlignment align = TextAlignment.Left)
    {
        var into = new List<TextCommand>();
        TextLayout.Layout(into, Metrics, text, "default", 10f, new Vector2(100f, 500f), align, wrap, Color.White);
        return into;
    }

    /// <summary>
    /// A command holds a start and length within its text, so each line has to be cut out.
    /// </summary>
    static string[] Lines(List<TextCommand> c)
    {
        var s = new string[c.Count];
        for (int i = 0; i < c.Count; i++) s[i] = c[i].text.Substring(c[i].start, c[i].length);
        return s;
    }

    /// <summary>
    /// A character is 5 wide here, so a wrap of 45 holds nine: "sand and" fits, "sand and wind"
    /// does not. A wrap of 30 holds six and splits "sandboarding" after "sandbo"; 0 breaks only at
    /// newlines.
    /// </summary>
    [Theory]
    [InlineData("sand and wind", 0f, new[] { "sand and wind" })]
    [InlineData("sand and wind", 45f, new[] { "sand and", "wind" })]
    [InlineData("sand and wind", 20f, new[] { "sand", "and", "wind" })]
    [InlineData("dunes\nnight", 0f, new[] { "dunes", "night" })]
    [InlineData("sandboarding", 30f, new[] { "sandbo", "arding" })]
    [InlineData("a\n\nb", 0f, new[] { "a", "", "b" })]
    public void WrapsAtSpacesNewlinesAndInsideOverlongWords(string text, float wrap, string[] expected)
    {
        Assert.Equal(expected, Lines(Lay(text, wrap)));
    }

    [Fact]
    public void LinesStepDownAndAlignAroundTheAnchor()
    {
        var centred = Lay("ab\nabcd", 0f, TextAlignment.Center);
        // "ab" is 10 wide and starts 5 left of the anchor; "abcd" is 20 wide and starts 10 left.
        // The second line lies 1.2 * 10 = 12 lower, with y pointing up.
        Assert.Equal(new Vector2(95f, 500f), centred[0].position);
        Assert.Equal(new Vector2(90f, 488f), centred[1].position);
        var right = Lay("abcd", 0f, TextAlignment.Right);
        Assert.Equal(80f, right[0].position.X);
    }

    [Fact]
    public void EmptyTextLaysOutNothing()
    {
        Assert.Empty(Lay("", 10f));
    }
}
