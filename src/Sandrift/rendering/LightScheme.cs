using Sandrift.Engine;
using Sandrift.Engine.Curves;

namespace Sandrift.Rendering;

/// <summary>
/// One complete set of the scene's colours and light values at one moment. Scheme assets evaluate
/// into one of these; the lighting then blends further schemes into it in place.
/// </summary>
[Serializable]
public class LightScheme
{
    /// <summary>How one scheme is blended into another.</summary>
    public enum BlendMode { Lerp = 0, LerpHSV = 1, Multiply = 2, Divide = 3, Add = 4, Subtract = 5, Hue = 6 }

    public string name = "";
    /// <summary>When this scheme is blended into another, its float values are blended too.</summary>
    public bool blendCurves;
    public float startTime;
    public float endTime;
    public Color playerSilhouette;
    public Color ambientColour;
    public Color fogColour;
    public float fogDensity;
    public float fogHeightStart;
    public float fogHeightEnd;
    public Color fogSunColour;
    public float fogSunSize;
    /// <summary>Sky gradient, top band; also the camera background.</summary>
    public Color skyColor1;
    public Color skyColor2;
    /// <summary>Sky gradient, horizon band.</summary>
    public Color skyColor3;
    public Color sunLightColor;
    public Color sunFlareColour;
    public Color sunShapeColour;
    public Color sunShapeColourBottom;
    public Color sunGlowColour;
    public Color sunHaloColour;
    public float sunHeatWaveScale;
    public float rainbowStrength;
    public Color moonFlareColour;
    public Color moonShapeColour;
    public float moonDarkSideScale;
    /// <summary>Height above the lighting rig where stars start to fade.</summary>
    public float starFadeStart;
    public float starFadeEnd;
    public Color nightSkyColor;
    public Color cloudColor;
    public Color buildingLightColor;
    public Color buildingFlareColor;
    /// <summary>Clock time (0..100) after which building lights are on.</summary>
    public float buildingLightStartTime;
    /// <summary>Clock time up to which building lights stay on.</summary>
    public float buildingLightEndTime;

    static readonly Color White = Color.White;

    /// <summary>
    /// Blends <paramref name="blend"/> into this scheme in place: the amount goes through
    /// <paramref name="blendCurve"/> first, and without a curve nothing changes. Floats follow only
    /// when the blended-in scheme asks for it; fog density eases in by the twelfth power so a thin
    /// weather never thickens the fog at once.
    /// </summary>
    public void Blend(LightScheme blend, float blendFactor, BlendMode blendMode, Curve? blendCurve)
    {
        if (blend == null || blendCurve == null) return;
        float f = blendCurve.Evaluate(blendFactor);
        playerSilhouette = BlendColor(playerSilhouette, blend.playerSilhouette, f, blendMode);
        ambientColour = BlendColor(ambientColour, blend.ambientColour, f, blendMode);
        fogColour = BlendColor(fogColour, blend.fogColour, f, blendMode);
        fogSunColour = BlendColor(fogSunColour, blend.fogSunColour, f, blendMode);
        skyColor1 = BlendColor(skyColor1, blend.skyColor1, f, blendMode);
        skyColor2 = BlendColor(skyColor2, blend.skyColor2, f, blendMode);
        skyColor3 = BlendColor(skyColor3, blend.skyColor3, f, blendMode);
        sunLightColor = BlendColor(sunLightColor, blend.sunLightColor, f, blendMode);
        sunFlareColour = BlendColor(sunFlareColour, blend.sunFlareColour, f, blendMode);
        sunShapeColour = BlendColor(sunShapeColour, blend.sunShapeColour, f, blendMode);
        sunShapeColourBottom = BlendColor(sunShapeColourBottom, blend.sunShapeColourBottom, f, blendMode);
        sunGlowColour = BlendColor(sunGlowColour, blend.sunGlowColour, f, blendMode);
        sunHaloColour = BlendColor(sunHaloColour, blend.sunHaloColour, f, blendMode);
        moonFlareColour = BlendColor(moonFlareColour, blend.moonFlareColour, f, blendMode);
        moonShapeColour = BlendColor(moonShapeColour, blend.moonShapeColour, f, blendMode);
        nightSkyColor = BlendColor(nightSkyColor, blend.nightSkyColor, f, blendMode);
        cloudColor = BlendColor(cloudColor, blend.cloudColor, f, blendMode);
        buildingLightColor = BlendColor(buildingLightColor, blend.buildingLightColor, f, blendMode);
        buildingFlareColor = BlendColor(buildingFlareColor, blend.buildingFlareColor, f, blendMode);

        if (!blend.blendCurves) return;
        float c = Mathx.Clamp01(f);
        sunHeatWaveScale = Mathx.Lerp(sunHeatWaveScale, blend.sunHeatWaveScale, c);
        moonDarkSideScale = Mathx.Lerp(moonDarkSideScale, blend.moonDarkSideScale, c);
        starFadeStart = Mathx.Lerp(starFadeStart, blend.starFadeStart, c);
        starFadeEnd = Mathx.Lerp(starFadeEnd, blend.starFadeEnd, c);
        rainbowStrength = Mathx.Lerp(rainbowStrength, blend.rainbowStrength, c);
        fogDensity = Mathx.Lerp(fogDensity, blend.fogDensity, Mathx.Clamp01(MathF.Pow(f, 12f)));
        fogSunSize = Mathx.Lerp(fogSunSize, blend.fogSunSize, c);
        fogHeightStart = Mathx.Lerp(fogHeightStart, blend.fogHeightStart, c);
        fogHeightEnd = Mathx.Lerp(fogHeightEnd, blend.fogHeightEnd, c);
        buildingLightStartTime = Mathx.Lerp(buildingLightStartTime, blend.buildingLightStartTime, c);
        buildingLightEndTime = Mathx.Lerp(buildingLightEndTime, blend.buildingLightEndTime, c);
    }

    static Color BlendColor(Color a, Color b, float f, BlendMode mode)
    {
        switch (mode)
        {
            case BlendMode.Lerp: return Color.Lerp(a, b, Mathx.Clamp01(f));
            case BlendMode.Multiply: return a * Color.Lerp(White, b, Mathx.Clamp01(f));
            case BlendMode.Divide: return DivideColor(a, b, f);
            case BlendMode.Add: return a + b * f;
            case BlendMode.Subtract: return a - b * f;
            case BlendMode.Hue: return HSV(a, b, f, true, false, false);
            // How a hue-space blend should colour is still open: it blends the floats only.
            default: return a;
        }
    }

    /// <summary>Per channel a / lerp(1, b, strength), strength clamped to 0..1.</summary>
    public static Color DivideColor(Color a, Color b, float strength)
    {
        float s = Mathx.Clamp01(strength);
        return new Color(
            a.r / Mathx.Lerp(1f, b.r, s),
            a.g / Mathx.Lerp(1f, b.g, s),
            a.b / Mathx.Lerp(1f, b.b, s),
            a.a / Mathx.Lerp(1f, b.a, s));
    }

    /// <summary>Takes hue, saturation and value each from b when its flag is set, else from a, then lerps from a by strength.</summary>
    public static Color HSV(Color a, Color b, float strength, bool blendH, bool blendS, bool blendV)
    {
        Color.RGBToHSV(a, out float ha, out float sa, out float va);
        Color.RGBToHSV(b, out float hb, out float sb, out float vb);
        var mixed = Color.HSVToRGB(blendH ? hb : ha, blendS ? sb : sa, blendV ? vb : va);
        return Color.Lerp(a, mixed, Mathx.Clamp01(strength));
    }

    /// <summary>Interpolates hue, saturation and value apart; reversed, the hue goes the other way round the wheel.</summary>
    public static Color LerpHSV(Color a, Color b, float strength, bool reverseHueDirection)
    {
        float s = Mathx.Clamp01(strength);
        Color.RGBToHSV(a, out float ha, out float sa, out float va);
        Color.RGBToHSV(b, out float hb, out float sb, out float vb);
        if (reverseHueDirection)
        {
            if (hb > ha) hb -= 1f;
            else if (ha > hb) ha -= 1f;
        }
        float h = Mathx.Lerp(ha, hb, s);
        if (h < 0f) h += 1f;
        else if (h > 1f) h -= 1f;
        return Color.HSVToRGB(h, Mathx.Lerp(sa, sb, s), Mathx.Lerp(va, vb, s));
    }

    /// <summary>A gradient evaluated through hue space between its colour keys; (0, 0, 0, 0) without keys.</summary>
    public static Color EvaluateGradientHSV(Gradient gradient, float time)
    {
        var keys = gradient?.colorKeys;
        if (keys == null || keys.Length == 0) return Color.Clear;
        for (int i = 0; i < keys.Length; i++)
        {
            if (keys[i].time == time) return keys[i].color;
            if (i == 0 && time < keys[0].time) return keys[0].color;
            if (i == keys.Length - 1) return keys[i].color;
            if (time > keys[i].time && time < keys[i + 1].time)
                return LerpHSV(keys[i].color, keys[i + 1].color, (time - keys[i].time) / (keys[i + 1].time - keys[i].time), false);
        }
        return keys[keys.Length - 1].color;
    }

    /// <summary>Per-channel minimum of red, green and blue, alpha 0.</summary>
    public static Color ColorMin(Color a, Color b) => new(MathF.Min(a.r, b.r), MathF.Min(a.g, b.g), MathF.Min(a.b, b.b), 0f);
}
