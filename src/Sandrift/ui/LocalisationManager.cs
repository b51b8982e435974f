using System.Globalization;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Storage;
using Sandrift.Engine.UI;

namespace Sandrift.UI;

/// <summary>
/// The language in use: the player's stored choice, else the system's language, else the first
/// listed one. It sets the text table's column, the labels' font and the culture numbers are
/// formatted with, and merges the platform's own tables over the main one.
/// </summary>
public class LocalisationManager : Singleton<LocalisationManager>
{
    /// <summary>One language the game offers.</summary>
    [Serializable]
    public class Language
    {
        /// <summary>English name; stored as the player's choice.</summary>
        public string name = "";
        /// <summary>The language's own name, shown on its button.</summary>
        public string localisedName = "";
        /// <summary>Two-letter system language code it answers to.</summary>
        public string systemLanguage = "";
        /// <summary>When set, the system match counts only if the stored "language" holds this string.</summary>
        public string iosLanguageString = "";
        public string xcodePlistString = "";
        /// <summary>The text table's column and the font's key.</summary>
        public string localisationFlag = "";
        /// <summary>Culture numbers are formatted with.</summary>
        public string languageCode = "";
    }

    /// <summary>A text table merged over the main one on matching platforms.</summary>
    [Serializable]
    public class PlatformTextAsset
    {
        public Platform platform = Platform.ALL;
        /// <summary>The table's path under assets/.</summary>
        public string textAsset = "";
    }

    public const string ChosenLanguagePref = "chosenLanguage";
    public const string IosLanguagePref = "language";
    public const char HindiVowelSignI = '\u093F';

    /// <summary>Culture of the current language; every grouped number shown to the player is formatted with it and "n0".</summary>
    public static CultureInfo currentCulture = CultureInfo.InvariantCulture;

    /// <summary>Pick the stored or the system language at start; when off, the first language.</summary>
    public bool detectOnStart = true;
    /// <summary>The languages, in menu order (designer data); the first is the fallback.</summary>
    public Language[] languages = Array.Empty<Language>();
    /// <summary>The language in use.</summary>
    public Language? currentLanguage;
    public PlatformTextAsset[] platformLocalisations = Array.Empty<PlatformTextAsset>();

    /// <summary>The system's two-letter language code; null reads the current UI culture (tests set it).</summary>
    public static string? systemLanguageOverride;

    /// <summary>The system's two-letter language code ("en", "ar", "hi").</summary>
    public static string SystemLanguage => systemLanguageOverride ?? CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;

    /// <summary>True when the text table holds <paramref name="key"/>.</summary>
    public static bool HasKey(string? key) => !string.IsNullOrEmpty(key) && Localization.Exists(key!);

    /// <summary>The text of <paramref name="key"/> in the current language; the key itself when no table holds it.</summary>
    public static string Localise(string? key) => string.IsNullOrEmpty(key) ? "" : Localization.Get(key!);

    /// <summary>The localised text of <paramref name="key"/> with its placeholders filled; a malformed text is shown unformatted.</summary>
    public static string Format(string? key, params object[] args)
    {
        var text = Localise(key);
        if (args == null || args.Length == 0) return text;
        try { return string.Format(currentCulture, text, args); }
        catch (FormatException)
        {
            Log.Error($"[LocalisationManager] \"{key}\": text \"{text}\" does not take {args.Length} value(s); shown unformatted");
            return text;
        }
    }

    /// <summary>The main text table.</summary>
    public const string MainTable = "localisation/Localization.csv";
    /// <summary>The font a label gets when its data names none.</summary>
    public const string DefaultFont = "English";

    static bool mainTableLoaded;
    static string currentFont = DefaultFont;

    protected override void Awake()
    {
        base.Awake();
        // A stored language that is no longer offered would keep the table on a missing column.
        if (Prefs.HasKey(Localization.LanguagePref))
        {
            var stored = Prefs.GetString(Localization.LanguagePref);
            if (IndexOfName(stored) < 0) Localization.ClearLanguageChoice();
        }
    }

    protected override void Start()
    {
        Language? language;
        if (!detectOnStart) language = languages.Length > 0 ? languages[0] : null;
        else if (Prefs.HasKey(ChosenLanguagePref)) language = DetectPreferedLanguage();
        else language = DetectSystemLanguage();
        if (language != null) SetLanguage(language, false);
        else Log.Warning("[LocalisationManager] No languages listed; the table's first column is shown");
        // The merge ends by putting the table on the current language's column.
        RecompilePlatformAssets();
    }

    int IndexOfName(string name)
    {
        for (int i = 0; i < languages.Length; i++)
            if (languages[i] != null && languages[i].name == name) return i;
        return -1;
    }

    /// <summary>The first language answering to the system language (and, when it names one, the stored "language"); else the first listed.</summary>
    public Language? DetectSystemLanguage()
    {
        var system = SystemLanguage;
        string? stored = null;
        for (int i = 0; i < languages.Length; i++)
        {
            var l = languages[i];
            if (l == null || !string.Equals(l.systemLanguage, system, StringComparison.OrdinalIgnoreCase)) continue;
            if (!string.IsNullOrEmpty(l.iosLanguageString))
            {
                stored ??= Prefs.HasKey(IosLanguagePref) ? Prefs.GetString(IosLanguagePref) : "";
                if (stored != l.iosLanguageString) continue;
            }
            return l;
        }
        return languages.Length > 0 ? languages[0] : null;
    }

    /// <summary>The language named by the stored "chosenLanguage"; else the system's.</summary>
    public Language? DetectPreferedLanguage()
    {
        if (Prefs.HasKey(ChosenLanguagePref))
        {
            int i = IndexOfName(Prefs.GetString(ChosenLanguagePref));
            if (i >= 0) return languages[i];
        }
        return DetectSystemLanguage();
    }

    /// <summary>Sets the language at <paramref name="languageIndex"/>; an index outside the list logs and changes nothing.</summary>
    public void SetLanguage(int languageIndex, bool savePreference)
    {
        if (languageIndex < 0 || languageIndex >= languages.Length || languages[languageIndex] == null)
        {
            Log.Error($"[LocalisationManager] SetLanguage({languageIndex}): no such language of {languages.Length}", this);
            return;
        }
        SetLanguage(languages[languageIndex], savePreference);
    }

    /// <summary>Makes <paramref name="language"/> current: table column, font, culture, and (when saving) the player's choice.</summary>
    public void SetLanguage(Language language, bool savePreference)
    {
        if (language == null) return;
        currentLanguage = language;
        AtlasSwitcher.SetFontLanguage(language.localisationFlag);
        if (Localization.knownLanguages.Count > 0) Localization.language = language.localisationFlag;
        currentCulture = CultureFor(language.languageCode);
        if (!savePreference) return;
        if (DetectSystemLanguage() == language)
        {
            if (Prefs.HasKey(ChosenLanguagePref)) Prefs.DeleteKey(ChosenLanguagePref);
        }
        else Prefs.SetString(ChosenLanguagePref, language.name);
    }

    static CultureInfo CultureFor(string code)
    {
        if (string.IsNullOrEmpty(code)) return CultureInfo.InvariantCulture;
        try { return CultureInfo.GetCultureInfo(code); }
        catch (CultureNotFoundException)
        {
            Log.Error($"[LocalisationManager] languageCode \"{code}\" names no culture; numbers use the invariant one");
            return CultureInfo.InvariantCulture;
        }
    }

    /// <summary>Forgets the player's choice and follows the system language again.</summary>
    public void ResetLanguage()
    {
        if (Prefs.HasKey(ChosenLanguagePref)) Prefs.DeleteKey(ChosenLanguagePref);
        var l = DetectSystemLanguage();
        if (l != null) SetLanguage(l, false);
    }

    /// <summary>Merge-loads the main table, then each table of the running platform in list order (later keys win).</summary>
    public void RecompilePlatformAssets()
    {
        mainTableLoaded = true;
        if (AssetDatabase.Exists(MainTable, typeof(TextAsset))) Localization.Load(MainTable);
        else Log.Error($"[LocalisationManager] No main text table at assets/{MainTable}; labels show their keys", this);
        for (int i = 0; i < platformLocalisations.Length; i++)
        {
            var p = platformLocalisations[i];
            if (p == null || string.IsNullOrEmpty(p.textAsset) || !PlatformManager.IncludesCurrentPlatform(p.platform)) continue;
            Localization.Load(p.textAsset);
        }
        if (currentLanguage != null && Localization.knownLanguages.Count > 0) Localization.language = currentLanguage.localisationFlag;
    }

    /// <summary>
    /// Moves each Devanagari vowel sign I before the character it follows, for renderers that draw
    /// characters in stored order; a sign starting a word stays. Words are joined by single spaces.
    /// </summary>
    public static string FixHindi(string text)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOf(HindiVowelSignI) < 0) return text ?? "";
        var words = text.Split(' ');
        for (int w = 0; w < words.Length; w++)
        {
            var word = words[w];
            if (word.IndexOf(HindiVowelSignI) < 0) continue;
            var chars = word.ToCharArray();
            for (int i = 1; i < chars.Length; i++)
            {
                if (chars[i] != HindiVowelSignI) continue;
                (chars[i - 1], chars[i]) = (chars[i], chars[i - 1]);
            }
            words[w] = new string(chars);
        }
        return string.Join(' ', words);
    }

    // The font, culture and loaded table are process-wide: a cleared world starts from the default
    // language's font and the invariant culture, and reads the table again, whatever the last one chose.
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void ForgetWithTheWorld() => Sandrift.Engine.Engine.WorldReset += ResetShared;
#pragma warning restore CA2255

    static void ResetShared()
    {
        currentFont = DefaultFont;
        currentCulture = CultureInfo.InvariantCulture;
        systemLanguageOverride = null;
        mainTableLoaded = false;
    }

    /// <summary>The font labels of the current language use.</summary>
    public static string CurrentFontName => currentFont;

    internal static void UseFont(string fontName) => currentFont = fontName;

    /// <summary>
    /// Readies the labels under <paramref name="root"/>: loads the main text table and the UI fonts
    /// once, and gives every label without a font the current language's one.
    /// </summary>
    public static void PrepareLabels(GameObject root)
    {
        var labels = root.GetComponentsInChildren<UILabel>(true);
        // Nothing to read the table or draw with the fonts: leave both unloaded.
        if (labels.Length == 0) return;
        if (!mainTableLoaded)
        {
            mainTableLoaded = true;
            if (AssetDatabase.Exists(MainTable, typeof(TextAsset))) Localization.Load(MainTable);
            else Log.Warning($"[LocalisationManager] No main text table at assets/{MainTable}; labels show their keys");
        }
        if (UIFontLibrary.Get(DefaultFont) is null) UIFontLibrary.Load();
        // Labels point at the one reference font, so a language change swaps every label's font at once.
        if (AtlasSwitcher.globalFontReference.replacement is null) AtlasSwitcher.SetFontLanguage(currentFont);
        if (AtlasSwitcher.globalFontReference.replacement is null) return;
        for (int i = 0; i < labels.Length; i++)
            if (labels[i].font is null) labels[i].font = AtlasSwitcher.globalFontReference;
    }
}
