/*
 * Checks that a gradient evaluates its colour keys and alpha keys separately, in blended and in
 * fixed mode, and holds the end keys outside their range. The theory picks one of the static
 * gradients by name; they are shared between rows, so a test should only read them.
 */
using Sandrift.Engine.Curves;

namespace Sandrift.Engine.Tests.Curves;

public class GradientTests
{
    static readonly Gradient RedToBlue = new(
        new[] { new ColorKey(Color.Red, 0f), new ColorKey(Color.Blue, 1f) },
        new[] { new AlphaKey(1f, 0f), new AlphaKey(0f, 1f) });

    // Colour keys at 0.25 and 0.75 (listed out of order), one alpha key: the two lists are independent.
    static readonly Gradient Split = new(
        new[] { new ColorKey(Color.Green, 0.75f), new ColorKey(Color.Red, 0.25f) },
        new[] { new AlphaKey(0.2f, 0.5f) });

    /// <summary>
    /// In fixed mode a key covers the stretch after the previous key up to and including its own
    /// time: red holds through 0.5, then blue, while alpha has already dropped to 0.5 after 0.3.
    /// </summary>
    static readonly Gradient Fixed = new(
        new[] { new ColorKey(Color.Red, 0.5f), new ColorKey(Color.Blue, 1f) },
        new[] { new AlphaKey(1f, 0.3f), new AlphaKey(0.5f, 1f) }, GradientMode.Fixed);

    [Theory]
    [InlineData("redToBlue", 0f, 1f, 0f, 0f, 1f)]
    [InlineData("redToBlue", 0.5f, 0.5f, 0f, 0.5f, 0.5f)]
    [InlineData("redToBlue", 1f, 0f, 0f, 1f, 0f)]
    [InlineData("redToBlue", 1.5f, 0f, 0f, 1f, 0f)]
    [InlineData("split", 0f, 1f, 0f, 0f, 0.2f)] // before the first colour key: that key
    [InlineData("split", 0.5f, 0.5f, 0.5f, 0f, 0.2f)]
    [InlineData("split", 1f, 0f, 1f, 0f, 0.2f)]
    [InlineData("fixed", 0.25f, 1f, 0f, 0f, 1f)]
    [InlineData("fixed", 0.5f, 1f, 0f, 0f, 0.5f)] // alpha key at 1 covers (0.3, 1]
    [InlineData("fixed", 0.51f, 0f, 0f, 1f, 0.5f)]
    [InlineData("empty", 0.5f, 1f, 1f, 1f, 1f)]
    public void Evaluates_colour_and_alpha_keys(string gradient, float time, float r, float g, float b, float a)
    {
        // Any other name gives a gradient without keys, which answers opaque white.
        var grad = gradient switch
        {
            "redToBlue" => RedToBlue,
            "split" => Split,
            "fixed" => Fixed,
            _ => new Gradient(),
        };
        // For Split at 0.5 the colour is (0.5 - 0.25) / 0.5 = halfway from red to green, and its
        // only alpha key answers 0.2 everywhere.
        var c = grad.Evaluate(time);
        Assert.Equal(r, c.r, 4);
        Assert.Equal(g, c.g, 4);
        Assert.Equal(b, c.b, 4);
        Assert.Equal(a, c.a, 4);
    }
}
