using Sandrift.Engine.Curves;

namespace Sandrift.Rendering;

/// <summary>One kind of weather the lighting blends in (rain, sandstorm ...), with its current strength.</summary>
[Serializable]
public class WeatherSystem
{
    /// <summary>Designer name of the weather.</summary>
    public string name = "";
    /// <summary>The system takes part in the weather cycle.</summary>
    public bool isActive = true;
    /// <summary>Current strength 0..1.</summary>
    public float strength;
    /// <summary>The light scheme blended in by the strength; none blends nothing.</summary>
    public LightingSchemeGradient? lightingScheme;
    /// <summary>The weather can show a rainbow (its strength feeds the flare's rainbow).</summary>
    public bool hasRainbow;
    /// <summary>Run time: the strength of the lightning flash this weather blends in, 0 when none.</summary>
    public float lightningStrikeScale;
}
