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
/// as the terrain does. Reports time and bytes allocated per generated kilometre (the pool's own
/// spawning is left out: the ready list is emptied after each hand-over).
/// </summary>
public static class ItemBench
{
    const float Batch = 60f;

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

        void Place(float distance)
        {
            for (float end = x + distance; x < end; x += Batch)
            {
                points.Clear();
                for (float p = x; p < x + Batch; p += items.itemSpacing)
                    points.Add(new Vector3(p, -p * 0.2f + 6f * MathF.Sin(p * 0.03f), 0f));
                TerrainManager.keypoints!.mPosition = new Vector2(x + Batch, 0f);
                items.ProcessItemPointList(points);
                items.SpawnItemsBehindPoint(x);
                handed += pools.readyToSpawn.Count;
                pools.readyToSpawn.Clear();
            }
        }

        Place(5_000f); // warm up
        handed = 0;
        int queued;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        const float distance = 50_000f;
        Place(distance);
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        queued = items.itemsToSpawn.Count;
        float km = distance / 1000f;
        Console.WriteLine($"items: {sw.Elapsed.TotalMilliseconds / km:F3} ms and {bytes / km:F0} bytes allocated per generated km ({items.allItems.Length} items; {handed / km:F0} placed per km, {queued} still queued)");
        Engine.Engine.ResetWorld();
        GameStateManager.currentGameState = GameState.None;
    }
}
