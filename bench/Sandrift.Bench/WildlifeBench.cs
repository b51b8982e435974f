using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Curves;
using Sandrift.Wildlife;
using Loop = Sandrift.Engine.Engine;

namespace Sandrift.Bench;

/// <summary>
/// Steady frames of 300 fish in ten pools and 288 butterflies in sixteen groups at a full moon,
/// landing on and leaving 48 perches, while two distant flocks cross the sky.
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
        // The game's butterfly: its wing beat and rest run through the animator on its wing meshes.
        var butterfly = AssetDatabase.Load<GameObject>("templates/wildlife/Butterfly")!;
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
        // Two of the course's distant flocks crossing (the crossing lasts 40 s, longer than the measured frames).
        var flockTemplate = AssetDatabase.Load<GameObject>("templates/wildlife/DistanceFlock")!;
        for (int i = 0; i < 2; i++)
        {
            var flock = EngineObject.Instantiate(flockTemplate, new Vector3(i * 200f, 40f, 300f), Quaternion.Identity).GetComponent<DistanceBirds>()!;
            flock.SetupBirds(flock.transform.Position);
        }

        const int frames = 1500;
        var (ms, bytes) = BenchReport.PerFrame(host, frames, 300);
        Console.WriteLine($"wildlife: 300 fish + {flying} butterflies + 2 flocks crossing, {ms * 1000:F1} us/frame, {bytes:F1} bytes allocated/frame");
        Loop.ResetWorld();
    }
}
