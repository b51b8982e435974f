using System.Diagnostics;

namespace Sandrift.Bench;

/// <summary>The figures several benchmarks print: time and bytes an operation or a frame, after a warm-up.</summary>
public static class BenchReport
{
    /// <summary>Runs <paramref name="op"/> n / 10 times to warm up, then n times measured, and prints "{bench} {name}: … µs/op, … bytes/op".</summary>
    public static void PerOp(string bench, string name, int n, Action<int> op)
    {
        for (int i = 0; i < n / 10; i++) op(i);   // warm the JIT
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) op(i);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{bench} {name}: {sw.Elapsed.TotalMilliseconds * 1000.0 / n:F2} µs/op, {bytes / (double)n:F1} bytes/op");
    }

    /// <summary>Runs <paramref name="warmup"/> frames, then <paramref name="frames"/> measured ones: milliseconds and bytes a frame.</summary>
    public static (double ms, double bytes) PerFrame(Sandrift.Engine.HeadlessHost host, int frames, int warmup)
    {
        host.Run(warmup);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.Run(frames);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (sw.Elapsed.TotalMilliseconds / frames, bytes / (double)frames);
    }
}
