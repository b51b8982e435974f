using System.Runtime;

namespace Sandrift.Engine;

/// <summary>
/// Bytes the calling thread allocates in one frame, for allocation checks. The runtime's per-thread
/// counter can read high across a garbage collection that another thread started (by up to one
/// allocation quantum, about 8 KB), so the frames are run where no collection may start (a region
/// with room reserved up front), and a frame during which one ran all the same is reported as not
/// measured rather than as allocating; every other frame is counted exactly. The number of frames
/// run never depends on the collector: a window that ran longer when a collection fell into it
/// reached a later point of a scripted ride (a score, a warning) on a busy machine only.
/// </summary>
public static class FrameAllocations
{
    /// <summary>Room the no-collection region reserves; other threads' allocations count against it too.</summary>
    const long RegionBytes = 64L * 1024 * 1024;

    /// <summary>Runs <paramref name="frame"/> once; false (and 0 bytes) when a collection ran meanwhile.</summary>
    public static bool Measure(Action frame, out long bytes)
    {
        bool region = EnterQuiet();
        try { return MeasureOne(frame, out bytes); }
        finally { LeaveQuiet(region); }
    }

    /// <summary>
    /// Runs <paramref name="frame"/> exactly <paramref name="frames"/> times and returns each run's
    /// bytes, -1 for a run during which a collection ran all the same.
    /// </summary>
    public static long[] PerFrame(Action frame, int frames)
    {
        var bytes = new long[frames];
        bool region = EnterQuiet();
        try
        {
            for (int i = 0; i < frames; i++) bytes[i] = MeasureOne(frame, out long b) ? b : -1;
        }
        finally { LeaveQuiet(region); }
        return bytes;
    }

    /// <summary>Runs <paramref name="frame"/> exactly <paramref name="frames"/> times and returns the bytes of the measured runs.</summary>
    public static long Sum(Action frame, int frames)
    {
        long total = 0;
        foreach (long b in PerFrame(frame, frames))
            if (b > 0) total += b;
        return total;
    }

    static bool MeasureOne(Action frame, out long bytes)
    {
        int collections = GC.CollectionCount(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        frame();
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (GC.CollectionCount(0) == collections) return true;
        bytes = 0;
        return false;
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
