using Sandrift.Engine.Tweening;

namespace Sandrift.Engine.Tests.Tweening;

public class EasingTests
{
    public static IEnumerable<object[]> AllTypes()
    {
        foreach (EaseType type in Enum.GetValues<EaseType>()) yield return new object[] { type };
    }

    [Theory]
    [MemberData(nameof(AllTypes))]
    public void EveryCurveRunsFromStartToEnd(EaseType type)
    {
        Assert.Equal(2f, Easing.Evaluate(type, 2f, 7f, 0f), 4);
        Assert.Equal(7f, Easing.Evaluate(type, 2f, 7f, 1f), 4);
        // Reversed direction mirrors the change, not the curve's shape.
        Assert.Equal(7f, Easing.Evaluate(type, 7f, 2f, 0f), 4);
        Assert.Equal(2f, Easing.Evaluate(type, 7f, 2f, 1f), 4);
    }

    [Theory]
    [InlineData(EaseType.Linear, 0.25f, 0.25f)]
    [InlineData(EaseType.QuadIn, 0.5f, 0.25f)]
    [InlineData(EaseType.QuadOut, 0.5f, 0.75f)]
    [InlineData(EaseType.QuadInOut, 0.25f, 0.125f)]
    [InlineData(EaseType.CubicIn, 0.5f, 0.125f)]
    [InlineData(EaseType.CubicOut, 0.5f, 0.875f)]
    [InlineData(EaseType.QuartIn, 0.5f, 0.0625f)]
    [InlineData(EaseType.QuintOut, 0.5f, 0.96875f)]
    [InlineData(EaseType.SineInOut, 0.5f, 0.5f)]
    [InlineData(EaseType.SineOut, 1f / 3f, 0.5f)]
    [InlineData(EaseType.ExpoIn, 0.9f, 0.5f)]
    [InlineData(EaseType.CircOut, 0.4f, 0.8f)]
    [InlineData(EaseType.BounceOut, 1f / 2.75f, 1f)]
    [InlineData(EaseType.BounceInOut, 0.5f, 0.5f)]
    // Back curves with overshoot 1: c t² (2t − 1) dips to −1/32 at a quarter.
    [InlineData(EaseType.BackIn, 0.25f, -0.03125f)]
    [InlineData(EaseType.BackOut, 0.75f, 1.03125f)]
    // Elastic with period 0.3: half a period in, the first swing peaks at 1 + 2^−1.5.
    [InlineData(EaseType.ElasticOut, 0.15f, 1.3535534f)]
    [InlineData(EaseType.ElasticIn, 0.85f, -0.3535534f)]
    [InlineData(EaseType.ElasticInOut, 0.5f, 0.5f)]
    public void CurvesPassThroughTheirKnownPoints(EaseType type, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(type, 0f, 1f, t), 4);
    }

    [Fact]
    public void ElasticAmplitudeIsOneValueUnitWhenTheChangeIsSmaller()
    {
        // Change 0.5 below amplitude 1: the phase shifts by p/(2π)·asin(0.5) = 0.025, and the swing
        // a quarter period later is the full amplitude halved by the decay, not the change's.
        Assert.Equal(1f, Easing.Evaluate(EaseType.ElasticOut, 0f, 0.5f, 0.1f), 4);
        // A change larger than the amplitude takes the change as amplitude.
        Assert.Equal(4f + 4f * MathF.Pow(2f, -1.5f), Easing.Evaluate(EaseType.ElasticOut, 0f, 4f, 0.15f), 3);
    }

    [Theory]
    [InlineData(EaseType.ElasticIn)]
    [InlineData(EaseType.ElasticOut)]
    [InlineData(EaseType.ElasticInOut)]
    public void ElasticWithoutChangeStaysPut(EaseType type)
    {
        for (float t = 0f; t <= 1f; t += 0.05f) Assert.Equal(3f, Easing.Evaluate(type, 3f, 3f, t));
    }

    [Fact]
    public void PositionIsNotClamped()
    {
        Assert.Equal(2f, Easing.Evaluate(EaseType.Linear, 0f, 1f, 2f));
        Assert.Equal(4f, Easing.Evaluate(EaseType.QuadIn, 0f, 1f, 2f));
    }
}
