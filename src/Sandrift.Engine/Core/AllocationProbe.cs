using System.Text;

namespace Sandrift.Engine;

/// <summary>
/// Where the main thread's allocations happen, for chasing a frame that should allocate nothing:
/// while <see cref="Enabled"/>, the frame loop credits the bytes each behaviour update, routine step,
/// timer, module slot, physics step, start and destruction allocated to that site (the script's type
/// and the phase), and code under suspicion can wrap itself in <see cref="Begin"/>/<see cref="End"/>.
/// Figures are inclusive: a behaviour that instantiates an object carries the copy's bytes. Off, it
/// costs one branch a site and allocates nothing; on, a new site costs its table entry once.
/// </summary>
public static class AllocationProbe
{
    /// <summary>Credit sites from now on (a benchmark or the window's --measure switches it on).</summary>
    public static bool Enabled;

    struct Site
    {
        public long bytes, calls, allocatingCalls, largest;
    }

    // The key's comparer is asked for now: the runtime would make it at the first repeated site,
    // inside a measured frame (88 B credited to no site).
    static readonly Dictionary<(object what, string phase), Site> sites = new(4096, EqualityComparer<(object what, string phase)>.Default);

    /// <summary>The counter to hand back to <see cref="End"/>; 0 while the probe is off.</summary>
    public static long Begin() => Enabled ? GC.GetAllocatedBytesForCurrentThread() : 0;

    /// <summary>Credits what was allocated since <paramref name="start"/> to the site (<paramref name="what"/>, <paramref name="phase"/>).</summary>
    public static void End(object what, string phase, long start)
    {
        if (!Enabled || start == 0) return;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - start;
        var key = (what, phase);
        sites.TryGetValue(key, out var s);
        s.calls++;
        if (bytes > 0)
        {
            s.bytes += bytes;
            s.allocatingCalls++;
            if (bytes > s.largest) s.largest = bytes;
        }
        sites[key] = s;
    }

    /// <summary>Forgets the figures so far (the warm-up), keeping the sites' room.</summary>
    public static void Reset()
    {
        // Zeroing in place keeps the entries: a site seen again costs nothing.
        foreach (var key in new List<(object, string)>(sites.Keys)) sites[key] = default;
    }

    /// <summary>The sites that allocated, the largest total first, one line each.</summary>
    public static string Report(int top = 40)
    {
        var rows = new List<((object what, string phase) key, Site site)>();
        foreach (var (k, s) in sites)
            if (s.bytes > 0) rows.Add((k, s));
        rows.Sort((a, b) => b.site.bytes.CompareTo(a.site.bytes));
        var text = new StringBuilder();
        text.AppendLine(rows.Count == 0 ? "allocation probe: nothing allocated at any site" : "allocation probe: bytes, allocating calls / calls, largest call, site");
        for (int i = 0; i < rows.Count && i < top; i++)
        {
            var (k, s) = rows[i];
            string name = k.what is Type t ? t.FullName ?? t.Name : k.what.ToString() ?? "?";
            text.AppendLine($"  {s.bytes,10} B  {s.allocatingCalls,6}/{s.calls,-8} largest {s.largest,8}  {name} {k.phase}");
        }
        return text.ToString();
    }
}
