namespace Sandrift.Engine;

/// <summary>The running program: play state, quit and pause notifications, and platform settings.</summary>
public static class Application
{
    /// <summary>True while the frame loop runs.</summary>
    public static bool IsPlaying { get; internal set; }

    /// <summary>There is no editor: always false.</summary>
    public static bool IsEditor => false;

    /// <summary>True once <see cref="Quit"/> was called; the host ends the loop.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>True while the application is in the background (minimised or without focus).</summary>
    public static bool IsPaused { get; private set; }

    /// <summary>Minutes before the screen may sleep; <see cref="NeverSleep"/> keeps it awake.</summary>
    public static int SleepTimeout { get; set; } = SystemSetting;

    public const int NeverSleep = -1;
    public const int SystemSetting = -2;

    /// <summary>Frames per second the host aims for; -1 for the platform default.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>Folder for the player's data files: the data folder unless the host sets another.</summary>
    public static string PersistentDataPath
    {
        get => persistentDataPath ?? Storage.UserPaths.DataDir;
        set => persistentDataPath = value;
    }

    static string? persistentDataPath;

    /// <summary>
    /// The application's package identifier (a project setting, "identifier" in
    /// assets/settings/application.json): the attribution service and the store link read it.
    /// </summary>
    public static string identifier
    {
        get => appIdentifier ??= ReadIdentifier();
        set => appIdentifier = value;
    }

    /// <summary>Used when the project setting is missing or unreadable.</summary>
    public const string DefaultIdentifier = "sandrift.unconfigured";

    static string? appIdentifier;

    static string ReadIdentifier()
    {
        const string file = "settings/application.json";
        string? path = Physics.SettingsJson.Find(file);
        if (path == null)
        {
            Log.Warning($"[Application] assets/{file} not found; identifier {DefaultIdentifier}");
            return DefaultIdentifier;
        }
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path), Physics.SettingsJson.Options);
            if (doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object
                && doc.RootElement.TryGetProperty("identifier", out var value)
                && value.ValueKind == System.Text.Json.JsonValueKind.String
                && !string.IsNullOrWhiteSpace(value.GetString()))
                return value.GetString()!;
            Log.Error($"[Application] assets/{file} $.identifier: expected a text; identifier {DefaultIdentifier}");
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or IOException)
        {
            Log.Error($"[Application] assets/{file}: {e.Message}; identifier {DefaultIdentifier}");
        }
        return DefaultIdentifier;
    }

    /// <summary>Raised when the application goes to the background (true) or returns (false).</summary>
    public static event Action<bool>? Paused;

    /// <summary>Raised once when the application is about to quit.</summary>
    public static event Action? Quitting;

    public static void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        if (Quitting != null)
            foreach (var d in Quitting.GetInvocationList()) Notify(d, null);
        World.BroadcastQuit();
    }

    /// <summary>Called by the host when the window is minimised or loses focus, and when it comes back.</summary>
    public static void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        if (Paused != null)
            foreach (var d in Paused.GetInvocationList()) Notify(d, paused);
        World.BroadcastPause(paused);
    }

    // One failing listener must not keep the others (saving settings, say) from hearing about a quit or pause.
    static void Notify(Delegate listener, bool? paused)
    {
        try
        {
            if (paused is bool p) ((Action<bool>)listener)(p);
            else ((Action)listener)();
        }
        catch (Exception e)
        {
            Log.Error($"[Application] a {(paused.HasValue ? "pause" : "quit")} listener failed: {e}");
        }
    }

    internal static void Reset()
    {
        QuitRequested = false;
        IsPaused = false;
        SleepTimeout = SystemSetting;
        TargetFrameRate = -1;
        Paused = null;
        Quitting = null;
    }
}
