/*
 * Lays out a static terrain window, places ten water sources along it and lets them run before
 * anything is timed. The order matters: the game state and keypoints are set first, one frame is
 * stepped, and only then are the sources created through Source and Pieces. Each timed frame steps
 * the engine and then asks WaterSource's static queries at ten positions, as a rider would. The
 * query results feed a checksum that is printed with the time and bytes.
 */
using System.Diagnostics;
using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Terrain;
using Sandrift.Wildlife;
using Loop = Sandrift.Engine.Engine;

namespace Sandrift.Bench;

/// <summary>
/// Ten water sources drawn over rolling hills (streams, pools, overflows), then steady frames of
/// their updates and the rider's water queries at ten x positions.
/// </summary>
public static class WaterBench
{
    public static void Run()
    {
        Log.ConsoleEnabled = false;
        Loop.ResetWorld();
        GameStateManager.currentGameState = GameState.Gameplay;
        var window = new KeypointGenerator(new Vector2(0f, 100f));
        // Heights repeat as -8, -8, 6. Forty keypoints of width 20 cover 800 units, enough for the
        // sources at x = 5 to 635 and for the queries, which reach 9 * 80 + 49 = 769.
        for (int i = 0; i < 40; i++)
            window.Add(new Keypoint { width = 20f, height = i % 3 == 2 ? 6f : -8f, shape = HillShape.SineInOut });
        TerrainManager.keypoints = window;
        var host = new HeadlessHost(1f / 60f);
        // The sources copy keypoints only once the game runs.
        host.Step();
        var sources = new List<WaterSource>();
        for (int i = 0; i < 10; i++) sources.Add(Source(new Vector3(5f + i * 70f, 0f, 0f)));
        for (int i = 0; i < 120; i++) host.Step();
        int streams = 0, pools = 0;
        // The pieces are created inactive, so the active ones counted here are those the sources
        // switched on during the 120 frames above. Zero streams or pools in the printed line would
        // mean the timed frames had little water to work on.
        foreach (var s in sources)
        {
            streams += s.waterStreams.Count(l => l.gameObject.ActiveSelf);
            pools += s.waterPools.Count(t => t.gameObject.ActiveSelf);
        }
        const int frames = 3000;
        // Summing the query results gives them a use, so the calls cannot be dropped as dead code,
        // and a changed total hints that the water itself has changed.
        float sink = 0f;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            host.Step();
            for (int q = 0; q < 10; q++)
            {
                // Each query sweeps 50 units and then starts over: with q = 3 and f = 120, x is
                // 240 + 20 = 260.
                float x = q * 80f + (f % 50);
                // Pools are tested first, so where a pool and a stream overlap only the pool is
                // read. Positions outside both add nothing to the sum but still make the skid call
                // below.
                if (WaterSource.IsInPoolBounds(x)) sink += WaterSource.GetPoolSurface(x) + WaterSource.GetPoolDepth(x);
                else if (WaterSource.IsInStreamBounds(x)) sink += WaterSource.GetStreamWidth(x);
                WaterSource.UpdateWaterSurfaceSkid(x, WaterState.NotSet);
            }
        }
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"water: 10 sources ({streams} streams, {pools} pools) + 10 rider queries, {sw.Elapsed.TotalMilliseconds * 1000 / frames:F1} us/frame, {bytes / (double)frames:F1} bytes allocated/frame (checksum {sink:F0})");
        TerrainManager.keypoints = null;
        Loop.ResetWorld();
    }

    /// <summary>
    /// The object is inactive while its arrays are filled, so the source is first enabled with all
    /// its pieces assigned.
    /// </summary>
    static WaterSource Source(Vector3 at)
    {
        var go = new GameObject("WaterSource");
        go.SetActive(false);
        go.transform.Position = at;
        var w = go.AddComponent<WaterSource>();
        w.fadeDistance = 60f;
        w.waterStreams = Pieces(go, 8, t => t.gameObject.AddComponent<LineRenderer>());
        w.waterfalls = Pieces(go, 2, t => t.gameObject.AddComponent<LineRenderer>());
        w.waterfallChasm = Pieces(go, 1, t => t.gameObject.AddComponent<LineRenderer>())[0];
        w.waterPools = Pieces(go, 3, t => t);
        // Built from waterPools in order, so the mesh at index i belongs to the pool at index i.
        w.waterPoolMeshes = w.waterPools.Select(p => p.gameObject.AddComponent<MeshFilter>()).ToArray();
        w.fishs = Pieces(go, 3, t => t.gameObject.AddComponent<FlockGlobal>());
        w.sprayParticles = Pieces(go, 4, t => t);
        w.bubbleParticles = Pieces(go, 3, t => t);
        go.SetActive(true);
        go.SetActive(false);
        go.SetActive(true);
        return w;
    }

    /// <summary>
    /// Makes n children under the parent and returns what make yields for each, in creation order:
    /// either a component it adds or the transform itself. A child is deactivated before make runs,
    /// so an added component does not start up until the child is switched on. With n = 0 the array
    /// is empty, so a caller that indexes the result needs at least one.
    /// </summary>
    static T[] Pieces<T>(GameObject parent, int n, Func<Transform, T> make)
    {
        var result = new T[n];
        for (int i = 0; i < n; i++)
        {
            var child = new GameObject("Piece" + i);
            child.transform.SetParent(parent.transform, false);
            child.SetActive(false);
            result[i] = make(child.transform);
        }
        return result;
    }
}
