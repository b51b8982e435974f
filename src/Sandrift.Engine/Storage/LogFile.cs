namespace Sandrift.Engine.Storage;

/// <summary>Connects the engine logger to its file in the player's data folder.</summary>
public static class LogFile
{
    /// <summary>The log's name inside <see cref="UserPaths.DataDir"/>.</summary>
    public const string FileName = "sandrift.log";

    /// <summary>A log larger than this is moved to <c>sandrift.log.old</c> when the next session opens it.</summary>
    public const long MaxBytes = 4L * 1024 * 1024;

    /// <summary>Opens <c>sandrift.log</c> in the data folder for appending; answers its path.</summary>
    public static string OpenDefault() => Open(UserPaths.DataFile(FileName), MaxBytes);

    /// <summary>Opens the log at <paramref name="path"/>, first setting aside a log grown past <paramref name="maxBytes"/>.</summary>
    public static string Open(string path, long maxBytes = MaxBytes)
    {
        path = Path.GetFullPath(path);
        // One file per player that only ever grows would fill a disk over years of play;
        // keeping one previous session's worth is enough to read back a problem.
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > maxBytes) File.Move(path, path + ".old", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[LogFile] Cannot set aside the old log {path}: {e.Message}");
        }
        Log.OpenFile(path);
        Log.Info($"[LogFile] Session started {DateTime.Now:yyyy-MM-dd HH:mm:ss}, logging to {path}");
        return path;
    }
}
