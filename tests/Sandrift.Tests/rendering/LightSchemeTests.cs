/*
 * Pins down how one lighting scheme is blended onto another in place, how a scheme asset is
 * evaluated at a time of day, and how colours are prepared for upload. The blend tests build one
 * scheme from colour A and one from B, call Blend on the first and read a few of its fields back.
 * The amount given to Blend goes through a curve first, and the curve's answer is the factor the
 * modes work with. The asset tests start from LightingRig.Flat and replace or null single fields.
 */
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Rendering;
using Sandrift.Tests.Startup;
using Mode = Sandrift.Rendering.LightScheme.BlendMode;

namespace Sandrift.Tests.Rendering;

public class LightSchemeTests : StartupFixture
{
    /// <summary>
    /// Colours and floats come from separate arguments because Blend can treat them differently:
    /// LerpHSV, for one, moves only the floats.
    /// </summary>
    static LightScheme Scheme(Color c, float v, bool blendCurves = true) => new()
    {
        blendCurves = blendCurves,
        playerSilhouette = c, ambientColour = c, fogColour = c, fogSunColour = c, skyColor1 = c, skyColor2 = c, skyColor3 = c,
        sunLightColor = c, sunFlareColour = c, sunShapeColour = c, sunShapeColourBottom = c, sunGlowColour = c, sunHaloColour = c,
        moonFlareColour = c, moonShapeColour = c, nightSkyColor = c, cloudColor = c, buildingLightColor = c, buildingFlareColor = c,
        fogDensity = v, fogHeightStart = v, fogHeightEnd = v, fogSunSize = v, sunHeatWaveScale = v, rainbowStrength = v,
        moonDarkSideScale = v, starFadeStart = v, starFadeEnd = v, buildingLightStartTime = v, buildingLightEndTime = v,
    };

    static readonly Curve Linear = Curve.Linear(0f, 0f, 1f, 1f);
    /// <summary>
    /// Answers 2 for amounts from 0 to 1, to show what a mode does with a factor above 1.
    /// </summary>
    static readonly Curve Two = Curve.Constant(0f, 1f, 2f);
    static readonly Color A = new(0.4f, 0.3f, 0.2f, 0.8f);
    static readonly Color B = new(0.1f, 0.2f, 0.3f, 0.5f);

    /// <summary>
    /// Four decimal places leave room for float rounding in the blends.
    /// </summary>
    static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.r, actual.r, 4);
        Assert.Equal(expected.g, actual.g, 4);
        Assert.Equal(expected.b, actual.b, 4);
        Assert.Equal(expected.a, actual.a, 4);
    }

    public static TheoryData<Mode> Modes => new() { Mode.Lerp, Mode.LerpHSV, Mode.Multiply, Mode.Divide, Mode.Add, Mode.Subtract, Mode.Hue };

    [Theory]
    [MemberData(nameof(Modes))]
    public void An_amount_of_zero_through_a_linear_curve_changes_nothing(Mode mode)
    {
        var a = Scheme(A, 10f);
        a.Blend(Scheme(B, 20f), 0f, mode, Linear);

        AssertColor(A, a.skyColor1);
        AssertColor(A, a.buildingFlareColor);
        Assert.Equal(10f, a.fogDensity);
        Assert.Equal(10f, a.buildingLightEndTime);
    }

    /// <summary>
    /// With factor 2, red is 0.4 + 2 × 0.1 = 0.6 under Add and 0.4 − 2 × 0.1 = 0.2 under Subtract,
    /// and alpha may pass 1 or fall below 0. Lerp must stop at B, so its factor is held at 1;
    /// otherwise red would overshoot to −0.2.
    /// </summary>
    [Theory]
    [InlineData(Mode.Add, 0.6f, 0.7f, 0.8f, 1.8f)]
    [InlineData(Mode.Subtract, 0.2f, -0.1f, -0.4f, -0.2f)]
    [InlineData(Mode.Lerp, 0.1f, 0.2f, 0.3f, 0.5f)]
    public void A_curve_answering_two_adds_twice_unclamped_while_lerp_lands_on_the_blended_colour(Mode mode, float r, float g, float b, float alpha)
    {
        var a = Scheme(A, 0f);
        a.Blend(Scheme(B, 0f), 0.3f, mode, Two);
        AssertColor(new Color(r, g, b, alpha), a.cloudColor);
    }

    /// <summary>
    /// At factor 1 the other colour applies in full: red is 0.4 × 0.1 = 0.04 or 0.4 / 0.1 = 4, with
    /// no upper clamp. Alpha takes part as well, 0.8 / 0.5 = 1.6.
    /// </summary>
    [Theory]
    [InlineData(Mode.Multiply, 0.04f, 0.06f, 0.06f, 0.4f)]
    [InlineData(Mode.Divide, 4f, 1.5f, 0.6666667f, 1.6f)]
    public void Multiply_and_divide_go_through_white_by_the_factor(Mode mode, float r, float g, float b, float alpha)
    {
        var a = Scheme(A, 0f);
        a.Blend(Scheme(B, 0f), 1f, mode, Linear);
        AssertColor(new Color(r, g, b, alpha), a.fogColour);
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void A_scheme_without_blend_curves_changes_only_colours(Mode mode)
    {
        var a = Scheme(A, 10f);
        // The flag is read from the incoming scheme, since a itself has blendCurves on. A float
        // that did blend would leave 10, for 20 under Lerp.
        a.Blend(Scheme(B, 20f, blendCurves: false), 1f, mode, Linear);

        Assert.Equal(10f, a.fogDensity);
        Assert.Equal(10f, a.starFadeStart);
        Assert.Equal(10f, a.buildingLightStartTime);
    }

    [Fact]
    public void Half_way_moves_fog_density_by_the_twelfth_power_and_every_other_float_half_way()
    {
        var a = Scheme(A, 0f);
        a.Blend(Scheme(B, 1f), 0.5f, Mode.Lerp, Linear);

        // 0.5 to the twelfth is about 0.000244, so six places are needed to tell it from 0.
        Assert.Equal(MathF.Pow(0.5f, 12f), a.fogDensity, 6);
        Assert.Equal(0.5f, a.fogHeightEnd, 5);
        Assert.Equal(0.5f, a.moonDarkSideScale, 5);
        Assert.Equal(0.5f, a.buildingLightEndTime, 5);
    }

    [Fact]
    public void Without_a_curve_nothing_changes_and_hue_space_lerp_blends_only_floats()
    {
        var a = Scheme(A, 0f);
        // A null curve means no blend, not a linear one: at amount 1 a linear curve would land on
        // B.
        a.Blend(Scheme(B, 1f), 1f, Mode.Lerp, null);
        AssertColor(A, a.skyColor2);
        Assert.Equal(0f, a.fogHeightStart);

        a.Blend(Scheme(B, 1f), 1f, Mode.LerpHSV, Linear);
        AssertColor(A, a.skyColor2);
        Assert.Equal(1f, a.fogHeightStart);
    }

    [Fact]
    public void Hue_takes_the_blended_hue_keeping_saturation_and_value()
    {
        // This colour has hue 0, saturation 0.5 and value 1, while blue has hue 2/3 and saturation
        // 1. Only the 2/3 may cross over.
        var red = Scheme(new Color(1f, 0.5f, 0.5f), 0f);
        red.Blend(Scheme(new Color(0f, 0f, 1f), 0f), 1f, Mode.Hue, Linear);
        Color.RGBToHSV(red.ambientColour, out float h, out float s, out float v);
        Assert.Equal(2f / 3f, h, 4);
        Assert.Equal(0.5f, s, 4);
        Assert.Equal(1f, v, 4);
    }

    /// <summary>
    /// From 0.9 to 0.1 the plain midpoint is 0.5; reversed, the path runs 0.9 to 1.1 and its
    /// middle, 1.0, is hue 0. From 0.1 to 0.2 reversed it runs down to −0.8, whose middle of −0.35
    /// wraps to 0.65.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0.1f, false, 0.5f)]
    [InlineData(0.9f, 0.1f, true, 0f)]
    [InlineData(0.1f, 0.2f, true, 0.65f)]
    public void LerpHSV_goes_round_the_wheel_the_asked_way(float fromHue, float toHue, bool reverse, float expectedHue)
    {
        var c = LightScheme.LerpHSV(Color.HSVToRGB(fromHue, 1f, 1f), Color.HSVToRGB(toHue, 1f, 1f), 0.5f, reverse);
        Color.RGBToHSV(c, out float h, out _, out _);
        // Hue 0 and hue 1 are the same red.
        Assert.Equal(expectedHue, h >= 0.9999f ? 0f : h, 3);
    }

    [Fact]
    public void Evaluating_twice_returns_the_one_cached_scheme_holding_the_second_time()
    {
        var asset = LightingRig.Flat(Color.White, 0f);
        asset.skyColor1 = Gradient.FromTo(Color.Black, Color.White);
        asset.sunShapeColourBottom = null;
        asset.sunShapeColour = Gradient.FromTo(Color.Red, Color.Blue);

        // Both calls fill the same object, so the values for 0.25 are gone after the second call.
        // A caller that needs two times at once must copy the first.
        var first = asset.Evaluate(0.25f);
        var second = asset.Evaluate(0.75f);

        Assert.Same(first, second);
        Assert.Equal(0.75f, second.skyColor1.r, 4);
        Assert.Equal(second.sunShapeColour, second.sunShapeColourBottom);
    }

    [Fact]
    public void A_scheme_asset_missing_a_field_names_it_once_and_blends_nothing()
    {
        var asset = LightingRig.Flat(Color.White, 0f);
        asset.fogDensity = null;
        asset.sunShapeColourBottom = null;
        // Lights burn after the start or up to the end. With 20 and 30 those spans overlap and
        // cover the whole clock, hence the warning.
        asset.buildingLightStartTime = 20f;
        asset.buildingLightEndTime = 30f;

        // Read twice to prove that the messages are logged only once. The absent bottom colour
        // goes unreported because sunShapeColour stands in for it.
        Assert.False(asset.IsWhole);
        Assert.False(asset.IsWhole);

        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("missing \"fogDensity\""));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("sunShapeColourBottom"));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("never go out"));
    }

    [Fact]
    public void Uploaded_colours_are_clamped_and_anything_not_finite_is_zero()
    {
        // The finite check must come before the clamp, or 1 / 0 would upload as 1 instead of 0.
        var divided = LightScheme.DivideColor(new Color(1f, 0f, 0.5f, 1f), new Color(0f, 0f, 2f, 1f), 1f);
        var up = LightingManager.Upload(divided);
        // 1 / 0 and 0 / 0 are not finite: both upload as 0.
        AssertColor(new Color(0f, 0f, 0.25f, 1f), up);
        AssertColor(new Color(1f, 0f, 0f, 0f), LightingManager.Upload(new Color(3f, -1f, float.NaN, float.NegativeInfinity)));
    }
}
