namespace Sandrift.Engine.Storage;

/// <summary>
/// Where the game keeps the player's files: settings in the configuration folder, everything
/// else it writes (log, records, local service stand-ins) in the data folder. Both can be moved
/// by environment variables so that tests and CI never touch a real player's files.
/// </summary>
public static class UserPaths
{
    /// <summary>Environment variable that replaces the configuration folder.</summary>
    public const string ConfigDirVariable = "SANDRIFT_CONFIG_DIR";

    /// <summary>Environment variable that replaces the data folder.</summary>
    public const string DataDirVariable = "SANDRIFT_DATA_DIR";

    /// <summary>Environment variable that names the preference file itself.</summary>
    public const string PrefsVariable = "SANDRIFT_PREFS";

    /// <summary>The preference file's name inside the configuration folder.</summary>
    public const string PrefsFileName = "prefs.json";

    const string AppFolder = "sandrift";

    /// <summary>The configuration folder (not created by reading this).</summary>
    public static string ConfigDir => ResolveConfigDir(Environment.GetEnvironmentVariable, Home, OperatingSystem.IsWindows());

    /// <summary>The data folder (not created by reading this).</summary>
    public static string DataDir => ResolveDataDir(Environment.GetEnvironmentVariable, Home, OperatingSystem.IsWindows(), chosenPrefsFile);

    static string? chosenPrefsFile;

    /// <summary>
    /// The preference file the host was told to use (the desktop's <c>--prefs</c>), or none. Outside
    /// the configuration folder it moves the data folder beside it, unless <c>SANDRIFT_DATA_DIR</c>
    /// names one. Set it before anything opens a file in the data folder.
    /// </summary>
    public static void ChoosePrefsFile(string? path) => chosenPrefsFile = path;

    /// <summary>The preference file: <c>SANDRIFT_PREFS</c> when set, else prefs.json in <see cref="ConfigDir"/>.</summary>
    public static string PrefsPath => ResolvePrefsPath(Environment.GetEnvironmentVariable, Home, OperatingSystem.IsWindows());

    /// <summary>A path inside the data folder, e.g. <c>DataFile("records.json")</c>.</summary>
    public static string DataFile(string name) => Path.Combine(DataDir, name);

    /// <summary>Creates <paramref name="dir"/> if needed; false (with a log line) when it cannot be made.</summary>
    public static bool EnsureDirectory(string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"[UserPaths] Cannot create folder {dir}: {e.Message}");
            return false;
        }
    }

    static string Home
    {
        get
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? "";
            // With no home at all (a stripped service account) the working folder is the
            // only place left that is plausibly ours.
            return string.IsNullOrEmpty(home) ? Environment.CurrentDirectory : home;
        }
    }

    internal static string ResolveConfigDir(Func<string, string?> env, string home, bool windows) =>
        Resolve(env, ConfigDirVariable, "XDG_CONFIG_HOME", Path.Combine(home, ".config"), "APPDATA", home, windows);

    internal static string ResolveDataDir(Func<string, string?> env, string home, bool windows, string? chosenPrefs = null)
    {
        string? forced = env(DataDirVariable);
        if (string.IsNullOrWhiteSpace(forced) && !string.IsNullOrWhiteSpace(chosenPrefs))
        {
            // A file outside the configuration folder is a profile of its own; its saved games and
            // sign-in must not be another profile's.
            string? folder = Path.GetDirectoryName(Path.GetFullPath(chosenPrefs));
            if (!string.IsNullOrEmpty(folder) && !SameFolder(folder, ResolveConfigDir(env, home, windows))) return folder;
        }
        return Resolve(env, DataDirVariable, "XDG_DATA_HOME", Path.Combine(home, ".local", "share"), "LOCALAPPDATA", home, windows);
    }

    static bool SameFolder(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(a), Path.TrimEndingDirectorySeparator(b),
                      OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);

    internal static string ResolvePrefsPath(Func<string, string?> env, string home, bool windows)
    {
        string? explicitPath = env(PrefsVariable);
        if (!string.IsNullOrWhiteSpace(explicitPath)) return Path.GetFullPath(explicitPath);
        return Path.Combine(ResolveConfigDir(env, home, windows), PrefsFileName);
    }

    static string Resolve(Func<string, string?> env, string overrideVariable, string xdgVariable, string xdgFallback,
                          string windowsVariable, string home, bool windows)
    {
        string? forced = env(overrideVariable);
        if (!string.IsNullOrWhiteSpace(forced)) return Path.GetFullPath(forced);

        if (windows)
        {
            string? root = env(windowsVariable);
            return Path.Combine(string.IsNullOrEmpty(root) ? home : root, "Sandrift");
        }

        // The XDG rules say a relative value is invalid and must be ignored.
        string? xdg = env(xdgVariable);
        string baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : xdgFallback;
        return Path.Combine(baseDir, AppFolder);
    }
}
