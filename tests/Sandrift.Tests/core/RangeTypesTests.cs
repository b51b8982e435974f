/*
 * Checks the range value types, which come in two shapes: MinMax holds both ends, while MinRange
 * holds a start and a width, so its top is their sum. Fixed results go through a table of named
 * calls, and random draws are checked by seeding the shared Rng and comparing with known bounds or
 * a replay. The seed is set at the start of each drawing test, because the generator is global and
 * earlier draws would shift the sequence.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;

namespace Sandrift.Tests.Core;

public class RangeTypesTests
{
    /// <summary>
    /// Attributes accept only constants, so a theory row names its call by key and the call itself
    /// lives here. A key must match its row letter for letter, or the lookup throws. Integer
    /// results widen to float, so one table serves all the types.
    /// </summary>
    static readonly Dictionary<string, Func<float>> cases = new()
    {
        ["MinMaxFloat(2, 6).range"] = () => new MinMaxFloat(2, 6).range,
        ["MinMaxFloat(2, 6).mid"] = () => new MinMaxFloat(2, 6).mid,
        ["MinMaxFloat(0, 10).Lerp(2)"] = () => new MinMaxFloat(0, 10).Lerp(2f),
        ["MinMaxFloat(0, 10).Lerp(-1)"] = () => new MinMaxFloat(0, 10).Lerp(-1f),
        ["MinMaxFloat(0, 10).LerpUnclamped(2)"] = () => new MinMaxFloat(0, 10).LerpUnclamped(2f),
        ["MinMaxFloat(10, 0).Lerp(0.25)"] = () => new MinMaxFloat(10, 0).Lerp(0.25f),
        ["MinMaxFloat(2, 6).Scale(3)"] = () => new MinMaxFloat(2, 6).Scale(3f),
        ["MinMaxFloat(2, 6).Scale(0)"] = () => new MinMaxFloat(2, 6).Scale(0f),
        ["MinMaxFloat(2, 6).Scale(9)"] = () => new MinMaxFloat(2, 6).Scale(9f),
        ["MinMaxFloat(2, 2).Scale(2)"] = () => new MinMaxFloat(2, 2).Scale(2f),
        ["MinMaxFloat(2, 2).Scale(1)"] = () => new MinMaxFloat(2, 2).Scale(1f),
        ["MinMaxInt(3, 8).range"] = () => new MinMaxInt(3, 8).range,
        ["MinMaxInt(0, 10).Lerp(0.99)"] = () => new MinMaxInt(0, 10).Lerp(0.99f),
        ["MinMaxInt(0, 10).Lerp(1.5)"] = () => new MinMaxInt(0, 10).Lerp(1.5f),
        ["MinMaxInt(0, -10).Lerp(0.99)"] = () => new MinMaxInt(0, -10).Lerp(0.99f),
        ["MinMaxVector2.Lerp(2).x"] = () => new MinMaxVector2(new(0, 0), new(1, 4)).Lerp(2f).X,
        ["MinMaxVector2.Lerp(2).y"] = () => new MinMaxVector2(new(0, 0), new(1, 4)).Lerp(2f).Y,
        ["MinMaxVector3.Lerp(-1).z"] = () => new MinMaxVector3(new(0, 0, 1), new(0, 0, 3)).Lerp(-1f).Z,
        ["MinRangeFloat(2, 3).Lerp(1.5)"] = () => new MinRangeFloat(2, 3).Lerp(1.5f),
        ["MinRangeFloat(2, 3).Lerp(0.5)"] = () => new MinRangeFloat(2, 3).Lerp(0.5f),
        ["MinRangeInt(2, 3).max"] = () => new MinRangeInt(2, 3).max,
        ["MinRangeVector2.lerp((0.5, 2)).x"] = () => new MinRangeVector2(new(1, 1), new(2, 2)).lerp(new(0.5f, 2f)).X,
        ["MinRangeVector2.lerp((0.5, 2)).y"] = () => new MinRangeVector2(new(1, 1), new(2, 2)).lerp(new(0.5f, 2f)).Y,
        ["MinRangeVector3.Lerp(3).y"] = () => new MinRangeVector3(new(0, 1, 0), new(0, 2, 0)).Lerp(3f).Y,
    };

    /// <summary>
    /// Float and integer Lerp clamp to the ends, as do the MinRange forms: 2 + 3 × 1.5 is 6.5 but
    /// gives 5. The MinMax vectors do not clamp, so z runs from 1 down to -1. Integer results are
    /// cut towards zero: 9.9 gives 9 and -9.9 gives -9. Scale is the inverse, (3 - 2) / 4 = 0.25,
    /// held to 0..1; for an empty range it gives 1 at the value and 0 below it, avoiding a division
    /// by zero.
    /// </summary>
    [Theory]
    [InlineData("MinMaxFloat(2, 6).range", 4f)]
    [InlineData("MinMaxFloat(2, 6).mid", 4f)]
    [InlineData("MinMaxFloat(0, 10).Lerp(2)", 10f)]
    [InlineData("MinMaxFloat(0, 10).Lerp(-1)", 0f)]
    [InlineData("MinMaxFloat(0, 10).LerpUnclamped(2)", 20f)]
    [InlineData("MinMaxFloat(10, 0).Lerp(0.25)", 7.5f)]
    [InlineData("MinMaxFloat(2, 6).Scale(3)", 0.25f)]
    [InlineData("MinMaxFloat(2, 6).Scale(0)", 0f)]
    [InlineData("MinMaxFloat(2, 6).Scale(9)", 1f)]
    [InlineData("MinMaxFloat(2, 2).Scale(2)", 1f)]
    [InlineData("MinMaxFloat(2, 2).Scale(1)", 0f)]
    [InlineData("MinMaxInt(3, 8).range", 5f)]
    [InlineData("MinMaxInt(0, 10).Lerp(0.99)", 9f)]
    [InlineData("MinMaxInt(0, 10).Lerp(1.5)", 10f)]
    [InlineData("MinMaxInt(0, -10).Lerp(0.99)", -9f)]
    [InlineData("MinMaxVector2.Lerp(2).x", 2f)]
    [InlineData("MinMaxVector2.Lerp(2).y", 8f)]
    [InlineData("MinMaxVector3.Lerp(-1).z", -1f)]
    [InlineData("MinRangeFloat(2, 3).Lerp(1.5)", 5f)]
    [InlineData("MinRangeFloat(2, 3).Lerp(0.5)", 3.5f)]
    [InlineData("MinRangeInt(2, 3).max", 5f)]
    [InlineData("MinRangeVector2.lerp((0.5, 2)).x", 2f)]
    [InlineData("MinRangeVector2.lerp((0.5, 2)).y", 3f)]
    [InlineData("MinRangeVector3.Lerp(3).y", 3f)]
    public void ValuesAndInterpolation(string name, float expected)
    {
        Assert.Equal(expected, cases[name](), 5);
    }

    [Theory]
    [InlineData(2f, true)]
    [InlineData(6f, true)]
    [InlineData(1.999f, false)]
    [InlineData(6.001f, false)]
    public void InRangeIncludesBothEnds(float value, bool inside)
    {
        Assert.Equal(inside, new MinMaxFloat(2, 6).InRange(value));
        var box = new MinMaxVector2(new Vector2(2, 2), new Vector2(6, 6));
        // The other axis stays at 4, well inside, so each check depends on one axis alone.
        Assert.Equal(inside, box.InRange(new Vector2(value, 4)));
        Assert.Equal(inside, box.InRange(new Vector2(4, value)));
    }

    [Fact]
    public void WritingMaxOfMinRangeIntMovesTheRange()
    {
        // The constructor runs before the initialiser, so the top is 5 until max is written. The
        // start stays at 2 and the width becomes 10 - 2 = 8.
        var r = new MinRangeInt(2, 3) { max = 10 };
        Assert.Equal(2, r.min);
        Assert.Equal(8, r.range);
    }

    [Fact]
    public void TextFormsPrintMinWithMaxOrRange()
    {
        Assert.Equal("2 - 5.5", new MinMaxFloat(2, 5.5f).ToString());
        Assert.Equal("-1 - 4", new MinMaxInt(-1, 4).ToString());
        // For the MinRange types the second number is the width, not the top, which would be 5.
        Assert.Equal("2 - 3", new MinRangeFloat(true, 2, 3).ToString());
        Assert.Equal("2 - 3", new MinRangeInt(2, 3).ToString());
    }

    /// <summary>
    /// The top is left out, so 3 to 4 can give only 3, and a start of 5 with width 2 gives 5 or 6
    /// but not 7. Over 300 draws from a fixed seed, 0 to 3 must show each of its three values.
    /// </summary>
    [Fact]
    public void IntegerDrawsExcludeTheTop()
    {
        Rng.InitState(11);
        var seen = new HashSet<int>();
        for (int i = 0; i < 300; i++)
        {
            Assert.Equal(3, new MinMaxInt(3, 4).random);
            int v = new MinMaxInt(0, 3).random;
            int w = new MinRangeInt(5, 2).random;
            Assert.InRange(w, 5, 6);
            seen.Add(v);
        }
        Assert.Equal(new[] { 0, 1, 2 }, seen.OrderBy(x => x));
    }

    [Fact]
    public void RealDrawsFollowTheGlobalSourceAxisByAxis()
    {
        // Replaying the same seed through the engine's source shows the draw order (x, y, z) and
        // that the real draws use the inclusive real range.
        Rng.InitState(5);
        float f = new MinMaxFloat(3, 4).random;
        Vector2 v2 = new MinMaxVector2(new(0, 10), new(1, 20)).random;
        Vector3 v3 = new MinMaxVector3(new(0, 0, 0), new(1, 2, 3)).random;
        Vector3 r3 = new MinRangeVector3(new(1, 1, 1), new(1, 2, 3)).random;
        Vector2 r2 = new MinRangeVector2(new(1, 1), new(2, 2)).random;
        float rf = new MinRangeFloat(2, 3).random;

        // C# evaluates arguments left to right, so each constructor below draws x first. The calls
        // must keep the order used above, since one extra or swapped draw shifts all that follow.
        // MinRange tops are start plus width: 1 + (1, 2, 3) gives 2, 3 and 4.
        Rng.InitState(5);
        Assert.Equal(Rng.Range(3f, 4f), f);
        Assert.Equal(new Vector2(Rng.Range(0f, 1f), Rng.Range(10f, 20f)), v2);
        Assert.Equal(new Vector3(Rng.Range(0f, 1f), Rng.Range(0f, 2f), Rng.Range(0f, 3f)), v3);
        Assert.Equal(new Vector3(Rng.Range(1f, 2f), Rng.Range(1f, 3f), Rng.Range(1f, 4f)), r3);
        Assert.Equal(new Vector2(Rng.Range(1f, 3f), Rng.Range(1f, 3f)), r2);
        Assert.Equal(Rng.Range(2f, 5f), rf);
    }

    /// <summary>
    /// One draw serves all three axes, so every point is t × (1, 2, 4) and y and z follow from x.
    /// Separate draws per axis would break these ratios.
    /// </summary>
    [Fact]
    public void UniformRandomLiesOnTheDiagonal()
    {
        Rng.InitState(3);
        var box = new MinMaxVector3(new(0, 0, 0), new(1, 2, 4));
        for (int i = 0; i < 50; i++)
        {
            Vector3 p = box.uniformRandom;
            Assert.Equal(p.X * 2f, p.Y, 4);
            Assert.Equal(p.X * 4f, p.Z, 4);
            Assert.InRange(p.X, 0f, 1f);
        }
    }

    /// <summary>
    /// With the flag false the width is ignored, even one of 100, and the start comes back exactly.
    /// </summary>
    [Fact]
    public void WithoutUseRangeEveryMinRangeYieldsMin()
    {
        Rng.InitState(1);
        for (int i = 0; i < 20; i++)
        {
            Assert.Equal(4, new MinRangeInt(false, 4, 100).random);
            Assert.Equal(4f, new MinRangeFloat(false, 4, 100).random);
            Assert.Equal(new Vector2(4, 5), new MinRangeVector2(false, new(4, 5), new(9, 9)).random);
            Assert.Equal(new Vector3(4, 5, 6), new MinRangeVector3(false, new(4, 5, 6), new(9, 9, 9)).random);
        }
    }
}
