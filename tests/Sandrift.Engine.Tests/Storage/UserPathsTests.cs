/*
 * Checks how the folders and the preference file are located, and how the static Prefs facade
 * opens, switches and closes its store. The UserPaths tests pass in a lookup function, a home
 * folder and a platform flag, so they do not depend on the machine's real settings. The facade
 * tests do change process-wide state, namely the environment variable and the current store, and
 * Dispose puts both into a known state after each test.
 */
using Sandrift.Engine.Storage;

namespace Sandrift.Engine.Tests.Storage;

public class UserPathsTests
{
    const string Home = "/home/player";

    // An environment written as "NAME=value;NAME=value".
    static Func<string, string?> Env(string environment)
    {
        // Splitting each pair into at most two parts keeps "NAME=" as a variable set to an empty
        // string, while a name that is not listed answers null. The cases need both, since an
        // empty or blank override has to fall through like an unset one.
        var vars = environment.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('=', 2))
            .ToDictionary(p => p[0], p => p[1]);
        return name => vars.TryGetValue(name, out var v) ? v : null;
    }

    // Each case: environment as "NAME=value;NAME=value", then the expected config, data and prefs paths.
    [Theory]
    [InlineData("", "/home/player/.config/sandrift", "/home/player/.local/share/sandrift", "/home/player/.config/sandrift/prefs.json")]
    [InlineData("XDG_CONFIG_HOME=/xdg/c;XDG_DATA_HOME=/xdg/d", "/xdg/c/sandrift", "/xdg/d/sandrift", "/xdg/c/sandrift/prefs.json")]
    [InlineData("XDG_CONFIG_HOME=relative/c;XDG_DATA_HOME=", "/home/player/.config/sandrift", "/home/player/.local/share/sandrift", "/home/player/.config/sandrift/prefs.json")]
    [InlineData("XDG_CONFIG_HOME=/xdg/c;SANDRIFT_CONFIG_DIR=/ci/cfg;SANDRIFT_DATA_DIR=/ci/data", "/ci/cfg", "/ci/data", "/ci/cfg/prefs.json")]
    [InlineData("SANDRIFT_CONFIG_DIR=/ci/cfg;SANDRIFT_PREFS=/elsewhere/p.json", "/ci/cfg", "/home/player/.local/share/sandrift", "/elsewhere/p.json")]
    [InlineData("SANDRIFT_CONFIG_DIR=  ;SANDRIFT_PREFS=", "/home/player/.config/sandrift", "/home/player/.local/share/sandrift", "/home/player/.config/sandrift/prefs.json")]
    public void FoldersFollowOverridesThenXdgThenHome(string environment, string config, string data, string prefs)
    {
        // The expected paths are rooted with a forward slash and no drive, which Windows does not
        // treat as fully qualified, so the cases are passed over there.
        if (OperatingSystem.IsWindows()) return;
        var env = Env(environment);

        Assert.Equal(config, UserPaths.ResolveConfigDir(env, Home, windows: false));
        Assert.Equal(data, UserPaths.ResolveDataDir(env, Home, windows: false));
        Assert.Equal(prefs, UserPaths.ResolvePrefsPath(env, Home, windows: false));
    }

    // A preference file chosen on the command line is a profile of its own: the files the game
    // writes (saved games, the game service's state, the log) go beside it, unless the data folder
    // is named outright or the file is the usual one in the configuration folder.
    [Theory]
    [InlineData("/profiles/ret/prefs.json", "", "/profiles/ret")]
    [InlineData("/profiles/ret/prefs.json", "SANDRIFT_DATA_DIR=/ci/data", "/ci/data")]
    [InlineData("/home/player/.config/sandrift/prefs.json", "", "/home/player/.local/share/sandrift")]
    [InlineData("/xdg/c/sandrift/other.json", "XDG_CONFIG_HOME=/xdg/c;XDG_DATA_HOME=/xdg/d", "/xdg/d/sandrift")]
    public void TheDataFolderFollowsAPreferenceFileChosenOnTheCommandLine(string chosen, string environment, string data)
    {
        if (OperatingSystem.IsWindows()) return;
        var env = Env(environment);
        // In the last case other.json is not the usual name but lies in the resolved configuration
        // folder, so the data folder stays at the XDG location.
        Assert.Equal(data, UserPaths.ResolveDataDir(env, Home, windows: false, chosen));
    }

    /// <summary>
    /// The expected value is computed with GetFullPath on the running system, so this test needs no
    /// Windows exception.
    /// </summary>
    [Fact]
    public void ARelativeOverrideIsAnchoredAtTheWorkingFolder()
    {
        Func<string, string?> env = name => name == UserPaths.DataDirVariable ? "out/data" : null;
        Assert.Equal(Path.GetFullPath("out/data"), UserPaths.ResolveDataDir(env, Home, windows: false));
    }
}

public class PrefsFacadeTests : IDisposable
{
    readonly TempFolder dir = new();
    /// <summary>
    /// Read when the instance is created, before a test body can change the variable. Null means it
    /// was not set, and restoring null removes it again.
    /// </summary>
    readonly string? savedPrefsVariable = Environment.GetEnvironmentVariable(UserPaths.PrefsVariable);

    public void Dispose()
    {
        // The facade is moved off its file before the folder holding that file is deleted.
        Prefs.OpenInMemory();
        Environment.SetEnvironmentVariable(UserPaths.PrefsVariable, savedPrefsVariable);
        dir.Dispose();
    }

    [Fact]
    public void FirstUseOpensTheFileNamedByTheEnvironment()
    {
        string path = dir.File("from-env.json");
        Environment.SetEnvironmentVariable(UserPaths.PrefsVariable, path);
        // Closing drops the current store, so the SetInt below counts as a first use and reads the
        // variable, which therefore has to be set by now.
        Prefs.Close();

        Prefs.SetInt("LaunchCount", 2);
        Assert.True(Prefs.Save());
        Assert.Equal(path, Prefs.Store.FilePath);
        Assert.Equal(2, PreferenceStore.Open(path).GetInt("LaunchCount"));
    }

    /// <summary>
    /// No test line calls Save: Open(b) has to write the pending value to a.json, and Close has to
    /// do the same for b.json. The two stores share nothing, so the language is absent after the
    /// switch.
    /// </summary>
    [Fact]
    public void OpeningAnotherFileSavesWhatThePreviousOneHadPending()
    {
        string a = dir.File("a.json"), b = dir.File("b.json");
        Prefs.Open(a);
        Prefs.SetString("chosenLanguage", "ja");

        Prefs.Open(b);
        Assert.False(Prefs.HasKey("chosenLanguage"));
        Assert.Equal("ja", PreferenceStore.Open(a).GetString("chosenLanguage"));

        Prefs.SetFloat("Audio.soundVolume", 0.3f);
        Prefs.Close();
        Assert.Equal(0.3f, PreferenceStore.Open(b).GetFloat("Audio.soundVolume"));
    }

    /// <summary>
    /// ResetWorld leaves the facade on a store without a path. Unlike Open and Close it discards
    /// pending values, and the missing file proves that nothing was written.
    /// </summary>
    [Fact]
    public void ClearingTheWorldDropsUnsavedValuesWithoutWritingThem()
    {
        string path = dir.File("prefs.json");
        Prefs.Open(path);
        Prefs.SetInt("Save.StatProfile", 1);

        Engine.ResetWorld();

        Assert.False(Prefs.HasKey("Save.StatProfile"));
        Assert.Null(Prefs.Store.FilePath);
        Assert.False(File.Exists(path));
    }
}
