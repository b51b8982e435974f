using System.Text;

namespace Sandrift.Engine;

/// <summary>
/// The one logger of the game and the engine. Lines go to the console, to a log file in the
/// user's data folder once <see cref="OpenFile"/> has been called, and to any active capture.
/// </summary>
public static class Log
{
    static readonly List<LogCapture> captures = new();
    static StreamWriter? file;
    static readonly object gate = new();

    /// <summary>Writes to the console as well as the other sinks. Tests turn this off to keep output short.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>When set, sound-event lines (category "Audio") are written; otherwise they are dropped.</summary>
    public static bool DebugSoundEvents { get; set; }

    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);
    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);
    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    /// <summary>A sound-event line: written only while <see cref="DebugSoundEvents"/> is on.</summary>
    public static void Sound(string message, object? context = null)
    {
        if (DebugSoundEvents) Write(LogLevel.Info, message, context);
    }

    public static void Write(LogLevel level, string message, object? context)
    {
        var entry = new LogEntry(level, message, context);
        lock (gate)
        {
            for (int i = 0; i < captures.Count; i++) captures[i].Add(entry);
            // Written in parts, so a line in play (a goal completed, a warning) joins no text.
            if (ConsoleEnabled)
            {
                var writer = level == LogLevel.Info ? Console.Out : Console.Error;
                writer.Write(Prefix(level));
                writer.WriteLine(message);
            }
            if (file != null)
            {
                try
                {
                    Span<char> stamp = stackalloc char[16];
                    if (!DateTime.Now.TryFormat(stamp, out int n, "HH:mm:ss.fff ", System.Globalization.CultureInfo.InvariantCulture)) n = 0;
                    file.Write(stamp[..n]);
                    file.Write(Prefix(level));
                    file.WriteLine(message);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    // A full disk must not turn every log line (many written from catch blocks) into a crash.
                    DropFile();
                    Console.Error.WriteLine($"[Log] The log file stopped taking lines and is closed: {e.Message}");
                }
            }
        }
    }

    /// <summary>Opens (appending) the log file at <paramref name="path"/>; later lines are also written there.</summary>
    public static void OpenFile(string path)
    {
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                DropFile();
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                file = null;
                Console.Error.WriteLine($"[Log] Cannot open log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (gate) DropFile();
    }

    static void DropFile()
    {
        var f = file;
        file = null;
        // Closing flushes; on a full disk that fails again, and the lines are lost either way.
        try { f?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Starts recording every line until the returned capture is disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        lock (gate) captures.Add(capture);
        return capture;
    }

    internal static void Release(LogCapture capture)
    {
        lock (gate) captures.Remove(capture);
    }

    static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN  ",
        LogLevel.Error => "ERROR ",
        _ => "INFO  ",
    };
}
