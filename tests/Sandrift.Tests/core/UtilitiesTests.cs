/*
 * Pins the numeric behaviour of the shared helpers: easing by integer code, slope angles, turning
 * to a direction, clock text, pinch gestures and editor labels. Most checks feed plain values to
 * static methods and compare results, while the turning tests need real transforms and so reset
 * the engine world around each case. Angles are compared through DeltaAngle, because 0 and 360
 * mean the same heading.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Tweening;

namespace Sandrift.Tests.Core;

public class TweenEaseValueTests
{
    /// <summary>
    /// The result is 0 even at position 0, where a real curve would return the start value 10, so a
    /// caller cannot treat an unknown code as "stay put".
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(33)]
    [InlineData(35)]
    [InlineData(39)]
    [InlineData(40)]
    public void CodesWithoutACurveGiveZeroNotFrom(int code)
    {
        Assert.Equal(0f, Utilities.TweenEaseValue(code, 10f, 20f, 0.5f));
        Assert.Equal(0f, Utilities.TweenEaseValue(code, 10f, 20f, 0f));
    }

    [Fact]
    public void CodeTwentyEightIsTheElasticInOutOfCodeThirtyOne()
    {
        // No tolerance is given, so the two codes must produce identical floats at each sampled
        // position.
        for (float t = 0f; t <= 1f; t += 0.05f)
            Assert.Equal(Utilities.TweenEaseValue(31, 2f, 5f, t), Utilities.TweenEaseValue(28, 2f, 5f, t));
        // Not the back in-out curve its name suggests.
        Assert.NotEqual(Easing.Evaluate(EaseType.BackInOut, 2f, 5f, 0.3f), Utilities.TweenEaseValue(28, 2f, 5f, 0.3f), 3);
    }

    /// <summary>
    /// Two rows traced: back in at 0.25 is 0.0625 × (2 × 0.25 − 1) = −0.03125, times 10 gives
    /// −0.3125. Elastic out at 0.15 is 1 + 2^−1.5 × sin(90°) = 1.35355, times 10 gives 13.5355.
    /// </summary>
    [Theory]
    [InlineData(1, 0.25f, 2.5f)]      // linear
    [InlineData(2, 0.5f, 7.5f)]       // quadratic out
    [InlineData(3, 0.5f, 2.5f)]       // quadratic in
    [InlineData(5, 0.5f, 1.25f)]      // cubic in
    [InlineData(26, 0.25f, -0.3125f)] // back in, overshoot 1
    [InlineData(27, 0.75f, 10.3125f)] // back out, overshoot 1
    [InlineData(30, 0.15f, 13.535534f)] // elastic out, period 0.3, amplitude the change
    [InlineData(1, 1.5f, 15f)]        // position not clamped
    public void CurveCodesSelectTheirCurve(int code, float t, float expected)
    {
        Assert.Equal(expected, Utilities.TweenEaseValue(code, 0f, 10f, t), 3);
    }

    [Fact]
    public void EveryCurveCodeStartsAtFromAndEndsAtTo()
    {
        // Codes 1 to 32 each have a curve; the tolerance of three decimals allows for rounding at
        // the ends.
        for (int code = 1; code <= 32; code++)
        {
            Assert.Equal(10f, Utilities.TweenEaseValue(code, 10f, 20f, 0f), 3);
            Assert.Equal(20f, Utilities.TweenEaseValue(code, 10f, 20f, 1f), 3);
        }
    }
}

public class SlopeAngleTests
{
    /// <summary>
    /// Builds a unit vector; leftward mirrors only X, so the same steepness can be tested in both
    /// travel directions.
    /// </summary>
    static Vector3 Dir(float degreesBelowLevel, bool leftward)
    {
        float r = degreesBelowLevel * MathF.PI / 180f;
        return new Vector3(MathF.Cos(r) * (leftward ? -1f : 1f), -MathF.Sin(r), 0f);
    }

    /// <summary>
    /// Descending 30° gives 30 and climbing 30° gives 330, whichever way the vector points
    /// horizontally.
    /// </summary>
    [Theory]
    [InlineData(30f, false, 30f)]
    [InlineData(-30f, false, 330f)]
    [InlineData(30f, true, 30f)]
    [InlineData(-30f, true, 330f)]
    [InlineData(0f, false, 0f)]
    [InlineData(0f, true, 0f)]
    [InlineData(60f, false, 60f)]
    [InlineData(89f, true, 89f)]
    [InlineData(-89f, false, 271f)]
    [InlineData(90f, false, 90f)]
    public void AngleIsTheDownwardSlope(float below, bool leftward, float expected)
    {
        float angle = Utilities.GetAngleFromVector(Dir(below, leftward));
        Assert.True(Math.Abs(Mathx.DeltaAngle(angle, expected)) < 0.01f, $"got {angle}");
        // Both ends are accepted, so a level vector may come back as 0 or as 360.
        Assert.InRange(angle, 0f, 360f);
    }

    [Fact]
    public void ZeroVectorIsLevel()
    {
        Assert.Equal(0f, Utilities.GetAngleFromVector(Vector3.Zero));
    }
}

public class FaceDirectionTests : IDisposable
{
    public FaceDirectionTests() => Engine.Engine.ResetWorld();
    public void Dispose() => Engine.Engine.ResetWorld();

    /// <summary>
    /// The expected Z angle is the heading plus the offset, as in 30 + 90 = 120, and a single call
    /// must reach it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 0f)]
    [InlineData(135f, 0f)]
    [InlineData(200f, 0f)]
    [InlineData(30f, 90f)]
    public void TurnsAboutZToFollowTheDirectionPlusOffset(float heading, float offset)
    {
        var t = new GameObject("Body").transform;
        float r = heading * MathF.PI / 180f;
        Utilities.RotateToFaceDirection(t, new Vector3(MathF.Cos(r), MathF.Sin(r), 0f), 1f, offset, false);
        Vector3 e = t.EulerAngles;
        Assert.True(Math.Abs(Mathx.DeltaAngle(e.Z, heading + offset)) < 0.05f, $"z {e.Z}");
        Assert.True(Math.Abs(Mathx.DeltaAngle(e.X, 0f)) < 0.05f && Math.Abs(Mathx.DeltaAngle(e.Y, 0f)) < 0.05f);
    }

    [Fact]
    public void ZeroOrStraightUpLeavesTheRotation()
    {
        var t = new GameObject("Body").transform;
        t.Rotation = Quat.Euler(0f, 0f, 40f);
        Quaternion before = t.Rotation;
        Utilities.RotateToFaceDirection(t, Vector3.UnitY, 1f, 0f, false);
        Utilities.RotateToFaceDirection(t, Vector3.Zero, 1f, 0f, false);
        // Exact equality holds only if the call leaves the rotation untouched; recomputing the
        // same angle could already differ by rounding.
        Assert.Equal(before, t.Rotation);
    }
}

public class ClockTextTests
{
    /// <summary>
    /// The default day is 360 units long, so 15 units make an hour: 195 / 15 = 13, shown as 01:00
    /// pm, and 3.75 is a quarter hour. Midnight prints as 00, while a full 360 prints as 12:00 pm.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00 am")]
    [InlineData(90f, "06:00 am")]
    [InlineData(180f, "12:00 pm")]
    [InlineData(270f, "06:00 pm")]
    [InlineData(360f, "12:00 pm")]
    [InlineData(195f, "01:00 pm")]
    [InlineData(3.75f, "00:15 am")]
    public void TwelveHourText(float time, string expected)
    {
        Assert.Equal(expected, Utilities.FormatTime(time));
    }

    [Fact]
    public void BuilderIsCreatedOnceAndReused()
    {
        System.Text.StringBuilder? sb = null;
        // The caller owns the builder and the first call fills the null reference. Later calls
        // overwrite the same object, so text needed afterwards must be copied out; with a day of
        // 24, 18.5 reads as 06:30 pm.
        var first = Utilities.FormatTime(12f, ref sb, 24f);
        Assert.Same(sb, first);
        var second = Utilities.FormatTime(18.5f, ref sb, 24f);
        Assert.Same(first, second);
        Assert.Equal("06:30 pm", second.ToString());
    }

    [Fact]
    public void PerFrameHelpersAllocateNothing()
    {
        System.Text.StringBuilder? sb = null;
        float sink = 0f;
        // A few calls before measuring let the builder be created and first-call costs be paid, so
        // that the count below covers steady use only.
        for (int i = 0; i < 3; i++)
        {
            Utilities.FormatTime(i * 17f, ref sb, 360f);
            sink += Utilities.TweenEaseValue(i + 26, 0f, 1f, 0.3f) + Utilities.GetAngleFromVector(new Vector3(1f, -i, 0f));
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            Utilities.FormatTime(i * 3.6f, ref sb, 360f);
            // Codes run from 0 to 39, so those without a curve are measured too. Summing into sink
            // keeps the results in use.
            sink += Utilities.TweenEaseValue(i % 40, 0f, 1f, 0.3f) + Utilities.GetAngleFromVector(new Vector3(1f, -i, 0f));
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(float.IsNaN(sink));
    }
}

public class PinchTests
{
    [Theory]
    // Fingers spread apart symmetrically: scale 2, no pan.
    [InlineData(-1f, 0f, 1f, 0f, -2f, 0f, 2f, 0f, 1f, 3f, 2f, 0f, 0f)]
    // Both fingers move right by 1: scale 1 (the lower limit is 0.5), pan (−1, 0).
    [InlineData(0f, 0f, 2f, 0f, 1f, 0f, 3f, 0f, 0.5f, 3f, 1f, -1f, 0f)]
    // Spread by 4 against a top limit of 3: the scale stops at 3, pan from both fingers' mean.
    [InlineData(-1f, 0f, 1f, 0f, -4f, 0f, 4f, 0f, 1f, 3f, 3f, 0f, 0f)]
    public void PanAndZoomOfTwoFingers(float a1x, float a1y, float b1x, float b1y, float a2x, float a2y, float b2x, float b2y,
        float min, float max, float scale, float tx, float ty)
    {
        // Scale is the new finger distance over the old, held within the limits: 4 / 2 = 2, while
        // 8 / 2 = 4 stops at 3. The pan runs opposite to the fingers' movement.
        var r = Utilities.PinchTranslateScale(new(a1x, a1y), new(b1x, b1y), new(a2x, a2y), new(b2x, b2y), min, max);
        Assert.Equal(scale, r.scale, 4);
        Assert.Equal(tx, r.translate.X, 4);
        Assert.Equal(ty, r.translate.Y, 4);
    }

    [Fact]
    public void TurningThePairChangesNeitherScaleNorPan()
    {
        // The distance stays 2 and the midpoint stays at the origin, so a quarter turn has nothing
        // to report.
        var r = Utilities.PinchTranslateScale(new(-1, 0), new(1, 0), new(0, -1), new(0, 1), 0.5f, 3f);
        Assert.Equal(1f, r.scale, 4);
        Assert.Equal(0f, r.translate.Length(), 4);
    }
}

public class VariableNameTests
{
    /// <summary>
    /// Only capitals start a new word. An underscore is dropped without leaving a space, which is
    /// why use_range becomes Userange.
    /// </summary>
    [Theory]
    [InlineData("maxSpeed", "Max Speed")]
    [InlineData("_jumpGraceTime", "Jump Grace Time")]
    [InlineData("use_range", "Userange")]
    [InlineData("MinMaxFloat", "Min Max Float")]
    [InlineData("", "")]
    public void EditorLabels(string name, string expected)
    {
        Assert.Equal(expected, Utilities.FormatVariableName(name));
    }
}
