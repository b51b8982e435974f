using System.Diagnostics;
using Sandrift.Core;
using Sandrift.Engine;

namespace Sandrift.Desktop.Measure;

/// <summary>
/// What each game state costs in the window: frames, the process's CPU time a frame (the software
/// rasteriser's threads included), wall time a frame, and bytes allocated a frame on the main thread
/// and in the whole process, over the state's steady frames: the first second after entering a
/// state is left out (loading, first-use caches and the JIT), and so is the frame that leaves it
/// (the tap that starts a run belongs to the change, not to the title). One line a state at the end.
/// </summary>
internal sealed class StateCosts
{
    /// <summary>Frames after entering a state that are not counted.</summary>
    const int Settle = 60;

    sealed class Entry
    {
        public GameState state;
        public int frames;
        public long threadBytes, processBytes;
        public TimeSpan cpu;
        public double wallMs;
        public int allocatingFrames;
        public long worst;
        public string? sites;
    }

    /// <summary>With SANDRIFT_ALLOC_PROBE=1 each state's line is followed by where its steady frames allocated.</summary>
    static readonly bool Probing = Environment.GetEnvironmentVariable("SANDRIFT_ALLOC_PROBE") == "1";

    readonly List<Entry> entries = new();
    readonly Process process = Process.GetCurrentProcess();
    readonly Stopwatch wall = Stopwatch.StartNew();
    GameState state = GameState.None;
    int inState;
    Entry? current;
    long thread0, process0;
    TimeSpan cpu0;
    double wall0;

    // The last frame's figures, counted once the next frame shows the state did not change in it.
    bool pending;
    long pendingThread, pendingProcess;

    /// <summary>Call once a frame, before the engine's frame.</summary>
    public void BeginFrame()
    {
        var now = GameStateManager.currentGameState;
        if (pending && current != null && now == state) Count(pendingThread, pendingProcess);
        pending = false;
        if (now != state)
        {
            Close();
            state = now;
            inState = 0;
            current = null;
        }
        inState++;
        if (inState == Settle)
        {
            current = new Entry { state = now };
            entries.Add(current);
            process.Refresh();
            cpu0 = process.TotalProcessorTime;
            wall0 = wall.Elapsed.TotalMilliseconds;
            if (Probing)
            {
                AllocationProbe.Enabled = true;
                AllocationProbe.Reset();
            }
        }
        thread0 = GC.GetAllocatedBytesForCurrentThread();
        process0 = GC.GetTotalAllocatedBytes(false);
    }

    /// <summary>Call once a frame, after the frame is shown.</summary>
    public void EndFrame()
    {
        if (current == null) return;
        pendingThread = GC.GetAllocatedBytesForCurrentThread() - thread0;
        pendingProcess = GC.GetTotalAllocatedBytes(false) - process0;
        pending = true;
    }

    void Count(long thread, long processBytes)
    {
        var e = current!;
        e.threadBytes += thread;
        e.processBytes += processBytes;
        if (thread > 0) e.allocatingFrames++;
        if (thread > e.worst) e.worst = thread;
        e.frames++;
    }

    void Close()
    {
        if (current == null || current.frames == 0) return;
        process.Refresh();
        current.cpu = process.TotalProcessorTime - cpu0;
        current.wallMs = wall.Elapsed.TotalMilliseconds - wall0;
        if (Probing) current.sites = AllocationProbe.Report(400);
    }

    /// <summary>One log line a measured state.</summary>
    public void Report()
    {
        // The run's last frame left no state: it counts.
        if (pending && current != null) Count(pendingThread, pendingProcess);
        pending = false;
        Close();
        current = null;
        foreach (var e in entries)
        {
            if (e.frames == 0) continue;
            Log.Info(FormattableString.Invariant(
                $"[StateCosts] {e.state}: {e.frames} frames, {e.cpu.TotalMilliseconds / e.frames:F2} CPU-ms/frame, {e.wallMs / e.frames:F2} ms/frame ({1000.0 * e.frames / Math.Max(1e-9, e.wallMs):F1} fps), {e.threadBytes / (double)e.frames:F1} bytes allocated/frame on the main thread ({e.allocatingFrames} frames allocated, the largest {e.worst} bytes), {e.processBytes / (double)e.frames:F1} in the whole process"));
            if (e.sites != null) Log.Info($"[StateCosts] {e.state}: {e.sites}");
        }
    }
}
