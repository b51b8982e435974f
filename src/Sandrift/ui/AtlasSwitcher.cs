using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Rendering;
using Sandrift.Engine.UI;

namespace Sandrift.UI;

/// <summary>
/// Chooses the UI atlases' resolution from the screen height and the labels' font from the
/// language. Labels and sprites point at reference fonts and atlases; only their replacements are
/// switched, and the replaced sheets are unloaded in the next frame step.
/// </summary>
public static class AtlasSwitcher
{
    public enum ResolutionMode { None = 0, HD = 1, UD = 2 }

    /// <summary>A switchable UI atlas and its reference.</summary>
    public sealed class Atlases
    {
        public string atlasName = "";
        public UIAtlas referenceAtlas = new();
    }

    /// <summary>A font and the language flags it serves.</summary>
    public sealed class Fonts
    {
        public string name = "";
        public string[] languages = Array.Empty<string>();
    }

    /// <summary>Screens taller than this use the UD atlases, others HD.</summary>
    public static int MinHeightUD = 768;
    /// <summary>UI design heights, ascending; one design height.</summary>
    public static int[] deviceHeights = { 768 };
    public static string fontPath = "AssetPackages/{1}/Atlases/Fonts/{0}/{0}Atlas{1}";
    public static string atlasPath = "AssetPackages/{1}/Atlases/{0}/{0}Atlas{1}";
    /// <summary>Fonts by language flag: each language's font lists the faces of every language's own name.</summary>
    public static Fonts[] fonts =
    {
        new() { name = "English", languages = new[] { "English" } },
        new() { name = "Arabic", languages = new[] { "Arabic" } },
        new() { name = "Hindi", languages = new[] { "Hindi" } },
    };
    public static Atlases[] atlases = { new() { atlasName = "Menu" }, new() { atlasName = "Hud" } };

    /// <summary>The reference font every label uses; its replacement is the language's font.</summary>
    public static readonly UIFont globalFontReference = new() { name = "Global" };

    public static bool languageChanged;
    static ResolutionMode previousResolutionMode, requestedResolutionMode;
    public static readonly List<SpriteAtlas> unusedAtlases = new();
    public static readonly List<UIFont> unusedFonts = new();
    static string currentFontFlag = "";

    /// <summary>The UI design height chosen by the last detection.</summary>
    public static int detectedUIHeightPixels { get; private set; } = 768;
    /// <summary>The pixel height of the last resolution detection.</summary>
    public static int detectedResolutionPixels { get; private set; }

    /// <summary>The applied resolution; setting it applies it.</summary>
    public static ResolutionMode currentResolutionMode
    {
        get => previousResolutionMode;
        set => ChangeResolution(value);
    }

    /// <summary>The last design height not above <paramref name="pixelHeight"/> (the first when all are).</summary>
    public static void AutoDetectUIHeight(int pixelHeight)
    {
        if (deviceHeights.Length == 0) return;
        int chosen = deviceHeights[0];
        for (int i = 0; i < deviceHeights.Length; i++)
            if (deviceHeights[i] <= pixelHeight) chosen = deviceHeights[i];
        detectedUIHeightPixels = chosen;
    }

    /// <summary>HD up to <see cref="MinHeightUD"/> pixels, UD above.</summary>
    public static void AutoDetectResolution(int pixelHeight)
    {
        detectedResolutionPixels = pixelHeight;
        ChangeResolution(pixelHeight <= MinHeightUD ? ResolutionMode.HD : ResolutionMode.UD);
    }

    /// <summary>Loads every switchable atlas and the current font at <paramref name="mode"/>; a missing one logs and keeps the old.</summary>
    public static void ChangeResolution(ResolutionMode mode)
    {
        if (mode == previousResolutionMode || mode == ResolutionMode.None) return;
        previousResolutionMode = requestedResolutionMode = mode;
        UIFontLibrary.SetTextureSet(mode.ToString());
        if (currentFontFlag.Length > 0) SetFontLanguage(currentFontFlag, mode);
        for (int i = 0; i < atlases.Length; i++)
        {
            var entry = atlases[i];
            var path = string.Format(atlasPath, entry.atlasName, mode.ToString());
            var sheet = Resources.Load<SpriteAtlas>(path);
            if (sheet is null)
            {
                Log.Error("[AtlasSwitcher] Atlas not found at path " + path);
                continue;
            }
            var old = entry.referenceAtlas.replacement?.spriteAtlas;
            if (old != null && !ReferenceEquals(old, sheet)) unusedAtlases.Add(old);
            unusedAtlases.Remove(sheet);
            entry.referenceAtlas.replacement = new UIAtlas(entry.atlasName + mode, sheet);
        }
    }

    /// <summary>Applies the font of <paramref name="flag"/> at the current resolution.</summary>
    public static void SetFontLanguage(string flag) =>
        SetFontLanguage(flag, previousResolutionMode == ResolutionMode.None ? ResolutionMode.HD : previousResolutionMode);

    /// <summary>The first font listing <paramref name="flag"/> becomes the reference's replacement; none listed leaves the font.</summary>
    public static void SetFontLanguage(string flag, ResolutionMode mode)
    {
        Fonts? entry = null;
        for (int i = 0; i < fonts.Length && entry == null; i++)
            if (Array.IndexOf(fonts[i].languages, flag) >= 0) entry = fonts[i];
        if (entry == null) return;
        if (UIFontLibrary.Get(LocalisationManager.DefaultFont) is null) UIFontLibrary.Load("fonts/ui-fonts.json", mode == ResolutionMode.UD ? "UD" : "HD");
        var font = UIFontLibrary.Get(entry.name);
        if (font is null)
        {
            Log.Error("[AtlasSwitcher] Font atlas not found at path " + string.Format(fontPath, entry.name, mode.ToString()));
            return;
        }
        var old = globalFontReference.replacement;
        if (old != null && !ReferenceEquals(old, font)) unusedFonts.Add(old);
        unusedFonts.Remove(font);
        globalFontReference.replacement = font;
        globalFontReference.MarkChanged();
        currentFontFlag = flag;
        LocalisationManager.UseFont(entry.name);
        languageChanged = true;
    }

    /// <summary>
    /// Once a frame after the update: unloads what was replaced (last queued first) unless it is in
    /// use again, re-initialises the pause menu after a language change, and applies a requested resolution.
    /// </summary>
    public static void FrameStep()
    {
        if (unusedAtlases.Count > 0 || unusedFonts.Count > 0)
        {
            for (int i = unusedAtlases.Count - 1; i >= 0; i--)
            {
                var sheet = unusedAtlases[i];
                unusedAtlases.RemoveAt(i);
                if (!InUse(sheet)) Resources.UnloadAsset(sheet);
            }
            // Fonts are shared by the library; a replaced one is only dropped from the reference.
            unusedFonts.Clear();
            Resources.UnloadUnusedAssets();
        }
        if (languageChanged)
        {
            languageChanged = false;
            // The pause menu lays its pages out again in the new language when it is open.
            var state = Sandrift.Core.GameStateManager.currentGameState;
            var pause = GuiPauseMenu.Instance;
            if (pause && (state == Sandrift.Core.GameState.Pause || state == Sandrift.Core.GameState.Menu))
            {
                pause!.UpdateScoreList();
                pause.UpdateGoalList();
                pause.UpdateStatList();
            }
        }
        if (requestedResolutionMode != previousResolutionMode) ChangeResolution(requestedResolutionMode);
    }

    static bool InUse(SpriteAtlas sheet)
    {
        for (int i = 0; i < atlases.Length; i++)
            if (ReferenceEquals(atlases[i].referenceAtlas.replacement?.spriteAtlas, sheet)) return true;
        return false;
    }

    /// <summary>Back to nothing applied (tests).</summary>
    public static void Reset()
    {
        previousResolutionMode = requestedResolutionMode = ResolutionMode.None;
        unusedAtlases.Clear();
        unusedFonts.Clear();
        languageChanged = false;
        currentFontFlag = "";
        for (int i = 0; i < atlases.Length; i++) atlases[i].referenceAtlas.replacement = null;
        globalFontReference.replacement = null;
    }
}
