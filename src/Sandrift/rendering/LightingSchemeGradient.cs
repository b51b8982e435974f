using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Curves;

namespace Sandrift.Rendering;

/// <summary>
/// A light scheme as designers author it: gradients and curves over the day (0..1). Evaluating it
/// overwrites and returns the asset's one cached <see cref="LightScheme"/>.
/// </summary>
public class LightingSchemeGradient : DataAsset
{
    public LightScheme.BlendMode blendMode = LightScheme.BlendMode.Lerp;
    /// <summary>Fixed blend amount, for callers that take the amount from the asset (preview schemes).</summary>
    public float blendValue;
    /// <summary>Response curve applied to every blend amount; without one the scheme never blends.</summary>
    public Curve? blendCurve;
    /// <summary>Copied into the evaluated scheme: its floats blend too.</summary>
    public bool blendCurves = true;
    public Gradient? playerSilhouette;
    public Gradient? ambientColour;
    public Gradient? fogColour;
    public Curve? fogDensity;
    public Gradient? fogSunColour;
    public Curve? fogSunSize;
    public Curve? fogHeightStart;
    public Curve? fogHeightEnd;
    public Gradient? skyColor1;
    public Gradient? skyColor2;
    public Gradient? skyColor3;
    public Gradient? sunShapeColour;
    /// <summary>Optional: falls back to <see cref="sunShapeColour"/>.</summary>
    public Gradient? sunShapeColourBottom;
    public Gradient? sunGlowColour;
    public Gradient? sunHaloColour;
    public Gradient? sunFlareColour;
    public Gradient? sunLightColor;
    public Curve? sunHeatWaveScale;
    public Gradient? moonFlareColour;
    public Gradient? moonShapeColour;
    public Curve? moonDarkSideScale;
    public Curve? starFadeStart;
    public Curve? starFadeEnd;
    public Gradient? nightSkyColor;
    public Curve? rainbowStrength;
    public Gradient? cloudColor;
    /// <summary>Constant over the day.</summary>
    public Color buildingLightColor;
    public Color buildingFlareColor;
    public float buildingLightStartTime;
    public float buildingLightEndTime;

    [NonSerialized] LightScheme currentScheme = new();
    [NonSerialized] bool checkedOnce;
    [NonSerialized] bool whole = true;

    /// <summary>The asset has every gradient and curve it needs (checked, and any gap logged, on first ask).</summary>
    public bool IsWhole
    {
        get { CheckOnce(); return whole; }
    }

    /// <summary>Runs <see cref="Validate"/> the first time only.</summary>
    public void CheckOnce()
    {
        if (checkedOnce) return;
        checkedOnce = true;
        whole = Validate();
    }

    /// <summary>The asset's cached scheme, overwritten with the values at <paramref name="currentTime"/> (fraction of the day).</summary>
    public LightScheme Evaluate(float currentTime)
    {
        var s = currentScheme;
        float t = currentTime;
        s.blendCurves = blendCurves;
        s.playerSilhouette = Eval(playerSilhouette, t);
        s.ambientColour = Eval(ambientColour, t);
        s.fogColour = Eval(fogColour, t);
        s.fogSunColour = Eval(fogSunColour, t);
        s.skyColor1 = Eval(skyColor1, t);
        s.skyColor2 = Eval(skyColor2, t);
        s.skyColor3 = Eval(skyColor3, t);
        s.sunShapeColour = Eval(sunShapeColour, t);
        s.sunShapeColourBottom = Eval(sunShapeColourBottom ?? sunShapeColour, t);
        s.sunGlowColour = Eval(sunGlowColour, t);
        s.sunHaloColour = Eval(sunHaloColour, t);
        s.sunFlareColour = Eval(sunFlareColour, t);
        s.sunLightColor = Eval(sunLightColor, t);
        s.moonFlareColour = Eval(moonFlareColour, t);
        s.moonShapeColour = Eval(moonShapeColour, t);
        s.nightSkyColor = Eval(nightSkyColor, t);
        s.cloudColor = Eval(cloudColor, t);
        s.sunHeatWaveScale = Eval(sunHeatWaveScale, t);
        s.moonDarkSideScale = Eval(moonDarkSideScale, t);
        s.starFadeStart = Eval(starFadeStart, t);
        s.starFadeEnd = Eval(starFadeEnd, t);
        s.fogDensity = Eval(fogDensity, t);
        s.fogSunSize = Eval(fogSunSize, t);
        s.fogHeightStart = Eval(fogHeightStart, t);
        s.fogHeightEnd = Eval(fogHeightEnd, t);
        s.rainbowStrength = Eval(rainbowStrength, t);
        s.buildingLightColor = buildingLightColor;
        s.buildingFlareColor = buildingFlareColor;
        s.buildingLightStartTime = buildingLightStartTime;
        s.buildingLightEndTime = buildingLightEndTime;
        return s;
    }

    // A field left out was already named by the load check; it reads as nothing rather than failing the frame.
    static Color Eval(Gradient? g, float t) => g != null ? g.Evaluate(t) : Color.Clear;
    static float Eval(Curve? c, float t) => c != null ? c.Evaluate(t) : 0f;

    /// <summary>
    /// Names every gradient or curve the asset lacks (the bottom sun colour may be left out) in one
    /// error line each, and reports bad day windows. Answers whether the asset is whole.
    /// </summary>
    public bool Validate()
    {
        string file = AssetDatabase.PathOf(this) ?? name;
        bool whole = true;
        void Need(object? value, string field)
        {
            if (value != null) return;
            Log.Error($"[LightingSchemeGradient] {file}: missing \"{field}\"");
            whole = false;
        }
        Need(blendCurve, nameof(blendCurve));
        Need(playerSilhouette, nameof(playerSilhouette));
        Need(ambientColour, nameof(ambientColour));
        Need(fogColour, nameof(fogColour));
        Need(fogDensity, nameof(fogDensity));
        Need(fogSunColour, nameof(fogSunColour));
        Need(fogSunSize, nameof(fogSunSize));
        Need(fogHeightStart, nameof(fogHeightStart));
        Need(fogHeightEnd, nameof(fogHeightEnd));
        Need(skyColor1, nameof(skyColor1));
        Need(skyColor2, nameof(skyColor2));
        Need(skyColor3, nameof(skyColor3));
        Need(sunShapeColour, nameof(sunShapeColour));
        Need(sunGlowColour, nameof(sunGlowColour));
        Need(sunHaloColour, nameof(sunHaloColour));
        Need(sunFlareColour, nameof(sunFlareColour));
        Need(sunLightColor, nameof(sunLightColor));
        Need(sunHeatWaveScale, nameof(sunHeatWaveScale));
        Need(moonFlareColour, nameof(moonFlareColour));
        Need(moonShapeColour, nameof(moonShapeColour));
        Need(moonDarkSideScale, nameof(moonDarkSideScale));
        Need(starFadeStart, nameof(starFadeStart));
        Need(starFadeEnd, nameof(starFadeEnd));
        Need(nightSkyColor, nameof(nightSkyColor));
        Need(rainbowStrength, nameof(rainbowStrength));
        Need(cloudColor, nameof(cloudColor));
        if (buildingLightStartTime <= buildingLightEndTime)
            Log.Warning($"[LightingSchemeGradient] {file}: buildingLightStartTime {buildingLightStartTime} is not after buildingLightEndTime {buildingLightEndTime}, so the building lights never go out");
        return whole;
    }
}
