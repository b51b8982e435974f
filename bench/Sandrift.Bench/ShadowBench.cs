/*
 * Measures a whole headless frame in which 101 shadow casters move over hilly ground. Run builds
 * the terrain and the shadow manager first, then the sprite sheets, then the crates, rocks and
 * rider, whose starting heights are read from that terrain. The local function Frame moves the
 * casters, refreshes the rider's terrain information, changes the shadow length and steps the
 * host. It runs 200 times unmeasured and then 2,000 times under the clock and the allocation
 * counter.
 */
using System.Diagnostics;
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;
using Sandrift.Terrain;

namespace Sandrift.Bench;

/// <summary>
/// Flat shadows: one frame of 60 moving mesh items, 40 moving batched sprites and a rider shadow of
/// four ribbon parts over rolling terrain, with the shadow length changing outside a run. Prints
/// time and bytes allocated per frame.
/// </summary>
public static class ShadowBench
{
    const int Items = 60, Sprites = 40, Frames = 2000;

    public static void Run()
    {
        Log.ConsoleEnabled = false;
        Engine.Engine.ResetWorld();
        // With Record off the backend keeps no log of the draws, which would otherwise count in
        // the bytes.
        RenderPipeline.Backend = new RecordingBackend { Record = false };
        GraphicsManager.currentGraphicsSettings = new GraphicsSettings();
        GameStateManager.currentGameState = GameState.TitleScreen;
        var host = new HeadlessHost(1f / 60f);
        host.Run(1);

        // Thirty keypoints 20 wide give 600 units of ground. The furthest casters start at x = 482
        // and travel 2,200 × 0.05 = 110, ending at 592, so more frames or items need more
        // keypoints.
        TerrainManager.keypoints = new KeypointGenerator(new Vector2(0f, 100f));
        for (int i = 0; i < 30; i++)
            TerrainManager.keypoints.Add(new Keypoint { width = 20f, height = i % 2 == 0 ? 4f : -4f, shape = HillShape.SineInOut });
        new GameObject("Mesh").AddComponent<MeshGenerator>();
        var shadows = new GameObject("ShadowManager").AddComponent<ShadowManager>();

        // The manager stays inactive until its sheets are attached and assigned, so that its
        // components start with the array already filled. The casters below follow the same
        // pattern.
        var manager = new GameObject("SpriteManager");
        manager.SetActive(false);
        var sheets = new SpriteController?[3];
        for (int i = 0; i < 3; i++)
        {
            var o = new GameObject("Sheet " + i);
            o.transform.SetParent(manager.transform, false);
            sheets[i] = o.AddComponent<SpriteController>();
        }
        manager.AddComponent<SpriteManager>().sheets = sheets;
        manager.SetActive(true);

        var moving = new List<Transform>();
        var quad = new Mesh();
        // A unit quad standing on y = 0 and centred on x; its two triangles share the diagonal
        // from corner 0 to corner 2. All the crates share this one mesh.
        quad.SetVertices(new[] { new Vector3(-0.5f, 0f, 0f), new Vector3(-0.5f, 1f, 0f), new Vector3(0.5f, 1f, 0f), new Vector3(0.5f, 0f, 0f) }, 4);
        quad.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 6);
        for (int i = 0; i < Items; i++)
        {
            var go = new GameObject("Crate");
            go.SetActive(false);
            go.transform.Position = new Vector3(10f + i * 8f, TerrainManager.GetTerrainHeight(10f + i * 8f) + 0.5f, 0f);
            go.AddComponent<MeshFilter>().sharedMesh = quad;
            go.AddComponent<MeshRenderer>();
            go.AddComponent<ItemShadowFlat>().useMeshInstance = true;
            go.SetActive(true);
            moving.Add(go.transform);
        }
        for (int i = 0; i < Sprites; i++)
        {
            var go = new GameObject("Rock");
            go.SetActive(false);
            go.transform.Position = new Vector3(14f + i * 12f, TerrainManager.GetTerrainHeight(14f + i * 12f) + 1f, 0f);
            var s = go.AddComponent<SpriteInstance>();
            s.sheetNumber = 1;
            s.planeSize = new Vector2(2f, 2f);
            s.autoInit = true;
            s.autoTransformUpdate = true;
            go.AddComponent<SpriteShadowFlat>().heightMode = SpriteShadowFlat.HeightMode.GetOwnTerrainInfo;
            go.SetActive(true);
            moving.Add(go.transform);
        }
        var rider = new GameObject("Player");
        rider.SetActive(false);
        var player = rider.AddComponent<Sandrift.Rider.Player>();
        // Set by hand before activation, since the rider object is still inactive here.
        player.thisTrans = rider.transform;
        for (int i = 0; i < 4; i++)
        {
            var o = new GameObject("Ribbon" + i);
            o.transform.SetParent(rider.transform, false);
            var l = o.AddComponent<CustomLineRenderer>();
            l.SetVertexCount(16);
            for (int k = 0; k < 16; k++) l.SetPosition(k, new Vector3(k * 0.1f, 1f + i * 0.2f, 0f));
            l.UpdateMesh();
        }
        rider.AddComponent<PlayerShadow>().parentTransform = rider.transform;
        rider.SetActive(true);
        moving.Add(rider.transform);

        void Frame(int f)
        {
            // The rider is in this list too, so its position must be settled before terrainBelow
            // is read for it. The rocks also ride 0.5 above the ground from the first frame on,
            // whatever height they were given at creation.
            for (int i = 0; i < moving.Count; i++)
            {
                var p = moving[i].Position;
                p.X += 0.05f;
                p.Y = TerrainManager.GetTerrainHeight(p.X) + 0.5f;
                moving[i].Position = p;
            }
            player.terrainBelow = TerrainManager.GetTerrainBelow(rider.transform.Position);
            // The length climbs from 0.6 to 0.897 over 100 frames and then drops back; frame 50
            // gives 0.75. It therefore differs on each frame from the one before, and shadows
            // cannot rely on an unchanged length.
            shadows.shadowLength = 0.6f + 0.3f * (f % 100) / 100f;
            host.Step();
        }
        for (int f = 0; f < 200; f++) Frame(f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int f = 0; f < Frames; f++) Frame(f);
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"shadows: {watch.Elapsed.TotalMilliseconds * 1000.0 / Frames:F1} µs and {bytes / (double)Frames:F0} bytes allocated a frame ({Items} item, {Sprites} sprite and one rider shadow, all moving; the whole headless frame)");
        Engine.Engine.ResetWorld();
        // Puts these static values back to neutral ones, so that the title screen state does not
        // carry over into the next benchmark.
        GameStateManager.currentGameState = GameState.None;
        GraphicsManager.currentGraphicsSettings = new GraphicsSettings();
    }
}
