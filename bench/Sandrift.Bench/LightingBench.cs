/*
 * Measures the lighting rig in three steps that build on each other. A camera and three weighted
 * biomes are set up first, and a bare frame is timed as the baseline. The rig is then added and
 * posed for an eclipse with its clock stopped, and forced recalculations are timed. Last, the
 * clock is started and whole frames are timed, to be read against the baseline.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;
using Sandrift.Terrain;
using Loop = Sandrift.Engine.Engine;

namespace Sandrift.Bench;

/// <summary>
/// The authored lighting rig with three biomes blending, two weathers and the eclipse: time and
/// bytes per forced recalculation, and per frame with the clock running.
/// </summary>
public static class LightingBench
{
    public static void Run()
    {
        Log.ConsoleEnabled = false;
        Loop.ResetWorld();
        // The lighting manager keeps static state that needs its own reset beside the world's, so
        // both are reset here and again at the end.
        LightingManager.ResetStatics();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.Position = new Vector3(10f, 4f, -80f);
        var biomes = new GameObject("BiomeManager").AddComponent<BiomeManager>();
        string[] tints = { "lighting/DunesTint", "lighting/CanyonTint", "lighting/TempleTint" };
        // Matched to the tints by index; the three weights add up to 1.
        float[] weights = { 0.3f, 0.5f, 0.2f };
        biomes.biomes = new Biome[3];
        for (int i = 0; i < 3; i++)
        {
            var b = new GameObject("Biome" + i).AddComponent<Biome>();
            b.biomeData = new BiomeData { weight = weights[i] };
            b.tintLighting = AssetDatabase.Load<LightingSchemeGradient>(tints[i]);
            b.tintScale = 1f;
            biomes.biomes[i] = b;
        }
        Loop.Frame(1f / 60f);
        // Must run before the rig is instantiated, or the baseline would already contain the cost
        // it is meant to set apart.
        Report("frame without the rig (baseline)", 20_000, _ => Loop.Frame(1f / 60f));
        var rig = EngineObject.Instantiate(AssetDatabase.Load<GameObject>("templates/world/Lighting")!);
        var l = rig.GetComponent<LightingManager>()!;
        // Indices 1 and 2 require the shipped rig to have at least three weather systems.
        l.weatherSystems[1].strength = 0.4f;
        l.weatherSystems[2].strength = 0.3f;
        Loop.Frame(1f / 60f);
        // Phases at 0 put the moon over the sun: the eclipse blends and its glow shows.
        l.lunarPhase = l.partialExclipsePhase = l.totalEclipsePhase = 0f;
        l.currentTime = 63f;
        l.clockSpeed = 0f;
        // Forced once so that eclipseStrength reflects the phases and time just set before it is
        // checked. A missing eclipse only prints a line; the measurements still go ahead.
        l.CalculateLighting(true);
        if (l.eclipseStrength <= 0f) Console.WriteLine("lighting: no eclipse in the bench set-up");

        Report("recalculation (3 biomes, 2 weathers, eclipse)", 20_000, _ => l.CalculateLighting(true));
        // With the clock moving, the time of day changes between frames, unlike in the
        // recalculations above.
        l.clockSpeed = 200f;
        Report("frame, clock running", 20_000, _ => Loop.Frame(1f / 60f));
        Loop.ResetWorld();
        LightingManager.ResetStatics();
    }

    static void Report(string name, int n, Action<int> op) => BenchReport.PerOp("lighting", name, n, op);
}
