/*
 * Follows a language from its detection to the drawn glyph: which entry is picked and stored, how
 * the string table, atlases, font and culture switch with it, and whether the game's own tables
 * and fonts cover the text they must show. Some tests use small hand-made language lists or
 * tables, others load the shipped data. The string tables, the atlas switcher and the manager's
 * override and culture are static, so the classes clean up what they touch in Dispose. A test sets
 * the system language override before it detects or sets a language, and calls
 * RecompilePlatformAssets before it relies on translated text.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Storage;
using Sandrift.Engine.UI;
using Sandrift.Tests.Startup;
using Sandrift.UI;

namespace Sandrift.Tests.UI;

public class LocalisationTests : StartupFixture
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts with empty tables and a
    /// reset switcher whatever ran before it.
    /// </summary>
    public LocalisationTests()
    {
        Localization.Clear();
        AtlasSwitcher.Reset();
    }

    /// <summary>
    /// The override and culture would otherwise carry into the next test. The base fixture is taken
    /// down last.
    /// </summary>
    public override void Dispose()
    {
        LocalisationManager.systemLanguageOverride = null;
        LocalisationManager.currentCulture = CultureInfo.InvariantCulture;
        Localization.Clear();
        AtlasSwitcher.Reset();
        base.Dispose();
    }

    /// <summary>
    /// The name also serves as the table column and font name. An empty ios string leaves the entry
    /// untagged, and every entry shares one culture code, so tests of number formats build their
    /// own entries.
    /// </summary>
    static LocalisationManager.Language Lang(string name, string system, string ios = "") =>
        new() { name = name, localisedName = name, systemLanguage = system, iosLanguageString = ios, localisationFlag = name, languageCode = "en-US" };

    /// <summary>
    /// The order of the entries counts: the first is the fallback when nothing matches, and
    /// SetLanguage takes an index into this array.
    /// </summary>
    static LocalisationManager Manager(params LocalisationManager.Language[] languages)
    {
        var m = new GameObject("Localisation").AddComponent<LocalisationManager>();
        m.languages = languages;
        return m;
    }

    [Theory]
    // system language, stored "language", stored choice, expected
    [InlineData("ar", "", null, "Arabic")]
    [InlineData("hi", "", null, "Hindi")]
    [InlineData("de", "", null, "English")]                 // no match: the first
    [InlineData("ar", "", "Hindi", "Hindi")]                // the stored choice wins
    [InlineData("ar", "", "Klingon", "Arabic")]             // a stale choice falls back to the system
    [InlineData("pt", "pt-PT", null, "Portugal")]           // the tagged entry matches its stored string
    [InlineData("pt", "pt-BR", null, "Brazil")]             // a different stored string skips to the next match
    public void TheLanguageIsTheStoredChoiceElseTheSystemsElseTheFirst(string system, string iosStored, string? chosen, string expected)
    {
        // Portugal stands before Brazil and both match "pt". The tagged entry is taken only if its
        // string equals the stored one; with "pt-BR" stored the search passes it and reaches the
        // untagged Brazil.
        var m = Manager(Lang("English", "en"), Lang("Arabic", "ar"), Lang("Hindi", "hi"), Lang("Portugal", "pt", "pt-PT"), Lang("Brazil", "pt"));
        LocalisationManager.systemLanguageOverride = system;
        // For an empty value nothing is written, and the last check then shows that detection has
        // not written one either.
        if (iosStored.Length > 0) Prefs.SetString(LocalisationManager.IosLanguagePref, iosStored);
        if (chosen != null) Prefs.SetString(LocalisationManager.ChosenLanguagePref, chosen);
        Assert.Equal(expected, m.DetectPreferedLanguage()!.name);
        Assert.Equal(iosStored, Prefs.GetString(LocalisationManager.IosLanguagePref)); // read only
    }

    [Fact]
    public void ATaggedOnlyMatchWithAnotherStoredStringFallsBackToTheFirst()
    {
        // Unlike the list in the theory above, this one has no untagged "pt" entry to go on to, so
        // the search ends without a match.
        var m = Manager(Lang("English", "en"), Lang("Portugal", "pt", "pt-PT"));
        LocalisationManager.systemLanguageOverride = "pt";
        Assert.Equal("English", m.DetectSystemLanguage()!.name);
    }

    [Fact]
    public void ChoosingTheSystemLanguageDeletesTheChoiceAndAnotherStoresIt()
    {
        var m = Manager(Lang("English", "en"), Lang("Arabic", "ar"));
        LocalisationManager.systemLanguageOverride = "en";
        // Index 1 differs from the system's English, so the choice is stored. Choosing index 0
        // then removes it, and the game follows the system again.
        m.SetLanguage(1, true);
        Assert.Equal("Arabic", Prefs.GetString(LocalisationManager.ChosenLanguagePref));
        m.SetLanguage(0, true);
        Assert.False(Prefs.HasKey(LocalisationManager.ChosenLanguagePref));
        m.SetLanguage(1, true);
        // The reset drops the stored choice and also switches the running language back to the
        // system's.
        m.ResetLanguage();
        Assert.False(Prefs.HasKey(LocalisationManager.ChosenLanguagePref));
        Assert.Equal("English", m.currentLanguage!.name);
        // An index outside the list logs an error and leaves the current language as it was.
        m.SetLanguage(7, true);
        Assert.True(log.Contains("[LocalisationManager] SetLanguage(7): no such language of 2", LogLevel.Error));
        Assert.Equal("English", m.currentLanguage!.name);
    }

    [Fact]
    public void AStoredTableLanguageNoLongerOfferedIsForgottenAtWakeUp()
    {
        Prefs.SetString(Localization.LanguagePref, "Klingon");
        // Built as a template so that the languages are in place before the component wakes,
        // because the stored language is checked against them at that moment.
        var template = GameObject.CreateTemplate("L");
        template.AddComponent<LocalisationManager>().languages = new[] { Lang("English", "en") };
        host.Step();
        Sandrift.Engine.Engine.Materialize(template);
        // Waking only removes the stale name; the detected language is written in the following
        // step. With one entry in the list the result is English on any system.
        Assert.False(Prefs.HasKey(Localization.LanguagePref));
        host.Step();
        Assert.Equal("English", Prefs.GetString(Localization.LanguagePref));
    }

    [Fact]
    public void SettingALanguageSwitchesTheTableColumnTheFontAndTheCulture()
    {
        LocalisationManager.systemLanguageOverride = "en";
        var m = Manager(
            new LocalisationManager.Language { name = "English", systemLanguage = "en", localisationFlag = "English", languageCode = "en-US" },
            new LocalisationManager.Language { name = "Hindi", systemLanguage = "hi", localisationFlag = "Hindi", languageCode = "hi-IN" },
            new LocalisationManager.Language { name = "Arabic", systemLanguage = "ar", localisationFlag = "Arabic", languageCode = "ar" });
        // Loads the tables that Localise reads below, so it has to come before the switch.
        m.RecompilePlatformAssets();
        m.SetLanguage(1, false);
        Assert.Equal("ठीक है", LocalisationManager.Localise("dialog_dismiss_ok"));
        // Labels hold the global font reference, and a language change swaps the font behind it.
        Assert.Equal("Hindi", AtlasSwitcher.globalFontReference.replacement!.name);
        // Indian grouping takes three digits from the right and then pairs: 12,34,567 and not
        // 1,234,567.
        Assert.Equal("12,34,567", 1234567.ToString("n0", LocalisationManager.currentCulture));
        m.SetLanguage(2, false);
        // The Arabic culture keeps Latin digits here but groups them with U+066C.
        Assert.Equal("1\u066C234\u066C567", 1234567.ToString("n0", LocalisationManager.currentCulture));
        Assert.Equal("Arabic", AtlasSwitcher.globalFontReference.replacement!.name);
    }

    [Fact]
    public void ALanguageChosenInOneWorldIsGoneInTheNext()
    {
        LocalisationManager.systemLanguageOverride = "ar";
        var m = Manager(
            new LocalisationManager.Language { name = "English", systemLanguage = "en", localisationFlag = "English", languageCode = "en-US" },
            new LocalisationManager.Language { name = "Arabic", systemLanguage = "ar", localisationFlag = "Arabic", languageCode = "ar" });
        m.RecompilePlatformAssets();
        m.SetLanguage(1, false);
        Assert.Equal("Arabic", LocalisationManager.CurrentFontName);

        // What the next test's fixture does: a cleared world and a fresh store.
        Sandrift.Engine.Engine.ResetWorld();
        Prefs.OpenInMemory();
        // Nothing has set a language since the world was cleared, so these values show that the
        // reset itself restores the table language, font name, culture and override.
        Assert.Equal("English", Localization.language);
        Assert.Equal("English", LocalisationManager.CurrentFontName);
        Assert.Equal(CultureInfo.InvariantCulture, LocalisationManager.currentCulture);
        Assert.Null(LocalisationManager.systemLanguageOverride);
        var label = new GameObject("Label").AddComponent<UILabel>();
        // No manager exists in the new world, yet preparing a label must still put the English
        // font behind the shared reference.
        LocalisationManager.PrepareLabels(label.gameObject);
        Assert.Equal("English", AtlasSwitcher.globalFontReference.replacement!.name);
        Assert.Equal("Workshop", LocalisationManager.Localise("screen_workshop"));
    }

    [Fact]
    public void TheDesignersLanguagesMergeTheDesktopWordingOverTheMainTable()
    {
        // The game reports its Android target while it runs in the desktop window, mouse in hand.
        var m = AssetDatabase.Load<GameObject>("templates/managers/LocalisationManager")!.GetComponent<LocalisationManager>()!;
        m.RecompilePlatformAssets();
        // Passing the column name reads one language without switching to it. "Click" is the
        // desktop wording, so it shows that the second table was merged over the first.
        Assert.StartsWith("Click ", Localization.Get("reset_verify_message", "English"));
        Assert.StartsWith("انقر ", Localization.Get("reset_verify_message", "Arabic"));
        Assert.EndsWith("क्लिक करें।", Localization.Get("reset_verify_message", "Hindi"));
        Assert.Equal(new[] { "English", "Arabic", "Hindi" }, m.languages.Select(l => l.localisationFlag));
    }

    [Theory]
    [InlineData("कि", "िक")]                      // the sign last in the word moves before its consonant
    [InlineData("ि क", "ि क")]                    // a sign starting a word stays
    [InlineData("हिन्दी किताब", "िहन्दी िकताब")]      // one sign in each of two words
    [InlineData("\u093F\u0915\u093F\u0924\u093E\u092C\u093F", "\u093F\u093F\u0915\u0924\u093E\u093F\u092C")] // start stays; later ones move once each
    [InlineData("no sign", "no sign")]
    public void FixHindiMovesEachVowelSignIBeforeItsConsonant(string text, string expected)
    {
        // In the fourth row the signs stand at positions 0, 2 and 6. The first has no consonant
        // before it and stays, the second changes places with U+0915 and the last with U+092C,
        // which gives 093F 093F 0915 0924 093E 093F 092C.
        Assert.Equal(expected, LocalisationManager.FixHindi(text));
    }

    /// <summary>
    /// 768 is the last height that still gets HD; the larger set starts above it.
    /// </summary>
    [Theory]
    [InlineData(720, AtlasSwitcher.ResolutionMode.HD)]
    [InlineData(768, AtlasSwitcher.ResolutionMode.HD)]
    [InlineData(1080, AtlasSwitcher.ResolutionMode.UD)]
    public void TheScreenHeightChoosesTheAtlasResolution(int height, AtlasSwitcher.ResolutionMode mode)
    {
        AtlasSwitcher.AutoDetectResolution(height);
        Assert.Equal(mode, AtlasSwitcher.currentResolutionMode);
        // The reference atlas stays the same object and only its replacement changes, so widgets
        // that hold the reference follow the new resolution.
        var menu = AtlasSwitcher.atlases[0];
        Assert.Equal("Menu", menu.atlasName);
        Assert.Same(AssetDatabase.Load<Sandrift.Engine.Rendering.SpriteAtlas>($"AssetPackages/{mode}/Atlases/Menu/MenuAtlas{mode}"), menu.referenceAtlas.replacement!.spriteAtlas);
    }

    [Fact]
    public void AMissingAtlasOrFontLogsItsPathAndKeepsTheOldOne()
    {
        // A good atlas and font are loaded first, so that there is something to keep when the
        // later loads fail.
        AtlasSwitcher.AutoDetectResolution(720);
        AtlasSwitcher.SetFontLanguage("English");
        var sheet = AtlasSwitcher.atlases[0].referenceAtlas.replacement!.spriteAtlas;
        var font = AtlasSwitcher.globalFontReference.replacement;
        // Both settings are static. They are saved here and put back in the finally block, even
        // when an assertion fails.
        var savedFonts = AtlasSwitcher.fonts;
        var savedPath = AtlasSwitcher.atlasPath;
        try
        {
            // {0} is the atlas name and {1} the resolution, so Menu at UD gives
            // AssetPackages/UD/Atlases/Menu/MenuMissingUD, the path expected in the log.
            AtlasSwitcher.atlasPath = "AssetPackages/{1}/Atlases/{0}/{0}Missing{1}";
            AtlasSwitcher.fonts = new[] { new AtlasSwitcher.Fonts { name = "Nowhere", languages = new[] { "Elvish" } } };
            AtlasSwitcher.ChangeResolution(AtlasSwitcher.ResolutionMode.UD);
            AtlasSwitcher.SetFontLanguage("Elvish");
            // Two ways to fail: "Elvish" belongs to a font set whose atlas is missing, while
            // "Unlisted" belongs to no set. Neither may replace the font.
            AtlasSwitcher.SetFontLanguage("Unlisted");
            Assert.True(log.Contains("[AtlasSwitcher] Atlas not found at path AssetPackages/UD/Atlases/Menu/MenuMissingUD", LogLevel.Error));
            Assert.True(log.Contains("[AtlasSwitcher] Font atlas not found at path AssetPackages/UD/Atlases/Fonts/Nowhere/NowhereAtlasUD", LogLevel.Error));
            Assert.Same(sheet, AtlasSwitcher.atlases[0].referenceAtlas.replacement!.spriteAtlas);
            Assert.Same(font, AtlasSwitcher.globalFontReference.replacement);
        }
        finally
        {
            AtlasSwitcher.fonts = savedFonts;
            AtlasSwitcher.atlasPath = savedPath;
        }
    }

    [Fact]
    public void AReplacedAtlasMadeCurrentAgainBeforeTheFrameStepIsKept()
    {
        AtlasSwitcher.AutoDetectResolution(720);
        var hd = AtlasSwitcher.atlases[0].referenceAtlas.replacement!.spriteAtlas;
        AtlasSwitcher.AutoDetectResolution(1080);
        // A sheet that has been switched out is only put on the unused list; the next FrameStep
        // empties that list.
        Assert.Contains(hd!, AtlasSwitcher.unusedAtlases);
        AtlasSwitcher.AutoDetectResolution(720);
        // Switching back has to take the sheet off the list, or the frame step would release the
        // sheet that is in use again.
        Assert.DoesNotContain(AtlasSwitcher.atlases[0].referenceAtlas.replacement!.spriteAtlas!, AtlasSwitcher.unusedAtlases);
        AtlasSwitcher.FrameStep();
        Assert.Empty(AtlasSwitcher.unusedAtlases);
        Assert.NotNull(AtlasSwitcher.atlases[0].referenceAtlas.replacement!.spriteAtlas);
    }

    [Fact]
    public void PlatformAtlasesOfTheRunningPlatformStandForTheirReferencesOnce()
    {
        // The platform value is a set of flags, so the first group applies to Android and desktop
        // alike and the second to neither. In a platform group atlasName is a full asset path and
        // reference the name that widgets use, while in the switchable list atlasName is the short
        // name itself.
        AtlasSwitcher.Configure(new AtlasSwitcherSettings
        {
            atlases = new[] { new AtlasSwitcher.Atlases { atlasName = "Menu" } },
            platformAtlases = new[]
            {
                new AtlasSwitcher.PlatformAtlas { platform = Sandrift.Core.Platform.ANDROID | Sandrift.Core.Platform.STANDALONE, atlases = new[]
                {
                    new AtlasSwitcher.Atlases { atlasName = "AssetPackages/HD/Atlases/Hud/HudAtlasHD", reference = "Prompts" },
                    new AtlasSwitcher.Atlases { atlasName = "AssetPackages/HD/Atlases/Gone/GoneAtlasHD", reference = "Gone" },
                    new AtlasSwitcher.Atlases { atlasName = "AssetPackages/UD/Atlases/Menu/MenuAtlasUD", reference = "Menu" },
                } },
                new AtlasSwitcher.PlatformAtlas { platform = Sandrift.Core.Platform.TVOS, atlases = new[]
                {
                    new AtlasSwitcher.Atlases { atlasName = "AssetPackages/UD/Atlases/Hud/HudAtlasUD", reference = "TvPrompts" },
                } },
            },
        });
        // Standing for a switchable atlas, it would be undone by the next resolution change.
        Assert.True(log.Contains("platform atlas AssetPackages/UD/Atlases/Menu/MenuAtlasUD stands for the switchable atlas Menu", LogLevel.Error));
        AtlasSwitcher.AutoDetectResolution(720);
        // Runs after the resolution is chosen, so Menu already has its HD sheet and the check
        // below can show that the rejected platform entry did not replace it.
        AtlasSwitcher.ApplyPlatformAtlases();

        var hud = AssetDatabase.Load<Sandrift.Engine.Rendering.SpriteAtlas>("AssetPackages/HD/Atlases/Hud/HudAtlasHD");
        Assert.Same(hud, AtlasSwitcher.Reference("Prompts").replacement!.spriteAtlas);
        // The reference exists for a platform that is not running, but nothing stands behind it.
        Assert.Null(AtlasSwitcher.Reference("TvPrompts").replacement);
        // This entry does belong to the running platform. Its file is missing, so the reference
        // stays empty and the path is logged.
        Assert.Null(AtlasSwitcher.Reference("Gone").replacement);
        Assert.True(log.Contains("[AtlasSwitcher] Atlas not found at path AssetPackages/HD/Atlases/Gone/GoneAtlasHD", LogLevel.Error));
        Assert.Same(AssetDatabase.Load<Sandrift.Engine.Rendering.SpriteAtlas>("AssetPackages/HD/Atlases/Menu/MenuAtlasHD"), AtlasSwitcher.Reference("Menu").replacement!.spriteAtlas);
        // A resolution change leaves the platform's atlas alone, and the frame step keeps it loaded.
        AtlasSwitcher.AutoDetectResolution(1080);
        AtlasSwitcher.FrameStep();
        Assert.Same(hud, AtlasSwitcher.Reference("Prompts").replacement!.spriteAtlas);
    }

    /// <summary>
    /// A screen of 1000 is below 1080 and takes 720. A screen of 480 is below every design height
    /// and still gets the first.
    /// </summary>
    [Theory]
    // design heights, screen height, chosen
    [InlineData(new[] { 720 }, 480, 720)]
    [InlineData(new[] { 720, 1080 }, 1000, 720)]
    [InlineData(new[] { 720, 1080 }, 1080, 1080)]
    [InlineData(new[] { 720, 1080 }, 1440, 1080)]
    public void TheDesignHeightIsTheLastNotAboveTheScreenAndGoesToTheUiRoot(int[] heights, int screen, int chosen)
    {
        var root = new GameObject("UI Root").AddComponent<UIRoot>();
        // 500 is none of the expected results, so a root that was never written to would fail.
        root.manualHeight = 500;
        AtlasSwitcher.Configure(new AtlasSwitcherSettings { deviceHeights = heights });
        AtlasSwitcher.AutoDetectUIHeight(screen);
        Assert.Equal(chosen, root.manualHeight);
    }

    [Fact]
    public void TheDesignersAtlasListsComeFromTheSettings()
    {
        // No settings are passed in by hand here, so the lists checked below are the game's own.
        AtlasSwitcher.AutoDetectUIHeight(720);
        Assert.Equal(new[] { "Menu", "Hud", "Biomes" }, AtlasSwitcher.atlases.Select(a => a.atlasName));
        Assert.Equal(new[] { "English", "Arabic", "Hindi" }, AtlasSwitcher.fonts.Select(f => f.name));
        Assert.Equal(768, AtlasSwitcher.MinHeightUD);
        // Looking an atlas up by name must give the very object in the list, or a resolution
        // change would miss the widgets that hold it.
        Assert.Same(AtlasSwitcher.Reference("Menu"), AtlasSwitcher.atlases[0].referenceAtlas);
        Assert.False(log.Contains("[AtlasSwitcher]", LogLevel.Error));
    }

    // ---- the tables ----

    static readonly string[] Columns = { "English", "Arabic", "Hindi" };
    /// <summary>
    /// Matches a literal key in a call of L or Format, one capture group for each. Keys that
    /// contain digits or are put together at run time are not matched.
    /// </summary>
    static readonly Regex KeyLiteral = new("L\\(\"([A-Za-z_.]+)\"\\)|Format\\(\"([A-Za-z_.]+)\"", RegexOptions.Compiled);

    /// <summary>
    /// Gathers keys by searching text: the game's source for literal calls, and its JSON data for
    /// the fields that hold keys. The source folder is found relative to the asset root, so the
    /// test needs the repository's layout on disk. The set removes repeated keys.
    /// </summary>
    static HashSet<string> KeysInUse()
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        var root = AssetDatabase.Root;
        var src = Path.GetFullPath(Path.Combine(root, "..", "src", "Sandrift"));
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
            foreach (Match m in KeyLiteral.Matches(File.ReadAllText(file)))
                keys.Add(m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value);
        // A new data field that holds a key has to be added to this list, or its texts go
        // unchecked.
        var dataKey = new Regex("\"(eventMessage|key|localisedFlag|localisedName|localisedNameArticle|localisedDescription|dialogTitle|dialogMsg1|dialogMsg2|dialogConfirm1|dialogConfirm2|dialogCancel)\"\\s*:\\s*\"([^\"]+)\"");
        // Characters name their name and description keys in their own fields.
        var characterKey = new Regex("\"(localised_name|description)\"\\s*:\\s*\"([^\"]+)\"");
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "characters"), "*.json"))
            foreach (Match m in characterKey.Matches(File.ReadAllText(file))) keys.Add(m.Groups[2].Value);
        // This key is held in a constant, so it is added directly.
        keys.Add(Sandrift.Progress.WaypointManager.BestDistanceKey);
        // The language manager's template is treated differently: its localisedName is a
        // language's own name, such as "English", and not a key to look up.
        foreach (var dir in new[] { "scoreevents", "biomes", "templates", "goals" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, dir), "*.json", SearchOption.AllDirectories))
                foreach (Match m in dataKey.Matches(File.ReadAllText(file)))
                    if (!(file.Contains("LocalisationManager") && m.Groups[1].Value == "localisedName")) keys.Add(m.Groups[2].Value);
        return keys;
    }

    [Fact]
    public void EveryKeyUsedByCodeAndDataHasTextInEveryLanguage()
    {
        Localization.Load(LocalisationManager.MainTable);
        var keys = KeysInUse();
        // Known keys guard the search itself. If a folder moved or a pattern stopped matching,
        // fewer keys would be found and the empty list at the end would prove nothing.
        Assert.Contains("exit_popup_desc", keys);
        Assert.Contains("trick_backflip", keys);
        Assert.Contains("Biome.Dunes.Name", keys);
        Assert.Contains("character_vesk_description", keys);
        var missing = new List<string>();
        // Text made only of blanks counts as missing too. Gaps are collected first, so one failing
        // run names them all.
        foreach (var key in keys)
            foreach (var lang in Columns)
                if (Localization.Get(key, lang).Trim().Length == 0) missing.Add($"{key} ({lang})");
        Assert.Empty(missing);
    }

    [Fact]
    public void EveryColumnIsItsOwnTranslationInItsOwnScript()
    {
        Localization.Load(LocalisationManager.MainTable);
        // Loaded second, so the desktop wording lies over the main table and is checked with it.
        Localization.Load("localisation/LocalizationDesktop.csv");
        var keys = new List<string>();
        Localization.GetKeys(keys);
        var wrong = new List<string>();
        foreach (var key in keys)
        {
            string en = Localization.Get(key, "English"), ar = Localization.Get(key, "Arabic"), hi = Localization.Get(key, "Hindi");
            // Text equal to the English counts as untranslated. The script test below asks for
            // only one character of the language's own block, so Latin names and placeholders may
            // stand in the sentence.
            if (ar.Length == 0 || hi.Length == 0 || ar == en || hi == en) wrong.Add(key);
            else if (!Regex.IsMatch(ar, "[\u0600-\u06FF]") || !Regex.IsMatch(hi, "[\u0900-\u097F]")) wrong.Add(key);
            // A placeholder in one column is in all of them.
            else if (Placeholders(en) != Placeholders(ar) || Placeholders(en) != Placeholders(hi)) wrong.Add(key);
        }
        Assert.Empty(wrong);
    }

    /// <summary>
    /// Sorted before joining, because translations may order their placeholders differently:
    /// "{1:n0} of {0}" gives "{0},{1:n0}". The number of placeholders and their formats must still
    /// agree.
    /// </summary>
    static string Placeholders(string text) => string.Join(",", Regex.Matches(text, "\\{\\d[^}]*\\}").Select(m => m.Value).Order(StringComparer.Ordinal));

    [Fact]
    public void TheGamesTablesLoadWithoutAWarning()
    {
        // A key written twice (a merge of two appended blocks, say) would lose its first row unseen.
        Assert.True(Localization.Load(LocalisationManager.MainTable));
        Assert.True(Localization.Load("localisation/LocalizationDesktop.csv"));
        Assert.False(log.Contains("[Localization]", LogLevel.Warning));
        Assert.False(log.Contains("[Localization]", LogLevel.Error));
    }

    [Theory]
    [InlineData("HD")]
    [InlineData("UD")]
    public void EveryCharacterTheMainFaceDrawsIsTakenFromItInEachLanguagesFont(string set)
    {
        // Each language's font falls back from the drawn Main face to plain TrueType faces; a
        // character Main draws but whose sprite the lookup misses drops to a thin plain letter
        // in the middle of small caps ("MiNd tHE gAP").
        UIFontLibrary.Load(textureSet: set);
        var main = UIFontLibrary.Atlas("Main").Resolve()!;
        var drawn = new List<int>();
        foreach (var sprite in main.Entries)
        {
            // The name carries the code point in hexadecimal: glyph_0041 is 0x41 = 65, the letter
            // A. The pattern is checked first because the parsing below relies on it.
            Assert.Matches("^glyph_[0-9a-f]{4,}$", sprite.name);
            drawn.Add(int.Parse(sprite.name["glyph_".Length..], NumberStyles.HexNumber, CultureInfo.InvariantCulture));
        }
        // Without these checks a face that lost a letter would only make the test text shorter,
        // and the test would still pass.
        for (int c = 'A'; c <= 'Z'; c++) Assert.Contains(c, drawn);
        for (int c = 'a'; c <= 'z'; c++) Assert.Contains(c, drawn);
        // English takes all of them from Main; the Arabic and Hindi fonts put their own script's
        // face first (its digits and punctuation belong with that script), then Main for Latin.
        var all = string.Concat(drawn.Where(c => c != ' ').Select(char.ConvertFromUtf32));
        // The bound of 128 is tested before the cast, since a code point above U+FFFF would be cut
        // to a different character.
        var latin = string.Concat(drawn.Where(c => c < 128 && char.IsAsciiLetter((char)c)).Select(char.ConvertFromUtf32));
        var layout = new LabelLayout();
        var wrong = new List<string>();
        foreach (var (fontName, text) in new[] { ("English", all), ("Arabic", latin), ("Hindi", latin) })
        {
            var font = UIFontLibrary.Get(fontName)!;
            // Parsing fills plainText and the layout then fills glyphs from it, so the two calls
            // belong in this order for each text.
            layout.ParseMarkup(text, Color.White, false);
            layout.Layout(font, 0f, UILabelAlignment.Left);
            // One glyph per character: a joined or swallowed character would otherwise drop out of
            // the loop below unseen.
            Assert.Equal(text.Length, layout.glyphs.Count);
            foreach (var g in layout.glyphs)
            {
                var face = font.faces[g.face];
                // The cluster is the glyph's index in the plain text and leads back to the
                // character it draws.
                char c = layout.plainText[g.cluster];
                // Three things must hold: the face is the drawn Main face, its glyph id equals the
                // character code, and the atlas really has an image for it.
                if (face is not SpriteFontFace { name: "Main" } || g.glyphId != c || !face.TryGetImage(g.glyphId, out _))
                    wrong.Add($"{fontName} '{c}' (U+{(int)c:X4}): face {face.name}");
            }
        }
        Assert.Empty(wrong);
    }

    [Theory]
    [InlineData("English", "0123456789")]
    [InlineData("Arabic", "0123456789")]
    [InlineData("Arabic", "٠١٢٣٤٥٦٧٨٩")]
    [InlineData("Hindi", "0123456789")]
    [InlineData("Hindi", "०१२३४५६७८९")]
    public void EachLanguagesFontDrawsAllTenDigitsFromOneFace(string fontName, string digits)
    {
        // A digit the first face's atlas lacks falls to the next face, whose figure is of another
        // weight and width: "1,999" reads with one odd 9.
        UIFontLibrary.Load();
        var font = UIFontLibrary.Get(fontName)!;
        // Each entry reads like "7: Main", so cutting the first three characters leaves the face
        // name. All ten names must then be the same, and the failure message shows which digit
        // differs.
        var faces = digits.Select(d => $"{d}: {font.faces[font.FaceFor(d)].name}").ToList();
        Assert.True(faces.Select(f => f[3..]).Distinct().Count() == 1, string.Join(", ", faces));
    }

    /// <summary>
    /// In the second row the 3 comes last in right-to-left text and is therefore drawn leftmost,
    /// followed by the bracket pair. The letters between the brackets are left out of the result,
    /// hence "3[]".
    /// </summary>
    [Theory]
    [InlineData("Arabic", "المستوى (%45)", "(%45)")]
    [InlineData("Arabic", "[المستوى] 3", "3[]")]
    [InlineData("Hindi", "स्तर (45%)", "(45%)")]
    [InlineData("English", "Level (45%)", "(45%)")]
    public void BracketsOfEitherDirectionOpenOnTheLeftAsDrawn(string fontName, string text, string expected)
    {
        // In right-to-left text a bracket's character is drawn as its mirror image, so "(" after
        // Arabic words still opens towards the words it encloses: drawn left to right the pair reads "(…)".
        UIFontLibrary.Load();
        var font = UIFontLibrary.Get(fontName)!;
        var layout = new LabelLayout();
        layout.ParseMarkup(text, Color.White, false);
        layout.Layout(font, 0f, UILabelAlignment.Left);
        var drawn = new System.Text.StringBuilder();
        // Sorted by position because the glyph list need not be in the order seen from left to
        // right.
        foreach (var g in layout.glyphs.OrderBy(g => g.x))
        {
            // A mirrored bracket shows in the glyph drawn and not in the text, so TrueType glyphs
            // are identified by glyph name. Digits are read from the text through the cluster, and
            // a sprite face's glyph id is the character code itself.
            var face = font.faces[g.face];
            string shown = face is TrueTypeFace tt ? tt.GlyphName(g.glyphId) switch
            {
                "parenleft" => "(", "parenright" => ")", "bracketleft" => "[", "bracketright" => "]", "percent" => "%",
                var other => other.Length == 0 ? "" : layout.plainText[g.cluster] is var c && char.IsAsciiDigit(c) ? c.ToString() : "",
            } : face is SpriteFontFace ? char.ConvertFromUtf32((int)g.glyphId) : "";
            // Letters arrive as an empty string, which Contains accepts, but appending it adds
            // nothing.
            if ("()[]%0123456789".Contains(shown)) drawn.Append(shown);
        }
        Assert.Equal(expected, drawn.ToString());
    }

    [Fact]
    public void GroupedNumbersOfEachLanguagesCultureFindTheirGlyphsInItsFont()
    {
        var manager = AssetDatabase.Load<GameObject>("templates/managers/LocalisationManager")!.GetComponent<LocalisationManager>()!;
        // Keeps the loop from passing on an empty or shortened list.
        Assert.Equal(3, manager.languages.Length);
        UIFontLibrary.Load();
        var layout = new LabelLayout();
        var missing = new List<string>();
        foreach (var language in manager.languages)
        {
            var culture = CultureInfo.GetCultureInfo(language.languageCode);
            // The flag that names the table column names the font as well.
            var font = UIFontLibrary.Get(language.localisationFlag)!;
            // Covers zero, a single digit, one separator and several, so the separator is looked
            // up in the font along with the digits.
            foreach (var n in new[] { 0, 7, 1500, 1234567, 987654321 })
            {
                var text = n.ToString("n0", culture);
                layout.ParseMarkup(text, Color.White, false);
                layout.Layout(font, 0f, UILabelAlignment.Left);
                // Glyph 0 is the missing-glyph box of a TrueType font. A glyph with an id but no
                // image would be just as invisible, so both count as missing.
                foreach (var g in layout.glyphs)
                    if (g.glyphId == 0 || !font.faces[g.face].TryGetImage(g.glyphId, out _)) missing.Add($"{language.name} {text}: U+{(int)layout.plainText[g.cluster]:X4}");
            }
        }
        // The Arabic culture groups with U+066C, which its face must carry.
        Assert.Equal("1٬234٬567", 1234567.ToString("n0", CultureInfo.GetCultureInfo("ar")));
        Assert.Empty(missing);
    }
}

/// <summary>
/// Checks how a compound string joins its parts, with and without markup. The one-key table is
/// loaded into the static Localization and therefore cleared in Dispose.
/// </summary>
public class StringObjectTests : StartupFixture
{
    public override void Dispose()
    {
        Localization.Clear();
        base.Dispose();
    }

    [Fact]
    public void ACompoundOfTwoPartsEndsEachWithTheSeparator()
    {
        // Only "greet" has a row. The second part is not marked as localised, so its value is
        // shown as it stands.
        Localization.LoadCSV("KEY,English\ngreet,Hello\n", "test");
        var c = new CompoundStringObject
        {
            stringArray = new[]
            {
                new StringObject.LocalisedAgnosticString { value = "greet", isLocalised = true, prefix = "> " },
                new StringObject.LocalisedAgnosticString { value = "site", url = "https://example.org", useColourTint = true, colourTint = new Color(1f, 0.5f, 0f, 1f), suffix = "!" },
            },
        };
        // The link encloses the colour, and the suffix stands outside both. The tint is written as
        // hex RGBA, where 0.5 × 255 = 127.5 becomes 80. The separator follows the last part too.
        Assert.Equal("> Hello\n[url=https://example.org][FF8000FF]site![-][/url]\n", c.GetString());
        // The localised part leaves only its separator, and the other gives its bare value without
        // tags or suffix.
        Assert.Equal("\nsite\n", c.GetUnlocalisedCharacters());
    }
}

/// <summary>
/// Language buttons, and screens that follow a switch while they are open. Switching goes through
/// the same static state as above, so Dispose resets it in the same way.
/// </summary>
public class LanguagePageTests : StartupFixture
{
    public override void Dispose()
    {
        LocalisationManager.systemLanguageOverride = null;
        LocalisationManager.currentCulture = System.Globalization.CultureInfo.InvariantCulture;
        Localization.Clear();
        AtlasSwitcher.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Starts in English with English as the system language and without storing a choice, so a
    /// stored preference seen later comes from the button under test. Names and culture codes are
    /// the real ones because the tests compare the shown text.
    /// </summary>
    LocalisationManager Manager()
    {
        LocalisationManager.systemLanguageOverride = "en";
        var m = new GameObject("Localisation").AddComponent<LocalisationManager>();
        m.languages = new[]
        {
            new LocalisationManager.Language { name = "English", localisedName = "English", systemLanguage = "en", localisationFlag = "English", languageCode = "en-US" },
            new LocalisationManager.Language { name = "Arabic", localisedName = "العربية", systemLanguage = "ar", localisationFlag = "Arabic", languageCode = "ar" },
            new LocalisationManager.Language { name = "Hindi", localisedName = "हिन्दी", systemLanguage = "hi", localisationFlag = "Hindi", languageCode = "hi-IN" },
        };
        m.RecompilePlatformAssets();
        m.SetLanguage(0, false);
        return m;
    }

    [Fact]
    public void ThePageMakesANamedButtonALanguageAndDisablesTheCurrentOne()
    {
        host.Step();
        var m = Manager();
        // A button needs a collider, which the page turns off for the current language, and a
        // label below it to take the language's own name.
        var template = GameObject.CreateTemplate("Button");
        template.AddComponent<UIBoxCollider>();
        template.AddComponent<ChangeLanguage>();
        var labelObj = GameObject.CreateTemplate("Label");
        labelObj.transform.SetParent(template.transform, false);
        labelObj.AddComponent<UILabel>();
        var page = new GameObject("Page").AddComponent<GuiLanguageSelect>();
        page.languageButtonPrefab = template;
        page.buttonParent = page.transform;
        page.GenerateButtons();
        // The name starts with the language's index in two digits, followed by its plain name.
        Assert.Equal(new[] { "00 English", "01 Arabic", "02 Hindi" }, Array.ConvertAll(page.buttonList, b => b.gameObject.name));
        // Shaped when drawn: the own names go in as stored, the Hindi vowel sign not moved.
        Assert.Equal("हिन्दी", page.buttonList[2].GetComponentInChildren<UILabel>()!.text);
        Assert.Equal(new[] { false, true, true }, Array.ConvertAll(page.buttonList, b => b.GetComponent<UIBoxCollider>()!.enabled));
        // Generating again must replace the buttons and not add to them. The step lets the old
        // ones go before the children are counted: 3, not 6.
        page.GenerateButtons();
        host.Step();
        Assert.Equal(3, page.transform.ChildCount);
    }

    [Fact]
    public void AButtonFadesToBlackThenSwitchesAndStoresTheChoice()
    {
        var m = Manager();
        var button = new GameObject("Arabic").AddComponent<ChangeLanguage>();
        button.languageToSet = 1;
        host.Step();
        button.OnClick();
        // After 0.1 s the screen is still fading out, so the language must not have changed yet.
        // By 0.5 s the switch is done.
        host.RunSeconds(0.1f);
        Assert.Equal("English", m.currentLanguage!.name);
        host.RunSeconds(0.4f);
        Assert.Equal("Arabic", m.currentLanguage!.name);
        Assert.Equal("Arabic", Prefs.GetString(LocalisationManager.ChosenLanguagePref));
        var back = new GameObject("System").AddComponent<ChangeLanguage>();
        // With detect set the button returns to the system's language, and the stored choice is
        // removed with it.
        back.detect = true;
        back.OnClick();
        host.RunSeconds(0.5f);
        Assert.Equal("English", m.currentLanguage!.name);
        Assert.False(Prefs.HasKey(LocalisationManager.ChosenLanguagePref));
    }

    [Fact]
    public void ThePauseScreensPageOffersEveryLanguageAndFollowsTheSwitch()
    {
        // A static flag: cleared here so that this GUI spawns its own screens, and again in the
        // finally block for the next test.
        GUIManager.screensSpawned = false;
        var m = Manager();
        host.Step();
        var gui = GuiSpawn.Gui("templates/ui/screens/PauseScreen");
        Sandrift.Core.GameStateManager.currentGameState = Sandrift.Core.GameState.Pause;
        try
        {
            var screen = gui.screenPrefabs[0].instance!.GetComponent<GuiScreen>()!;
            gui.ShowScreen(screen, true, 0f, 0f);
            host.RunSeconds(0.5f);
            var page = screen.GetComponentInChildren<GuiLanguageSelect>()!;
            Assert.Equal(new[] { "English", "العربية", "हिन्दी" }, Array.ConvertAll(page.buttonList, b => b.label!.text));
            // Buttons must hold the shared references and not a particular atlas or font, or a
            // later switch of language or resolution would pass them by.
            Assert.All(page.buttonList, b => Assert.Same(AtlasSwitcher.Reference("Menu"), b.GetComponent<UISprite>()!.atlas));
            Assert.All(page.buttonList, b => Assert.Same(AtlasSwitcher.globalFontReference, b.label!.font));
            Assert.Equal(new[] { false, true, true }, Array.ConvertAll(page.buttonList, b => b.buttonCollider!.enabled));

            page.buttonList[2].OnClick();
            // Long enough for the fade and the switch behind it. The screen stays open throughout,
            // so its labels and buttons must update in place.
            host.RunSeconds(1.5f);
            Assert.Equal("Hindi", m.currentLanguage!.name);
            Assert.Equal("रुका हुआ", screen.transform.Find("Sidebar/Buttons/Title")!.GetComponent<UILabel>()!.text);
            Assert.Equal(new[] { true, true, false }, Array.ConvertAll(page.buttonList, b => b.buttonCollider!.enabled));
            // The look follows: the current language's button shows the disabled colour.
            var look = page.buttonList[2].GetComponent<UIButton>()!;
            Assert.Equal(look.disabledColor, page.buttonList[2].GetComponent<UISprite>()!.color);
            // Comparing another button shows that the disabled colour marks the current language
            // and is not simply the colour of them all.
            Assert.NotEqual(look.disabledColor, page.buttonList[1].GetComponent<UISprite>()!.color);
        }
        finally
        {
            Sandrift.Core.GameStateManager.currentGameState = Sandrift.Core.GameState.None;
            GUIManager.screensSpawned = false;
        }
    }

    [Fact]
    public void StatisticRowsReadFromTheRightPutTheValueAtTheLeftAndComeBackForLeftToRight()
    {
        GUIManager.screensSpawned = false;
        var m = Manager();
        host.Step();
        var gui = GuiSpawn.Gui("templates/ui/screens/PauseScreen");
        Sandrift.Core.GameStateManager.currentGameState = Sandrift.Core.GameState.Menu;
        try
        {
            var screen = gui.screenPrefabs[0].instance!.GetComponent<GuiScreen>()!;
            gui.ShowScreen(screen, true, 0f, 0f);
            host.RunSeconds(0.5f);
            var menu = screen.GetComponent<GuiPauseMenu>()!;
            // The rows are laid out for the language current at the call, so the test calls this
            // again after each switch.
            menu.UpdateStatList();
            var row = menu.stats.rows[0];
            // X is the left edge of a world rectangle and Z the right. Both English edges are kept
            // as the reference for the two later layouts.
            var (labelLeft, valueRight) = (row.label!.WorldRect.X, row.subLabel!.WorldRect.Z);
            // The two columns must lie well apart, or the mirrored positions would hardly differ
            // from these.
            Assert.True(valueRight - labelLeft > 400f, "English: the label at the left, the value at the right");

            m.SetLanguage(1, false);
            menu.UpdateStatList();
            // Mirrored: the value starts where the label started and the label ends where the value ended.
            Assert.Equal(labelLeft, row.subLabel.WorldRect.X, 1);
            Assert.Equal(valueRight, row.label.WorldRect.Z, 1);
            Assert.Equal(UILabelAlignment.Left, row.subLabel.alignment);

            // Going back must restore the first layout exactly; a mirroring that built on the
            // previous state would fail here.
            m.SetLanguage(0, false);
            menu.UpdateStatList();
            Assert.Equal(labelLeft, row.label.WorldRect.X, 1);
            Assert.Equal(valueRight, row.subLabel.WorldRect.Z, 1);
            Assert.Equal(UILabelAlignment.Right, row.subLabel.alignment);
        }
        finally
        {
            Sandrift.Core.GameStateManager.currentGameState = Sandrift.Core.GameState.None;
            GUIManager.screensSpawned = false;
        }
    }

    [Fact]
    public void AnExtendedLabelWithNoKeyTakesItsTextAsTheKeyAndWrapsIt()
    {
        // The label has no key of its own, so its text "dialog_dismiss_ok" is looked up and gives
        // "OK". The wrap string then puts that in place of {0}, which makes "<OK>".
        Localization.LoadCSV("KEY,English\ndialog_dismiss_ok,OK\n", "test");
        var go = GameObject.CreateTemplate("Ok");
        go.AddComponent<UILabel>().text = "dialog_dismiss_ok";
        go.AddComponent<UILocalizeExtended>().wrapString = "<{0}>";
        // Text and wrap string are set on the template, so both are there when the component
        // wakes.
        Sandrift.Engine.Engine.Materialize(go);
        host.Step();
        Assert.Equal("<OK>", go.GetComponent<UILabel>()!.text);
    }
}
