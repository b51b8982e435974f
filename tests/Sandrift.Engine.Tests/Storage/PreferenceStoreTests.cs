/*
 * Checks PreferenceStore against real files in a TempFolder that goes away with the test. The
 * usual path is to open a store, set values, save, and open a second store on the same path, so
 * that the values asserted come from disk and not from memory. The tests cover keys and values
 * surviving that trip, the type kept with a value, recovery from damaged files and saves that are
 * cut short. Where log lines are checked, Log.Capture starts before the call that logs.
 */
using Sandrift.Engine.Storage;

namespace Sandrift.Engine.Tests.Storage;

public class PreferenceStoreRoundTripTests
{
    /// <summary>
    /// The keys carry what a JSON writer has to escape or encode: quotes, a backslash, control
    /// characters, non-ASCII text and surrogate pairs. The empty string counts as a key too.
    /// </summary>
    static readonly string[] OddKeys =
    {
        "Save.StatProfile", "Save.StatProfile.coins", "Audio.musicVolume", "chosenLanguage",
        "", " ", "with space", "quote\" and back\\slash", "line\nbreak\ttab\0nul",
        "{0}.{1}", "ünïcødé ключ 鍵", "emoji 🏄‍♀️", "<script>&amp;",
    };

    [Fact]
    public void EveryTypeAndOddKeySurvivesSaveAndReopen()
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.json");
        var store = PreferenceStore.Open(path);
        foreach (var key in OddKeys)
        {
            // The suffix gives each type its own entry, because a key holds one value whatever its
            // type. Subtracting 7 spreads the ints around zero: "" stores -7, "{0}.{1}" stores 0
            // and "Save.StatProfile" stores 9.
            store.SetInt(key + "#i", key.Length - 7);
            store.SetFloat(key + "#f", key.Length * 0.1f);
            store.SetString(key + "#s", "value of " + key);
        }
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetString("empty", "");
        Assert.True(store.Save());

        var back = PreferenceStore.Open(path);
        // Thirteen odd keys with three entries each, plus min, max and empty, make 42. A lower
        // count would mean that two keys had collapsed into one.
        Assert.Equal(OddKeys.Length * 3 + 3, back.Count);
        foreach (var key in OddKeys)
        {
            // The defaults passed here differ from the stored values, so a lost key fails instead
            // of passing by luck.
            Assert.Equal(key.Length - 7, back.GetInt(key + "#i", 12345));
            Assert.Equal(key.Length * 0.1f, back.GetFloat(key + "#f", -1f));
            Assert.Equal("value of " + key, back.GetString(key + "#s", "missing"));
        }
        Assert.Equal(int.MinValue, back.GetInt("min"));
        Assert.Equal(int.MaxValue, back.GetInt("max"));
        // HasKey and a non-empty default together show that an empty string is a stored value and
        // is not treated as a missing key.
        Assert.True(back.HasKey("empty"));
        Assert.Equal("", back.GetString("empty", "default"));
        Assert.False(back.IsDirty);
    }

    /// <summary>
    /// Bits are compared because float equality calls -0 and 0 equal and would miss a lost sign.
    /// NaN and the infinities are here because JSON has no number literal for them. The literal
    /// 16777217 is already rounded to 16777216 by the compiler, so that is the value which has to
    /// return.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(-0f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(-1.17549435E-38f)]
    [InlineData(16777217f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void FloatsComeBackBitForBit(float value)
    {
        using var dir = new TempFolder();
        var store = PreferenceStore.Open(dir.File("prefs.json"));
        store.SetFloat("k", value);
        Assert.True(store.Save());

        float back = PreferenceStore.Open(dir.File("prefs.json")).GetFloat("k", 42f);
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back));
    }

    /// <summary>
    /// The second save has to replace the file's content, not merge into it: three keys were on
    /// disk, and after DeleteAll and one SetInt only that one may come back. Deleting an unknown
    /// key must pass quietly.
    /// </summary>
    [Fact]
    public void DeletionsAreSavedToo()
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.json");
        var store = PreferenceStore.Open(path);
        store.SetInt("Gdpr.IsGdprApplicable", 1);
        store.SetInt("LaunchCount", 3);
        store.SetString("chosenLanguage", "fr");
        store.Save();

        store.DeleteAll();
        store.SetInt("Gdpr.IsGdprApplicable", 1);
        store.DeleteKey("never there");
        store.Save();

        var keys = new List<string>();
        PreferenceStore.Open(path).CopyKeys(keys);
        Assert.Equal(new[] { "Gdpr.IsGdprApplicable" }, keys);
    }

    /// <summary>
    /// Opening a path whose parent folders do not exist succeeds with no entries. Save then has to
    /// create both "nested" and "deeper" before it can write.
    /// </summary>
    [Fact]
    public void MissingFileStartsEmptyAndCreatesItsFolderOnSave()
    {
        using var dir = new TempFolder();
        string path = Path.Combine(dir.Dir, "nested", "deeper", "prefs.json");
        var store = PreferenceStore.Open(path);
        Assert.Equal(0, store.Count);
        Assert.False(store.HasKey("Save.StatProfile"));

        store.SetInt("Save.StatProfile", 1);
        Assert.True(store.Save());
        Assert.Equal(1, PreferenceStore.Open(path).GetInt("Save.StatProfile"));
    }
}

public class PreferenceStoreTypeTests
{
    /// <summary>
    /// Selects which setter Put calls and which getter AssertDefault calls, so one theory can pair
    /// the types.
    /// </summary>
    public enum Kind { Int, Float, String }

    /// <summary>
    /// The six cases are all the ordered pairs of two different types. The check runs once in
    /// memory and once after reopening, since the type could be lost at either stage.
    /// </summary>
    [Theory]
    [InlineData(Kind.Float, Kind.Int)]
    [InlineData(Kind.String, Kind.Int)]
    [InlineData(Kind.Int, Kind.Float)]
    [InlineData(Kind.String, Kind.Float)]
    [InlineData(Kind.Int, Kind.String)]
    [InlineData(Kind.Float, Kind.String)]
    public void ReadingAsAnotherTypeAnswersTheDefault(Kind stored, Kind asked)
    {
        using var dir = new TempFolder();
        var store = PreferenceStore.Open(dir.File("prefs.json"));
        Put(store, "k", stored);
        AssertDefault(store, "k", asked);

        // The type is part of what is stored, not a guess from the text on the way back.
        store.Save();
        var back = PreferenceStore.Open(dir.File("prefs.json"));
        Assert.True(back.HasKey("k"));
        AssertDefault(back, "k", asked);
    }

    /// <summary>
    /// One key has one slot across the types. After SetInt the float 0.5 is gone, so GetFloat
    /// answers its default of -1 and Count stays 1.
    /// </summary>
    [Fact]
    public void SettingAnotherTypeReplacesTheValue()
    {
        var store = new PreferenceStore();
        store.SetFloat("Audio.musicVolume", 0.5f);
        store.SetInt("Audio.musicVolume", 1);
        Assert.Equal(1, store.GetInt("Audio.musicVolume"));
        Assert.Equal(-1f, store.GetFloat("Audio.musicVolume", -1f));
        Assert.Equal(1, store.Count);
    }

    /// <summary>
    /// NaN is not equal to itself under ==, so a store comparing that way would turn dirty each
    /// time the same NaN is set. Going from int 1 to float 1 does count as a change, because the
    /// type is part of the value.
    /// </summary>
    [Fact]
    public void OnlyRealChangesMakeTheStoreDirty()
    {
        using var dir = new TempFolder();
        var store = PreferenceStore.Open(dir.File("prefs.json"));
        store.SetInt("a", 1);
        store.SetFloat("nan", float.NaN);
        store.Save();

        store.SetInt("a", 1);
        store.SetFloat("nan", float.NaN);
        store.DeleteKey("absent");
        Assert.False(store.IsDirty);

        store.SetFloat("a", 1f);
        Assert.True(store.IsDirty);
    }

    /// <summary>
    /// The values 3, 3f and "3" would convert into one another easily, so a getter that converted
    /// would return 3 and be caught by AssertDefault.
    /// </summary>
    static void Put(PreferenceStore store, string key, Kind kind)
    {
        switch (kind)
        {
            case Kind.Int: store.SetInt(key, 3); break;
            case Kind.Float: store.SetFloat(key, 3f); break;
            default: store.SetString(key, "3"); break;
        }
    }

    /// <summary>
    /// The defaults -9 and "none" differ from what Put stores, so they can only come back when the
    /// getter refused the stored type.
    /// </summary>
    static void AssertDefault(PreferenceStore store, string key, Kind kind)
    {
        switch (kind)
        {
            case Kind.Int: Assert.Equal(-9, store.GetInt(key, -9)); break;
            case Kind.Float: Assert.Equal(-9f, store.GetFloat(key, -9f)); break;
            default: Assert.Equal("none", store.GetString(key, "none")); break;
        }
    }
}

public class PreferenceStoreDamageTests
{
    /// <summary>
    /// Each case pairs file content with a phrase the error message must contain. The first three
    /// are not JSON documents at all; the others parse, but have the wrong shape at the top level
    /// or inside a section.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("{\"ints\": {\"LaunchCount\": 4", "not valid JSON")]
    [InlineData("\u0000\u0001garbage", "not valid JSON")]
    [InlineData("[1, 2, 3]", "top level is an array")]
    [InlineData("{\"ints\": [1, 2]}", "\"ints\" is an array")]
    [InlineData("{\"strings\": \"chosenLanguage\"}", "\"strings\" is a string")]
    public void ACorruptFileIsKeptAsideAndDefaultsLoad(string content, string reason)
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.json");
        File.WriteAllText(path, content);

        using var log = Log.Capture();
        var store = PreferenceStore.Open(path);

        Assert.Equal(0, store.Count);
        Assert.Equal(7, store.GetInt("LaunchCount", 7));
        // Exactly one error is expected, and it has to name the file, the reason and, further
        // down, the name the damaged file was given.
        var entry = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(path, entry.Message);
        Assert.Contains(reason, entry.Message);

        var names = dir.Names();
        // A single name in the folder shows that the damaged file was moved and not copied:
        // prefs.json does not exist again until the next save.
        string aside = Assert.Single(names);
        Assert.Matches(@"^prefs\.json\.corrupt-\d{8}-\d{6}$", aside);
        Assert.Equal(content, File.ReadAllText(dir.File(aside)));
        Assert.Contains(aside, entry.Message);

        // The next save writes a clean file and leaves the damaged one where it was put.
        store.SetInt("LaunchCount", 1);
        Assert.True(store.Save());
        Assert.Equal(1, PreferenceStore.Open(path).GetInt("LaunchCount"));
        Assert.Equal(content, File.ReadAllText(dir.File(aside)));
    }

    /// <summary>
    /// The name of a kept file is built from digits that can be equal for two quick failures, so
    /// the second must get a different name. The names are not predictable here, so the test
    /// compares the sorted contents.
    /// </summary>
    [Fact]
    public void ASecondCorruptionInTheSameSecondDoesNotOverwriteTheFirst()
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.json");
        File.WriteAllText(path, "first");
        PreferenceStore.Open(path);
        File.WriteAllText(path, "second");
        PreferenceStore.Open(path);

        var contents = dir.Names().Select(n => File.ReadAllText(dir.File(n))).OrderBy(c => c).ToArray();
        Assert.Equal(new[] { "first", "second" }, contents);
    }

    /// <summary>
    /// The comment and the trailing commas are tolerated; only single values are refused. 1.5 is
    /// not whole, 3000000000 is above int.MaxValue (2147483647), and the rest have the wrong JSON
    /// type. Three good values remain, one in each section, and the unknown section "extra" gives
    /// just a warning.
    /// </summary>
    [Fact]
    public void BadValuesAreSkippedOneByOneAndTheOriginalIsKept()
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.json");
        const string handEdited = """
            // edited by hand
            {
              "ints": { "LaunchCount": 5, "half": 1.5, "huge": 3000000000, "text": "7", },
              "floats": { "Audio.soundVolume": 0.25, "flag": true },
              "strings": { "chosenLanguage": "de", "PlayerEmail": 12 },
              "extra": 1,
            }
            """;
        File.WriteAllText(path, handEdited);

        using var log = Log.Capture();
        var store = PreferenceStore.Open(path);

        Assert.Equal(5, store.GetInt("LaunchCount"));
        Assert.Equal(0.25f, store.GetFloat("Audio.soundVolume"));
        Assert.Equal("de", store.GetString("chosenLanguage"));
        Assert.Equal(3, store.Count);
        foreach (var bad in new[] { "\"half\"", "\"huge\"", "\"text\"", "\"flag\"", "\"PlayerEmail\"" })
            Assert.True(log.Contains(bad, LogLevel.Error), $"no error line names {bad}");
        Assert.True(log.Contains("\"extra\"", LogLevel.Warning));

        string copy = Assert.Single(dir.Names(), n => n.StartsWith("prefs.json.corrupt-", StringComparison.Ordinal));
        Assert.Equal(handEdited, File.ReadAllText(dir.File(copy)));
        // Memory now differs from the file as it was read, so the store is dirty straight after
        // opening and a later Save has something to write.
        Assert.True(store.IsDirty);
    }
}

public class PreferenceStoreAtomicSaveTests
{
    /// <summary>
    /// Save writes a temp file and then puts it in place of the real one. The beforeReplace hook
    /// runs between those steps, and its exception stands for a crash there. Save must catch it,
    /// log it, return false and leave the old content of 100 and "en" readable.
    /// </summary>
    [Fact]
    public void ASaveInterruptedBeforeTheRenameLeavesThePreviousFileWhole()
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.json");
        var store = PreferenceStore.Open(path);
        store.SetInt("Save.StatProfile.coins", 100);
        store.SetString("chosenLanguage", "en");
        Assert.True(store.Save());
        string before = File.ReadAllText(path);

        store.SetInt("Save.StatProfile.coins", 250);
        store.DeleteKey("chosenLanguage");
        string? writtenTemp = null;
        store.beforeReplace = temp =>
        {
            writtenTemp = temp;
            Assert.Contains("250", File.ReadAllText(temp));
            throw new IOException("power cut");
        };

        using var log = Log.Capture();
        Assert.False(store.Save());
        Assert.True(log.Contains("power cut", LogLevel.Error));
        Assert.True(log.Contains(path, LogLevel.Error));

        // The temp file has to be in the same folder, because a rename can only swap files in one
        // step within a single file system. If the hook had not run, writtenTemp would be null and
        // this would fail.
        Assert.Equal(Path.GetDirectoryName(path), Path.GetDirectoryName(writtenTemp));
        Assert.Equal(before, File.ReadAllText(path));
        var reread = PreferenceStore.Open(path);
        Assert.Equal(100, reread.GetInt("Save.StatProfile.coins"));
        Assert.Equal("en", reread.GetString("chosenLanguage"));
        // The failed save also has to remove its own temp file.
        Assert.Equal(new[] { "prefs.json" }, dir.Names());

        // Nothing was lost in memory either: once the disk behaves, the same store saves.
        Assert.True(store.IsDirty);
        store.beforeReplace = null;
        Assert.True(store.Save());
        Assert.Equal(250, PreferenceStore.Open(path).GetInt("Save.StatProfile.coins"));
    }

    /// <summary>
    /// Half-written JSON is placed at the store's own temp path. Opening must not read it, hence no
    /// error in the log, and the next save has to overwrite it and leave only prefs.json behind.
    /// </summary>
    [Fact]
    public void ATempFileLeftByACrashIsIgnoredAndReplaced()
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.json");
        var first = PreferenceStore.Open(path);
        first.SetFloat("Audio.musicVolume", 0.75f);
        first.Save();
        File.WriteAllText(first.TempPath!, "{\"floats\": {\"Audio.musicVo");

        using var log = Log.Capture();
        var store = PreferenceStore.Open(path);
        Assert.Equal(0.75f, store.GetFloat("Audio.musicVolume"));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);

        store.SetFloat("Audio.musicVolume", 0.5f);
        Assert.True(store.Save());
        Assert.Equal(0.5f, PreferenceStore.Open(path).GetFloat("Audio.musicVolume"));
        Assert.Equal(new[] { "prefs.json" }, dir.Names());
    }
}
