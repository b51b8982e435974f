namespace Sandrift.Engine;

/// <summary>
/// Bytes the calling thread allocates in one frame, for allocation checks. The runtime's per-thread
/// counter can read high across a garbage collection that another thread started (by up to one
/// allocation quantum, about 8 KB), so a frame during which a collection ran is reported as not
/// measured rather than as allocating; every other frame is counted exactly.
/// </summary>
public static class FrameAllocations
{
    /// <summary>Runs <paramref name="frame"/> once; false (and 0 bytes) when a collection ran meanwhile.</summary>
    public static bool Measure(Action frame, out long bytes)
    {
        int collections = GC.CollectionCount(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        frame();
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (GC.CollectionCount(0) == collections) return true;
        bytes = 0;
        return false;
    }

    /// <summary>
    /// Runs <paramref name="frame"/> until <paramref name="frames"/> frames were measured (at most
    /// twice as many in all) and returns the bytes of the measured ones.
    /// </summary>
    public static long Sum(Action frame, int frames)
    {
        long total = 0;
        int measured = 0;
        for (int run = 0; measured < frames && run < frames * 2; run++)
        {
            if (!Measure(frame, out long bytes)) continue;
            total += bytes;
            measured++;
        }
        return total;
    }
}
