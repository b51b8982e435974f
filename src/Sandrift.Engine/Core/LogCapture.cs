namespace Sandrift.Engine;

/// <summary>Lines recorded by <see cref="Log.Capture"/>; disposing it stops the recording.</summary>
public sealed class LogCapture : IDisposable
{
    // Room for a test's lines from the start: a capture growing inside a measured frame would show
    // as the frame allocating.
    readonly List<LogEntry> entries = new(1024);

    public IReadOnlyList<LogEntry> Entries => entries;

    internal void Add(in LogEntry entry) => entries.Add(entry);

    /// <summary>True when some line of the given level contains <paramref name="text"/>.</summary>
    public bool Contains(string text, LogLevel? level = null)
    {
        foreach (var e in entries)
            if ((level == null || e.Level == level) && e.Message.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>How many lines contain <paramref name="text"/>.</summary>
    public int Count(string text)
    {
        int n = 0;
        foreach (var e in entries) if (e.Message.Contains(text, StringComparison.Ordinal)) n++;
        return n;
    }

    public void Clear() => entries.Clear();

    public void Dispose() => Log.Release(this);
}
