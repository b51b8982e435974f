using System.Diagnostics;
using Sandrift.Engine;
using Loop = Sandrift.Engine.Engine;

namespace Sandrift.Bench;

/// <summary>A frame of 10,000 active scripted components (update and late update).</summary>
public static class UpdateLoopBench
{
    sealed class Spinner : ScriptBehaviour
    {
        public float angle;
        protected override void Update() => angle += Time.DeltaTime;
        protected override void LateUpdate() => angle *= 0.999f;
    }

    public static void Run()
    {
        Log.ConsoleEnabled = false;
        Loop.ResetWorld();
        for (int i = 0; i < 10_000; i++) new GameObject("S" + i).AddComponent<Spinner>();
        var host = new HeadlessHost(1f / 60f);
        host.Run(120); // warm up: starts, list flushes, JIT
        const int frames = 600;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.Run(frames);
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"update: 10000 components, {sw.Elapsed.TotalMilliseconds / frames:F3} ms/frame, {bytes / (double)frames:F1} bytes allocated/frame");
        Loop.ResetWorld();
    }
}
