using System.Runtime.CompilerServices;

namespace Sandrift.Engine.Storage;

/// <summary>
/// The game's key-value preference store: integer, float and string values by key. A static
/// facade over one <see cref="PreferenceStore"/>, opened on first use at
/// <see cref="UserPaths.PrefsPath"/> unless <see cref="Open"/> chose another file first.
/// Values are written by <see cref="Save"/>; the host saves at pause and quit.
/// </summary>
public static class Prefs
{
    static PreferenceStore? current;

    /// <summary>The store behind the facade, opened at the default path when none is open yet.</summary>
    public static PreferenceStore Store => current ??= PreferenceStore.Open(UserPaths.PrefsPath);

    /// <summary>True once a store has been opened (by use or by <see cref="Open"/>).</summary>
    public static bool IsOpen => current != null;

    /// <summary>
    /// Switches to the file at <paramref name="path"/> (the desktop's <c>--prefs</c> option).
    /// Unsaved changes of the store open until now are saved to its own file first.
    /// </summary>
    public static PreferenceStore Open(string path)
    {
        SaveCurrent();
        current = PreferenceStore.Open(path);
        return current;
    }

    /// <summary>Switches to an empty store that is never written (tests, tools).</summary>
    public static PreferenceStore OpenInMemory()
    {
        SaveCurrent();
        current = new PreferenceStore();
        return current;
    }

    /// <summary>Saves unsaved changes and closes the store; the next use opens the default file again.</summary>
    public static void Close()
    {
        SaveCurrent();
        current = null;
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static bool TryGetInt(string key, out int value) => Store.TryGetInt(key, out value);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes unsaved changes atomically; false (with a log line) when the write failed.</summary>
    public static bool Save() => Store.Save();

    // A cleared world (tests) also gets a cleared store: unsaved values are dropped, never written,
    // so one test's settings cannot leak into the next or onto disk.
#pragma warning disable CA2255 // the engine's modules plug into the frame loop from module initialisers
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterWithEngine() => Sandrift.Engine.Engine.WorldReset += ResetToMemory;

    internal static void ResetToMemory() => current = new PreferenceStore();

    static void SaveCurrent()
    {
        if (current != null && current.IsDirty) current.Save();
    }
}
