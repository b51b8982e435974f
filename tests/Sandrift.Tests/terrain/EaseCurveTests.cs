/*
 * Pins the results of Utilities.EaseCurve, which takes a shape, a start value, a change, a time
 * and a duration. The theory samples each listed shape at its start, at one inner time and at its
 * end. The facts cover exact exponential ends, times beyond the duration and an unknown shape.
 */
using Sandrift.Core;
using Sandrift.Terrain;

namespace Sandrift.Tests.Terrain;

public class EaseCurveTests
{
    // b = 10, c = −4 over d = 8: every shape starts at 10 and (but the bump) ends at 6.
    [Theory]
    [InlineData(HillShape.SineInOut, 4f, 8f)]
    [InlineData(HillShape.SineIn, 4f, 8.828427f)]
    [InlineData(HillShape.SineOut, 4f, 7.171573f)]
    [InlineData(HillShape.CircInOut, 4f, 8f)]
    [InlineData(HillShape.CircIn, 4f, 9.464102f)]
    [InlineData(HillShape.CircOut, 4f, 6.535898f)]
    [InlineData(HillShape.ExpoInOut, 4f, 8f)]
    [InlineData(HillShape.ExpoIn, 4f, 9.875f)]
    [InlineData(HillShape.ExpoOut, 4f, 6.125f)]
    [InlineData(HillShape.Linear, 2f, 9f)]
    [InlineData(HillShape.SineOutBack, 4f, 6f)]
    public void Each_shape_starts_at_b_and_passes_its_midpoint_value(HillShape shape, float t, float expected)
    {
        Assert.Equal(10f, Utilities.EaseCurve(shape, 10f, -4f, 0f, 8f), 4);
        Assert.Equal(expected, Utilities.EaseCurve(shape, 10f, -4f, t, 8f), 4);
        // SineOutBack goes out and returns: 6 at t = 4, then 10 again at t = 8.
        float end = shape == HillShape.SineOutBack ? 10f : 6f;
        Assert.Equal(end, Utilities.EaseCurve(shape, 10f, -4f, 8f, 8f), 4);
    }

    [Fact]
    public void Exponential_ends_are_exact_where_their_formulas_would_miss()
    {
        // Compared without a tolerance: the bare term 2^(10(t/d − 1)) is 1/1024 at t = 0 and would
        // give about 9.9961.
        Assert.Equal(10f, Utilities.EaseCurve(HillShape.ExpoIn, 10f, -4f, 0f, 8f));
        Assert.Equal(6f, Utilities.EaseCurve(HillShape.ExpoOut, 10f, -4f, 8f, 8f));
        Assert.Equal(6f, Utilities.EaseCurve(HillShape.ExpoInOut, 10f, -4f, 8f, 8f));
    }

    [Fact]
    public void Times_outside_the_duration_are_not_clamped()
    {
        // t/d is 1.5, so the circle's root is taken of 1 − 2.25, which is negative.
        Assert.True(float.IsNaN(Utilities.EaseCurve(HillShape.CircIn, 10f, -4f, 12f, 8f)));
        Assert.Equal(4f, Utilities.EaseCurve(HillShape.Linear, 10f, -4f, 12f, 8f), 4);
        // A value outside the enum yields the start value.
        Assert.Equal(10f, Utilities.EaseCurve((HillShape)99, 10f, -4f, 3f, 8f));
    }
}
