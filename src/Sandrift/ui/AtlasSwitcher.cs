using Sandrift.Core;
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
    [Serializable]
    public sealed class Atlases
    {
        /// <summary>The atlas's name; in a platform atlas, its full resource path.</summary>
        public string atlasName = "";
        /// <summary>In a platform atlas: the name of the reference it stands for.</summary>
        public string reference = "";
        [NonSerialized] public UIAtlas referenceAtlas = new();
    }

    /// <summary>A font and the language flags it serves.</summary>
    [Serializable]
    public sealed class Fonts
    {
        public string name = "";
        public string[] languages = Array.Empty<string>();
    }

    /// <summary>Atlases replaced once, at start, on matching platforms.</summary>
    [Serializable]
    public sealed class PlatformAtlas
    {
        public Platform platform = Platform.ALL;
        public Atlases[] atlases = Array.Empty<Atlases>();
    }

    /// <summary>Screens taller than this use the UD atlases, others HD.</summary>
    public static int MinHeightUD = 768;
    /// <summary>UI design heights, ascending.</summary>
    public static int[] deviceHeights = Array.Empty<int>();
    public static string fontPath = "AssetPackages/{1}/Atlases/Fonts/{0}/{0}Atlas{1}";
    public static string atlasPath = "AssetPackages/{1}/Atlases/{0}/{0}Atlas{1}";
    /// <summary>Fonts by language flag (designer data).</summary>
    public static Fonts[] fonts = Array.Empty<Fonts>();
    /// <summary>The atlases switched with the resolution (designer data).</summary>
    public static Atlases[] atlases = Array.Empty<Atlases>();
    public static PlatformAtlas[] platformAtlases = Array.Empty<PlatformAtlas>();

    static readonly Dictionary<string, UIAtlas> references = new(StringComparer.Ordinal);
    static bool configured;

    /// <summary>The reference atlas widgets draw from for <paramref name="name"/>; one per name.</summary>
    public static UIAtlas Reference(string name)
    {
        if (!references.TryGetValue(name, out var r)) references[name] = r = new UIAtlas { name = name };
        return r;
    }

    /// <summary>Every sprite under <paramref name="root"/> without an atlas draws from the reference of <paramref name="name"/>.</summary>
    public static void UseAtlas(GameObject root, string name)
    {
        var reference = Reference(name);
        foreach (var s in root.GetComponentsInChildren<UISprite>(true))
            if (s.atlas is null) s.atlas = reference;
    }

    /// <summary>Takes the designer's lists (assets/settings/atlas-switcher.json) on first use.</summary>
    static void EnsureConfigured()
    {
        if (configured) return;
        configured = true;
        var settings = AssetDatabase.Exists(AtlasSwitcherSettings.AssetPath, typeof(AtlasSwitcherSettings))
            ? AssetDatabase.Load<AtlasSwitcherSettings>(AtlasSwitcherSettings.AssetPath) : null;
        if (settings == null)
        {
            Log.Error($"[AtlasSwitcher] No settings at assets/{AtlasSwitcherSettings.AssetPath}.json; no atlas or font is switched");
            return;
        }
        Configure(settings);
    }

    /// <summary>Takes the lists of <paramref name="settings"/>; a platform atlas standing for a switchable atlas is left out.</summary>
    public static void Configure(AtlasSwitcherSettings settings)
    {
        configured = true;
        MinHeightUD = settings.MinHeightUD;
        deviceHeights = settings.deviceHeights ?? Array.Empty<int>();
        fontPath = settings.fontPath;
        atlasPath = settings.atlasPath;
        fonts = settings.fonts ?? Array.Empty<Fonts>();
        atlases = settings.atlases ?? Array.Empty<Atlases>();
        for (int i = 0; i < atlases.Length; i++) atlases[i].referenceAtlas = Reference(atlases[i].atlasName);
        var platforms = new List<PlatformAtlas>();
        foreach (var p in settings.platformAtlases ?? Array.Empty<PlatformAtlas>())
        {
            if (p == null) continue;
            var kept = new List<Atlases>();
            foreach (var a in p.atlases ?? Array.Empty<Atlases>())
            {
                if (a == null || string.IsNullOrEmpty(a.atlasName) || string.IsNullOrEmpty(a.reference))
                {
                    Log.Error($"[AtlasSwitcher] {AtlasSwitcherSettings.AssetPath}: a platform atlas needs atlasName (a path) and reference; skipped");
                    continue;
                }
                // The next resolution change would put the switchable atlas back over it.
                if (IsSwitchable(a.reference))
                {
                    Log.Error($"[AtlasSwitcher] {AtlasSwitcherSettings.AssetPath}: platform atlas {a.atlasName} stands for the switchable atlas {a.reference}; skipped");
                    continue;
                }
                a.referenceAtlas = Reference(a.reference);
                kept.Add(a);
            }
            platforms.Add(new PlatformAtlas { platform = p.platform, atlases = kept.ToArray() });
        }
        platformAtlases = platforms.ToArray();
    }

    static bool IsSwitchable(string name)
    {
        for (int i = 0; i < atlases.Length; i++)
            if (atlases[i].atlasName == name) return true;
        return false;
    }

    /// <summary>The reference font every label uses; its replacement is the language's font.</summary>
    public static readonly UIFont globalFontReference = new() { name = "Global" };

    public static bool languageChanged;
    static ResolutionMode previousResolutionMode, requestedResolutionMode;
    public static readonly List<SpriteAtlas> unusedAtlases = new();
    public static readonly List<UIFont> unusedFonts = new();
    static string currentFontFlag = "";

    /// <summary>The UI design height chosen by the last detection.</summary>
    public static int detectedUIHeightPixels { get; private set; }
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
        EnsureConfigured();
        if (deviceHeights.Length == 0) return;
        int chosen = deviceHeights[0];
        for (int i = 0; i < deviceHeights.Length; i++)
            if (deviceHeights[i] <= pixelHeight) chosen = deviceHeights[i];
        detectedUIHeightPixels = chosen;
        var gui = GUIManager.Instance;
        var root = gui && gui!.uiRoot ? gui.uiRoot : UIRoot.Instance;
        if (root && root!.manualHeight != chosen) root.manualHeight = chosen;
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
        EnsureConfigured();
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
            Replace(entry, sheet, entry.atlasName + mode);
        }
    }

    /// <summary>Applies the font of <paramref name="flag"/> at the current resolution.</summary>
    public static void SetFontLanguage(string flag) =>
        SetFontLanguage(flag, previousResolutionMode == ResolutionMode.None ? ResolutionMode.HD : previousResolutionMode);

    /// <summary>The first font listing <paramref name="flag"/> becomes the reference's replacement; none listed leaves the font.</summary>
    public static void SetFontLanguage(string flag, ResolutionMode mode)
    {
        EnsureConfigured();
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

    /// <summary>Once at start: the running platform's atlases, each loaded from its path, stand for their references; a missing one is skipped.</summary>
    public static void ApplyPlatformAtlases()
    {
        EnsureConfigured();
        for (int i = 0; i < platformAtlases.Length; i++)
        {
            var p = platformAtlases[i];
            if (!PlatformManager.IncludesCurrentPlatform(p.platform)) continue;
            for (int j = 0; j < p.atlases.Length; j++)
            {
                var entry = p.atlases[j];
                var sheet = Resources.Load<SpriteAtlas>(entry.atlasName);
                if (sheet is null)
                {
                    Log.Error("[AtlasSwitcher] Atlas not found at path " + entry.atlasName);
                    continue;
                }
                Replace(entry, sheet, entry.reference);
            }
        }
    }

    static void Replace(Atlases entry, SpriteAtlas sheet, string name)
    {
        var old = entry.referenceAtlas.replacement?.spriteAtlas;
        if (old != null && !ReferenceEquals(old, sheet)) unusedAtlases.Add(old);
        unusedAtlases.Remove(sheet);
        entry.referenceAtlas.replacement = new UIAtlas(name, sheet);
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
            if (state == Sandrift.Core.GameState.Pause || state == Sandrift.Core.GameState.Menu)
            {
                if (pause) pause!.Initialise();
                for (int i = 0; i < GuiLanguageSelect.active.Count; i++) GuiLanguageSelect.active[i].UpdateButtons();
            }
        }
        if (requestedResolutionMode != previousResolutionMode) ChangeResolution(requestedResolutionMode);
    }

    static bool InUse(SpriteAtlas sheet)
    {
        foreach (var r in references.Values)
            if (ReferenceEquals(r.replacement?.spriteAtlas, sheet)) return true;
        return false;
    }

    // The applied sheets and resolution are process-wide: a cleared world forgets them, so the next GUI
    // manager applies its atlases afresh instead of trusting sheets an earlier scene left (or unloaded).
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void ForgetWithTheWorld() => Sandrift.Engine.Engine.WorldReset += Reset;
#pragma warning restore CA2255

    /// <summary>Back to nothing applied (tests).</summary>
    public static void Reset()
    {
        previousResolutionMode = requestedResolutionMode = ResolutionMode.None;
        unusedAtlases.Clear();
        unusedFonts.Clear();
        languageChanged = false;
        currentFontFlag = "";
        foreach (var r in references.Values) r.replacement = null;
        globalFontReference.replacement = null;
        // The designer's lists are read again on next use.
        configured = false;
    }
}

/// <summary>The atlas switcher's designer data (assets/settings/atlas-switcher.json).</summary>
public sealed class AtlasSwitcherSettings : DataAsset
{
    public const string AssetPath = "settings/atlas-switcher";

    public int MinHeightUD = 768;
    public int[] deviceHeights = Array.Empty<int>();
    public string fontPath = "AssetPackages/{1}/Atlases/Fonts/{0}/{0}Atlas{1}";
    public string atlasPath = "AssetPackages/{1}/Atlases/{0}/{0}Atlas{1}";
    public AtlasSwitcher.Fonts[] fonts = Array.Empty<AtlasSwitcher.Fonts>();
    public AtlasSwitcher.Atlases[] atlases = Array.Empty<AtlasSwitcher.Atlases>();
    public AtlasSwitcher.PlatformAtlas[] platformAtlases = Array.Empty<AtlasSwitcher.PlatformAtlas>();
}
