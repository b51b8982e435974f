using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;
using Loop = Sandrift.Engine.Engine;

namespace Sandrift.Bench;

/// <summary>
/// The authored lighting rig in full rain and sandstorm (both particle grids emitting) with a
/// strike running, ten blocked-checking flares and three spline bands, then at night with the
/// temple dressing and plants on screen: time and bytes per frame.
/// </summary>
public static class WeatherBench
{
    public static void Run()
    {
        Log.ConsoleEnabled = false;
        Loop.ResetWorld();
        LightingManager.ResetStatics();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.Position = new Vector3(10f, 4f, -80f);
        var ground = new GameObject("Dune");
        ground.AddComponent<BoxCollider2D>().size = new Vector2(200f, 2f);
        Loop.Frame(1f / 60f);
        Report("frame without the weather (baseline)", 5_000, _ => Loop.Frame(1f / 60f));

        var rig = EngineObject.Instantiate(AssetDatabase.Load<GameObject>("templates/world/Lighting")!);
        var l = rig.GetComponent<LightingManager>()!;
        l.autoWeather = false;
        l.weatherSystems[1].strength = 1f;
        l.weatherSystems[2].strength = 1f;
        for (int i = 0; i < 10; i++)
        {
            var go = new GameObject("Flare" + i);
            go.transform.Position = new Vector3(i * 3f, 1f, 0f);
            var mesh = new Mesh();
            mesh.SetVertices(new[] { new Vector3(-1, -1, 0), new Vector3(1, -1, 0), new Vector3(1, 1, 0), new Vector3(-1, 1, 0) }, 4);
            mesh.SetTriangles(new[] { 0, 2, 1, 0, 3, 2 }, 6);
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            var colour = go.AddComponent<VertexColorGlobal>();
            var flare = go.AddComponent<FlareScale>();
            flare.vertexColorScript = colour;
            flare.blockBehindCollider = true;
            flare.blockCheckerRadius = 1f;
            flare.blockCheckInterval = 0f; // check every frame: the worst case
            flare.blockLayer = Physics2D.DefaultRaycastLayers;
        }
        for (int b = 0; b < 3; b++)
        {
            var band = new GameObject("Band" + b);
            band.SetActive(false);
            band.AddComponent<MeshFilter>();
            var s = band.AddComponent<SplineMesh>();
            s.points = new SplineMeshPoint[4];
            for (int i = 0; i < 4; i++)
            {
                var p = new GameObject("P" + i).AddComponent<SplineMeshPoint>();
                p.transform.Position = new Vector3(b * 5f, i, 0f);
                p.interpolate = true;
                s.points[i] = p;
            }
            band.SetActive(true);
        }
        for (int i = 0; i < 120; i++) Loop.Frame(1f / 60f); // grids fill with particles
        l.weatherSystems[1].lightningStrikeDuration = 1e6f;
        l.lightningStrikeWaitTimer = 1e6f;
        l.LightningStrike(1);
        Loop.Frame(1f / 60f);
        Report("frame: two grids, a strike, ten flares, three bands", 5_000, _ => Loop.Frame(1f / 60f));

        // The temple's dressing on screen at night: two shrines (four flag strings, four flickering
        // lanterns), two gates (two banners, twelve lit windows with halos, four lanterns) and six plants.
        l.currentTime = 90f;
        l.clockSpeed = 0f;
        l.CalculateLighting(true);
        for (int i = 0; i < 120; i++) Loop.Frame(1f / 60f);
        Report("frame: the same at night", 5_000, _ => Loop.Frame(1f / 60f));
        string[] dressing = { "TempleShrine", "TempleGate", "TempleShrine", "TempleGate", "PlantPalm", "PlantReeds", "PlantGrass", "PlantFlowerBush", "PlantGrass", "PlantReeds" };
        for (int i = 0; i < dressing.Length; i++)
        {
            var prop = EngineObject.Instantiate(AssetDatabase.Load<GameObject>("templates/dressing/" + dressing[i])!, new Vector3(i * 6f - 20f, 0f, 4f), Quaternion.Identity);
            var plant = prop.GetComponent<Sandrift.Terrain.PlantOnTerrain>();
            if (plant) plant!.enabled = false; // no terrain here: stand where placed
        }
        for (int i = 0; i < 120; i++) Loop.Frame(1f / 60f);
        Report("frame: the same with four temple dressings and six plants at night", 5_000, _ => Loop.Frame(1f / 60f));
        Loop.ResetWorld();
        LightingManager.ResetStatics();
    }

    static void Report(string name, int n, Action<int> op) => BenchReport.PerOp("weather", name, n, op);
}
