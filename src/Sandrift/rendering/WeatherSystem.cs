using Sandrift.Engine.Curves;
using MinMaxFloat = Sandrift.Core.MinMaxFloat;

namespace Sandrift.Rendering;

/// <summary>One kind of weather the lighting blends in (rain, sandstorm ...), with its current strength.</summary>
[Serializable]
public class WeatherSystem
{
    /// <summary>Designer name of the weather; also the lightning sound's switch value.</summary>
    public string name = "";
    /// <summary>The system takes part in the weather cycle.</summary>
    public bool isActive;
    /// <summary>Current strength 0..1.</summary>
    public float strength;
    /// <summary>The light scheme blended in by the strength; none blends nothing.</summary>
    public LightingSchemeGradient? lightingScheme;
    /// <summary>Strong spells of this weather strike lightning.</summary>
    public bool hasLightningStorm;
    /// <summary>Blended in while a strike flashes.</summary>
    public LightingSchemeGradient? lightningLightScheme;
    /// <summary>Run time: the strength of the lightning flash this weather blends in, 0 when none.</summary>
    public float lightningStrikeScale;
    /// <summary>Strength from which lightning strikes.</summary>
    public float lightningStormMinStrength;
    /// <summary>Factor of the strike's blend.</summary>
    public float lightningBlendModifier;
    /// <summary>Seconds of one strike.</summary>
    public float lightningStrikeDuration = 1.5f;
    /// <summary>Seconds between strikes.</summary>
    public MinMaxFloat lightningStrikeInterval = new(2f, 12f);
    /// <summary>Factor of the wait between strikes over the strength.</summary>
    public Curve? lightningStrikeIntervalMultiplier;
    /// <summary>The weather can show a rainbow (its strength feeds the flare's rainbow).</summary>
    public bool hasRainbow;
    /// <summary>Wind at full strength.</summary>
    public float windStrength;
    /// <summary>The particle emitter grid around the camera, if any.</summary>
    public WeatherGrid? weatherGrid;
    /// <summary>The weather's looping ambience, if any.</summary>
    public LoopingSound? ambientSounds;
    /// <summary>The ambience follows the time of day instead of the strength.</summary>
    public bool weightByTime;

    /// <summary>Sets <see cref="lightningStrikeScale"/>: the strike's tween takes it, made with the weather, not at every strike.</summary>
    [NonSerialized] public readonly Action<float> setLightningStrikeScale;

    public WeatherSystem() => setLightningStrikeScale = v => lightningStrikeScale = v;
}
