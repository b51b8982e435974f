namespace Sandrift.Rendering;

/// <summary>One graphics quality level (designer data).</summary>
[Serializable]
public class GraphicsSettings
{
    public string description = "";
    /// <summary>Platforms this level is for, as the platform's names ("Android", "IPhonePlayer" ...).</summary>
    public string[] fallbackPlatforms = Array.Empty<string>();
    public int playerTrailParticles = 200;
    /// <summary>The terrain uses one shared material.</summary>
    public bool terrainUseSharedMaterial;
    /// <summary>Width of the terrain mesh segments.</summary>
    public int terrainSegmentWidth = 2;
    public bool enableLightFlares = true;
    public bool enableShadows = true;
    /// <summary>Target frame rate.</summary>
    public int framerate = 60;
    public bool vsync;
    /// <summary>Multisample count.</summary>
    public int antiAliasing;

    /// <summary>A field-by-field copy without the platform list.</summary>
    public GraphicsSettings Copy() => new()
    {
        description = description,
        playerTrailParticles = playerTrailParticles,
        terrainUseSharedMaterial = terrainUseSharedMaterial,
        terrainSegmentWidth = terrainSegmentWidth,
        enableLightFlares = enableLightFlares,
        enableShadows = enableShadows,
        framerate = framerate,
        vsync = vsync,
        antiAliasing = antiAliasing,
    };
}
