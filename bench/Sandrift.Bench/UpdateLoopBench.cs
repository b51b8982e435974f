/*
 * Fills a fresh world with components that do almost nothing, so the frame time is mainly the
 * engine's cost of dispatching the two callbacks.
 */
using Sandrift.Engine;
using Loop = Sandrift.Engine.Engine;

namespace Sandrift.Bench;

/// <summary>A frame of 10,000 active scripted components (update and late update).</summary>
public static class UpdateLoopBench
{
    /// <summary>
    /// The angle feeds from Update into LateUpdate and stays bounded: at 1/60 s a frame it levels
    /// off near 16.7.
    /// </summary>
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
        // Warm-up: starts, list flushes, JIT.
        var (ms, bytes) = BenchReport.PerFrame(host, 600, warmup: 120);
        Console.WriteLine($"update: 10000 components, {ms:F3} ms/frame, {bytes:F1} bytes allocated/frame");
        Loop.ResetWorld();
    }
}
