using System.Diagnostics;
using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Rendering;
using Sandrift.Terrain;

namespace Sandrift.Bench;

/// <summary>
/// Item placement with the full shipped item set: the main scene's item manager, zones and biomes
/// place items on rolling item points, run the orphan rule and hand the queue over, batch by batch,
/// as the terrain does. The three biomes take turns of 3 km each; only the placement calls are timed
/// and counted. Reports time and
/// bytes allocated per generated kilometre (the pool's own spawning is left out: the ready list is
/// emptied after each hand-over).
/// </summary>
public static class ItemBench
{
    const float Batch = 60f;
    const float BiomeLength = 3_000f;

    // The biome whose turn it is at x covers the whole lap; the others are switched off.
    static void LayBiome(BiomeManager? manager, float x)
    {
        if (manager == null || manager.biomes.Length == 0) return;
        int lap = (int)(x / BiomeLength);
        int turn = lap % manager.biomes.Length;
        for (int i = 0; i < manager.biomes.Length; i++)
        {
            var b = manager.biomes[i];
            if (!b) continue;
            b.biomeActive = i == turn;
            b.start = lap * BiomeLength;
            b.end = (lap + 1) * BiomeLength;
        }
    }

    public static void Run()
    {
        Log.ConsoleEnabled = false;
        Engine.Engine.ResetWorld();
        RenderPipeline.Backend = new RecordingBackend { Record = false };
        var host = new HeadlessHost(1f / 60f);
        System.Runtime.CompilerServices.RuntimeHelpers.RunModuleConstructor(typeof(GameManager).Module.ModuleHandle);
        SceneManager.LoadScene("main");
        host.Run(10);
        var items = ItemManager.Instance;
        var pools = PoolManager.Instance;
        if (items == null || pools == null)
        {
            Console.WriteLine("items: the main scene has no item or pool manager; nothing measured");
            return;
        }
        var points = new List<Vector3>(64);
        TerrainManager.keypoints = new KeypointGenerator(new Vector2(0f, 0f));
        float x = 300f;
        int handed = 0;

        // Outside a run no biome is laid out, so the chance tests would all fail: lay the three biomes
        // end to end in laps of 3 km over the measured stretch instead, each then covers a third.
        var biomes = BiomeManager.Instance;
        var sw = new Stopwatch();
        long bytes = 0;
        void Place(float distance)
        {
            for (float end = x + distance; x < end; x += Batch)
            {
                LayBiome(biomes, x);
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Start();
                points.Clear();
                for (float p = x; p < x + Batch; p += items.itemSpacing)
                    points.Add(new Vector3(p, -p * 0.2f + 6f * MathF.Sin(p * 0.03f), 0f));
                TerrainManager.keypoints!.mPosition = new Vector2(x + Batch, 0f);
                items.ProcessItemPointList(points);
                items.SpawnItemsBehindPoint(x);
                handed += pools.readyToSpawn.Count;
                pools.readyToSpawn.Clear();
                sw.Stop();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }

        Place(5_000f); // warm up
        handed = 0;
        bytes = 0;
        sw.Reset();
        int queued;
        const float distance = 50_000f;
        Place(distance);
        queued = items.itemsToSpawn.Count;
        float km = distance / 1000f;
        Console.WriteLine($"items: {sw.Elapsed.TotalMilliseconds / km:F3} ms and {bytes / km:F0} bytes allocated per generated km ({items.allItems.Length} items; {handed / km:F0} placed per km, {queued} still queued)");
        Engine.Engine.ResetWorld();
        GameStateManager.currentGameState = GameState.None;
    }
}
