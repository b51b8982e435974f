using Sandrift.Core;
using Sandrift.Engine;

namespace Sandrift.Rendering;

/// <summary>
/// Picks one graphics quality level at start-up by the platform the game runs on and applies it,
/// and chooses the texture set by the screen width (HD below <see cref="resolutionUD"/> pixels, UD from there).
/// </summary>
public class GraphicsManager : Singleton<GraphicsManager>
{
    /// <summary>The texture sets.</summary>
    public enum ResolutionMode { None = 0, HD = 1, UD = 2 }

    /// <summary>The running platform's name as the quality levels list it.</summary>
    public const string RunningPlatformName = "Android";

    /// <summary>The texture set in use (process-wide: readers may run before the manager exists).</summary>
    public static ResolutionMode currentResolutionMode = ResolutionMode.HD;
    /// <summary>Screen width in pixels from which the UD set is used.</summary>
    public int resolutionUD = 1200;
    /// <summary>A copy of the chosen level, changed at run time (process-wide: the terrain reads it while waking).</summary>
    public static GraphicsSettings currentGraphicsSettings = new();
    /// <summary>The quality levels, at least four.</summary>
    public GraphicsSettings[] graphicsLevels = Array.Empty<GraphicsSettings>();
    /// <summary>Every light flare of the scene.</summary>
    public readonly List<GameObject> lightFlares = new();
    /// <summary>Every flat-shadow component of the scene.</summary>
    public readonly List<Behaviour> shadowScripts = new();

    protected override void Awake()
    {
        base.Awake();
        currentResolutionMode = ResolutionMode.None;
        DetectTextureResolution();
        DetectDeviceGraphicsLevel();
    }

    /// <summary>HD below <see cref="resolutionUD"/> pixels of screen width, else UD.</summary>
    public void DetectTextureResolution()
    {
        var mode = Screen.Width < resolutionUD ? ResolutionMode.HD : ResolutionMode.UD;
        if (mode != currentResolutionMode) SetTextureResolution(mode);
    }

    /// <summary>Switches the texture set.</summary>
    public void SetTextureResolution(ResolutionMode newMode) => currentResolutionMode = newMode;

    /// <summary>The last level listing the running platform wins; without one, an error and the fourth level.</summary>
    public void DetectDeviceGraphicsLevel()
    {
        GraphicsSettings? match = null;
        for (int i = 0; i < graphicsLevels.Length; i++)
        {
            var level = graphicsLevels[i];
            if (level != null && Array.IndexOf(level.fallbackPlatforms, RunningPlatformName) >= 0) match = level;
        }
        if (match != null)
        {
            SetGraphicsLevel(match);
            return;
        }
        Log.Error("Error: Could not detect iOS device or platform", this);
        if (graphicsLevels.Length > 3 && graphicsLevels[3] != null) SetGraphicsLevel(graphicsLevels[3]);
    }

    /// <summary>Takes a copy of the level and applies its flares, shadows and frame rate.</summary>
    public void SetGraphicsLevel(GraphicsSettings newSettings)
    {
        currentGraphicsSettings = newSettings.Copy();
        if (currentGraphicsSettings.terrainUseSharedMaterial) currentGraphicsSettings.enableShadows = false;
        EnableLightFlares(currentGraphicsSettings.enableLightFlares);
        EnableShadows(currentGraphicsSettings.enableShadows);
        Application.TargetFrameRate = currentGraphicsSettings.framerate;
    }

    /// <summary>Shows or hides every listed light flare.</summary>
    public void EnableLightFlares(bool state)
    {
        currentGraphicsSettings.enableLightFlares = state;
        for (int i = 0; i < lightFlares.Count; i++)
            if (lightFlares[i]) lightFlares[i].SetActive(state);
    }

    /// <summary>Switches every listed flat shadow, dropping those that no longer exist.</summary>
    public void EnableShadows(bool state)
    {
        currentGraphicsSettings.enableShadows = state;
        for (int i = shadowScripts.Count - 1; i >= 0; i--)
        {
            if (!shadowScripts[i]) shadowScripts.RemoveAt(i);
            else shadowScripts[i].enabled = state;
        }
    }
}
