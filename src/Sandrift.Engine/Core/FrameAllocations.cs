using System.Runtime;

namespace Sandrift.Engine;

/// <summary>
/// Bytes the calling thread allocates in one frame, for allocation checks. The runtime's per-thread
/// counter can read high across a garbage collection that another thread started (by up to one
/// allocation quantum, about 8 KB), so the frames are run where no collection may start (a region
/// with room reserved up front), and every frame is counted exactly. A frame during which a
/// collection ran all the same has no exact count: it is never read as "allocated nothing" (an
/// exact count throws <see cref="FramesNotMeasuredException"/> naming it), and only
/// <see cref="AtMost"/>, which wants a bound and not a count, takes its reading, high as it may be.
/// The number of frames run never depends on the collector: a window that ran longer when a
/// collection fell into it reached a later point of a scripted ride (a score, a warning) on a busy
/// machine only.
/// </summary>
public static class FrameAllocations
{
    /// <summary>Room the no-collection region reserves; other threads' allocations count against it too.</summary>
    const long RegionBytes = 64L * 1024 * 1024;

    /// <summary>Runs <paramref name="frame"/> once and returns its bytes; throws when a collection ran meanwhile.</summary>
    public static long Measure(Action frame) => PerFrame(frame, 1)[0];

    /// <summary>
    /// Runs <paramref name="frame"/> exactly <paramref name="frames"/> times and returns each run's
    /// bytes; throws, once all have run, when a collection ran during any of them.
    /// </summary>
    public static long[] PerFrame(Action frame, int frames)
    {
        var bytes = Run(frame, frames, out var unmeasured);
        if (unmeasured != null) throw new FramesNotMeasuredException(unmeasured, frames);
        return bytes;
    }

    /// <summary>Runs <paramref name="frame"/> exactly <paramref name="frames"/> times and returns their bytes; throws as <see cref="PerFrame"/> does.</summary>
    public static long Sum(Action frame, int frames)
    {
        long total = 0;
        foreach (long b in PerFrame(frame, frames)) total += b;
        return total;
    }

    /// <summary>
    /// Runs <paramref name="frame"/> exactly <paramref name="frames"/> times and returns bytes they
    /// allocated at most: a run a collection fell into counts at its counter's reading, which the
    /// collection can make read high but not low. For a check that wants a bound, never for one of 0.
    /// </summary>
    public static long AtMost(Action frame, int frames)
    {
        long total = 0;
        foreach (long b in Run(frame, frames, out _)) total += b;
        return total;
    }

    /// <summary>Each run's counter reading, and the runs during which a collection ran (null when none).</summary>
    static long[] Run(Action frame, int frames, out List<int>? unmeasured)
    {
        unmeasured = null;
        var bytes = new long[frames];
        bool region = EnterQuiet();
        try
        {
            for (int i = 0; i < frames; i++)
            {
                int collections = GC.CollectionCount(0);
                long before = GC.GetAllocatedBytesForCurrentThread();
                frame();
                bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
                if (GC.CollectionCount(0) != collections) (unmeasured ??= new List<int>()).Add(i);
            }
        }
        finally { LeaveQuiet(region); }
        return bytes;
    }

    /// <summary>Starts a region in which no collection starts; false when one could not be had (one is open already).</summary>
    static bool EnterQuiet()
    {
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) return false;
        try { return GC.TryStartNoGCRegion(RegionBytes); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException) { return false; }
    }

    static void LeaveQuiet(bool region)
    {
        if (!region || GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        // The region ends by itself when its room ran out; ending it then is no fault of the frames.
        try { GC.EndNoGCRegion(); }
        catch (InvalidOperationException) { }
    }
}

/// <summary>Frames whose bytes are not known because a collection ran during them.</summary>
public sealed class FramesNotMeasuredException : Exception
{
    /// <summary>The runs (0-based) a collection fell into.</summary>
    public IReadOnlyList<int> Frames { get; }

    public FramesNotMeasuredException(IReadOnlyList<int> frames, int of)
        : base($"frame{(frames.Count == 1 ? "" : "s")} {string.Join(", ", frames)} (counted from 0, of {of}) not measured: a collection "
             + "ran during it (one the frame asked for, no no-collection region to be had, or its room ran out), "
             + "so its bytes are not known")
        => Frames = frames;
}
