using System.Diagnostics;
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Wildlife;
using Loop = Sandrift.Engine.Engine;

namespace Sandrift.Bench;

/// <summary>
/// Steady frames of 300 fish in ten pools and 288 butterflies in sixteen groups at a full moon,
/// landing on and leaving 40 perches.
/// </summary>
public static class WildlifeBench
{
    public static void Run()
    {
        Log.ConsoleEnabled = false;
        Loop.ResetWorld();
        var host = new HeadlessHost(1f / 60f);
        var fish = GameObject.CreateTemplate("Fish");
        fish.AddComponent<Flock>();
        for (int i = 0; i < 10; i++)
        {
            var go = new GameObject("School" + i);
            go.SetActive(false);
            var school = go.AddComponent<FlockGlobal>();
            school.fishPrefab = fish;
            school.fishCount = 30;
            go.SetActive(true);
            school.Setup(new Vector3(i * 30f, 0f, 0f), 10f, 4f);
        }

        new GameObject("ButterflyPerchManager").AddComponent<ButterflyPerchManager>();
        var butterfly = GameObject.CreateTemplate("Butterfly");
        var b = butterfly.AddComponent<Butterfly>();
        b.data.behaviours = new[]
        {
            new ButterflyBehaviour { name = "Evening", time = Sandrift.Rendering.LightingManager.TimeOfDay.Evening },
        };
        int flying = 0;
        for (int i = 0; i < 16; i++)
        {
            for (int p = 0; p < 3; p++)
            {
                var perch = new GameObject("Perch").AddComponent<ButterflyPerch>();
                perch.transform.Position = new Vector3(i * 20f + p - 1f, 0.5f, 0f);
            }
            var go = new GameObject("Group" + i);
            go.SetActive(false);
            go.transform.Position = new Vector3(i * 20f, 0f, 0f);
            var g = go.AddComponent<ButterflyGroup>();
            g.butterfly = butterfly;
            g.count = new MinMaxInt(5, 6);
            g.lunarCycle = new Curve(new CurveKey(0f, 1f), new CurveKey(1f, 1f));
            go.SetActive(true);
            flying += g.butterflies.Count(x => x.gameObject.ActiveSelf);
        }
        for (int i = 0; i < 300; i++) host.Step();
        const int frames = 3000;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++) host.Step();
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"wildlife: 300 fish + {flying} butterflies, {sw.Elapsed.TotalMilliseconds * 1000 / frames:F1} us/frame, {bytes / (double)frames:F1} bytes allocated/frame");
        Loop.ResetWorld();
    }
}
