using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Rendering;
using Sandrift.Terrain;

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
    /// <summary>Resource path format: {0} the texture name, {1} the set name.</summary>
    public string texturePath = "AssetPackages/{1}/Textures/{0}{1}";
    /// <summary>Textures that exist in both sets, with the materials that show them.</summary>
    public TexturesToSwap[] texturesToSwap = Array.Empty<TexturesToSwap>();
    /// <summary>Every flat-shadow component of the scene; room for all a ride's pools make (about 180), so a copy made in play does not grow it.</summary>
    public readonly List<Behaviour> shadowScripts = new(512);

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

    /// <summary>
    /// Switches the texture set: each listed texture is loaded from the set's folder and put on its
    /// materials; the previous one is released only when the new one differs, then unused assets.
    /// </summary>
    public void SetTextureResolution(ResolutionMode newMode)
    {
        string set = newMode == ResolutionMode.UD ? "UD" : "HD";
        for (int i = 0; i < texturesToSwap.Length; i++)
        {
            var swap = texturesToSwap[i];
            if (swap == null || string.IsNullOrEmpty(swap.textureName)) continue;
            var tex = Resources.Load<Texture2D>(string.Format(texturePath, swap.textureName, set));
            for (int m = 0; m < swap.targetMaterials.Length; m++)
            {
                var target = swap.targetMaterials[m];
                if (target?.material == null) continue;
                target.material.SetTexture(target.swapMainTexture ? "_MainTex" : target.namedTexture, tex);
            }
            if (!ReferenceEquals(tex, swap.currentTexture))
            {
                if (swap.currentTexture != null) Resources.UnloadAsset(swap.currentTexture);
                swap.currentTexture = tex;
            }
        }
        var previousMode = currentResolutionMode;
        currentResolutionMode = newMode;
        // The first choice, at start-up, has no previous set to free, and the scene's renderers do
        // not exist yet: an unload now would release textures the materials are about to draw.
        if (previousMode != ResolutionMode.None) Resources.UnloadUnusedAssets();
    }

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
        Log.Error("[GraphicsManager] Error: Could not detect iOS device or platform", this);
        if (graphicsLevels.Length > 3 && graphicsLevels[3] != null) SetGraphicsLevel(graphicsLevels[3]);
        else if (graphicsLevels.Length > 0 && graphicsLevels[^1] != null)
        {
            // A list shorter than the four levels it must hold: name it and use its last level.
            Log.Error($"[GraphicsManager] {name} lists {graphicsLevels.Length} graphics levels, fewer than four; using the last", this);
            SetGraphicsLevel(graphicsLevels[^1]);
        }
    }

    /// <summary>
    /// Takes a copy of the level and applies it: terrain material (the shared one turns shadows off),
    /// segment width, flares, shadows, frame rate, multisampling and vertical sync.
    /// </summary>
    public void SetGraphicsLevel(GraphicsSettings newSettings)
    {
        currentGraphicsSettings = newSettings.Copy();
        var s = currentGraphicsSettings;
        var terrain = MeshGenerator.Instance;
        if (terrain)
        {
            terrain!.ChangeTerrainMaterial(s.terrainUseSharedMaterial);
            if (terrain.useSharedMaterial || s.terrainUseSharedMaterial) s.enableShadows = false;
            terrain.terrainSegmentWidth = s.terrainSegmentWidth;
        }
        else if (s.terrainUseSharedMaterial) s.enableShadows = false;
        EnableLightFlares(s.enableLightFlares);
        EnableShadows(s.enableShadows);
        Application.TargetFrameRate = s.framerate;
        // The window's multisampling is fixed once it is open: the level's choice waits for the
        // next window (a --msaa on the command line still wins there).
        bool multisample = s.antiAliasing > 0;
        if (DisplaySettings.multisampling != multisample)
        {
            DisplaySettings.multisampling = multisample;
            Log.Info($"[GraphicsManager] Multisampling {s.antiAliasing} takes effect when the window next opens", this);
        }
        DisplaySettings.vSync = s.vsync;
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
