/*
 * Measures two separate costs and prints a line for each. Whirlwinds builds a scene of managers, a
 * distant rider, loose coins and whirlwinds with coins in their columns, lets it settle, then
 * times whole engine frames through a HeadlessHost. Sway needs no scene objects: it sets the
 * static rider position, wind strength and game time, and calls the wind function directly over an
 * array. Run shares static state between them and clears the registry, the terrain keypoints and
 * the world at the end.
 */
using System.Diagnostics;
using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Sandrift.Rider;
using Sandrift.Terrain;

namespace Sandrift.Bench;

/// <summary>
/// Twenty wandering whirlwinds, each carrying four coins up and down its column, sweeping a registry
/// of a few hundred collectables that lie outside their boxes; and the wind sway over 10,000 vertices.
/// Time and bytes per frame (or per pass); a steady frame is meant to allocate nothing.
/// </summary>
public static class VortexBench
{
    public static void Run()
    {
        Log.ConsoleEnabled = false;
        try
        {
            Whirlwinds(20, 400);
            Sway(10_000);
        }
        finally
        {
            // The registry and the keypoints are static, so they are cleared here even if a
            // measurement throws; otherwise the next benchmark could start with this one's coins
            // and ground.
            CollectableManager.ClearRegistry();
            TerrainManager.keypoints = null;
            Engine.Engine.ResetWorld();
        }
    }

    static void Whirlwinds(int count, int loose)
    {
        Engine.Engine.ResetWorld();
        CollectableManager.ClearRegistry();
        new GameObject("PoolManager").AddComponent<PoolManager>();
        new GameObject("CollectableManager").AddComponent<CollectableManager>();
        // The game's scene has one; without it every coin would look for it every frame.
        new GameObject("BirdPerchManager").AddComponent<Sandrift.Wildlife.BirdPerchManager>();
        GameStateManager.currentGameState = GameState.Gameplay;
        // A rider standing far ahead: the coins look it up once, and its own work is benchmarked elsewhere.
        var rider = new GameObject("Player and Board") { tag = "Player" };
        rider.transform.Position = new Vector3(5000f, 0f, 0f);
        rider.AddComponent<Player>().enabled = false;
        // One flat keypoint starting at x = -100 and 2000 wide covers the ground up to x = 1900,
        // well past the last whirlwind, which starts at 19 * 40 = 760.
        var window = new KeypointGenerator(new Vector2(-100f, 10f));
        window.Add(new Keypoint { width = 2000f, height = 0f, shape = HillShape.SineInOut });
        TerrainManager.keypoints = window;
        // The loose coins run from x = -50 to about 97.6 at heights 40 to 46, while the whirlwinds
        // stand at y = 10 with sweep boxes only a few units high. They load the sweep without
        // being caught.
        for (int i = 0; i < loose; i++) Coin(new Vector3(-50f + i * 0.37f, 40f + (i % 7), 0f));
        for (int w = 0; w < count; w++)
        {
            var root = new GameObject("Whirlwind");
            // The root stays inactive while it is put together, so its components are enabled only
            // after the rotator, points and trigger are connected.
            root.SetActive(false);
            root.transform.Position = new Vector3(w * 40f, 10f, 0f);
            root.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
            var v = root.AddComponent<Vortex>();
            v.coinsInVortexOnSpawn = new MinMaxInt(0, 1);
            var rotator = new GameObject("Rotator");
            rotator.transform.SetParent(root.transform, false);
            v.rotator = rotator.transform;
            // Six points climb the column from 0.6 to 4.6 above the base, each shifted 0.05
            // further sideways, so the path leans slightly.
            for (int p = 0; p < 6; p++)
            {
                var point = new GameObject("Point");
                point.transform.SetParent(root.transform, false);
                point.transform.LocalPosition = new Vector3(0.05f * p, 0.6f + 0.8f * p, 0f);
                v.points.Add(point.AddComponent<VortexPoint>());
            }
            var sweep = new GameObject("Sweep");
            sweep.transform.SetParent(root.transform, false);
            var trigger = sweep.AddComponent<VortexTrigger>();
            trigger.vortex = v;
            trigger.distanceOrigin = new Vector3(0f, 2.5f, 0f);
            trigger.distanceBounds = new Vector3(1.5f, 2.5f, 0f);
            root.SetActive(true);
            root.SetActive(false);
            root.SetActive(true);
            // These coins sit 1 to 4 above the whirlwind's base and at most 0.6 to the side, so
            // they begin inside the column. They are added after the root is active.
            for (int c = 0; c < 4; c++) Coin(root.transform.Position + new Vector3(0.2f * c, 1f + c, 0f));
        }
        var host = new HeadlessHost(1f / 60f);
        // Catch, enter and settle into orbit before measuring.
        host.Run(120);
        const int frames = 600;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.Run(frames);
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // Counts the coins that carry a VortexItem after the run, as a check on the workload: 20
        // whirlwinds with four coins each can hold 80, and a much lower number means the timed
        // frames did less orbiting work.
        int caught = 0;
        foreach (var item in CollectableManager.collectables) if (item.script.GetComponent<VortexItem>()) caught++;
        Console.WriteLine($"whirlwinds: {count} wandering with {caught} caught coins, {CollectableManager.collectables.Count} collectables swept, {sw.Elapsed.TotalMilliseconds * 1e3 / frames:F1} us/frame, {bytes / (double)frames:F1} bytes allocated/frame");
    }

    /// <summary>
    /// The coin is inactive while its position and permitted states are set, so it first becomes
    /// active with both in place.
    /// </summary>
    static void Coin(Vector3 at)
    {
        var go = new GameObject("Coin");
        go.SetActive(false);
        go.transform.Position = at;
        var c = go.AddComponent<Collectable>();
        c.permittedGameStates = new[] { GameState.Gameplay };
        go.SetActive(true);
    }

    /// <summary>
    /// The vertices span x = 0 to about 100 with the rider placed at 60, so the samples lie on both
    /// sides of it at many distances. Heights repeat every 50 vertices and alpha every 10, which
    /// varies the inputs without any randomness, so each run sees the same data.
    /// </summary>
    static void Sway(int vertices)
    {
        var input = new Vector3[vertices];
        var colors = new Color[vertices];
        for (int i = 0; i < vertices; i++)
        {
            input[i] = new Vector3(i * 0.01f, (i % 50) * 0.1f, 0f);
            colors[i] = new Color(0.5f, 0f, 0f, (i % 10) / 10f);
        }
        Player.currentPosition = new Vector3(60f, 0f, 0f);
        Sandrift.Rendering.LightingManager.currentWindStrength = 1.5f;
        var output = new Vector3[vertices];
        const int passes = 200;
        // One pass outside the timing takes the first-call costs, such as JIT compilation.
        for (int i = 0; i < input.Length; i++) output[i] = WindUtility.GetWindStrengthAtWorldPos(input[i], colors[i]);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int p = 0; p < passes; p++)
        {
            // Game time advances by 0.01 each pass, from 0 to 1.99, so the passes do not all
            // evaluate the same instant.
            TimeManager._GameTime = p * 0.01f;
            for (int i = 0; i < input.Length; i++) output[i] = WindUtility.GetWindStrengthAtWorldPos(input[i], colors[i]);
        }
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"wind sway: {vertices} vertices, {sw.Elapsed.TotalMilliseconds * 1e3 / passes:F1} us/pass, {bytes / (double)passes:F1} bytes allocated/pass");
    }
}
