using Sandrift.Engine;

namespace Sandrift.Rendering;

/// <summary>One blended set of light values: what the scene is lit and fogged with this frame.</summary>
[Serializable]
public class LightingScheme
{
    public float fogDensity;
    public Color fogColor = Color.Gray;
    public Color ambientColor = Color.White;
}
