using System.Diagnostics;
using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Rendering;
using Sandrift.Progress;
using Sandrift.Rider;
using Sandrift.Terrain;

namespace Sandrift.Bench;

/// <summary>
/// The rider on course features: the shipped rider (its particles with every trail and the five wall
/// lines in use) grinding a long rail, then riding a long wall. Time and bytes per frame of each, over
/// whole engine frames, beside the grind with the lines left on the wall and the same rider boarding
/// flat ground.
/// </summary>
public static class RiderFeatureBench
{
    const float Dt = 1f / 60f;

    public static void Run()
    {
        using var world = new ScoreBench.SilentWorld();
        RenderPipeline.Backend = new RecordingBackend { Record = false };
        // One quiet pass first, so the measured ones run the JIT's optimised code.
        Console.SetOut(TextWriter.Null);
        var stdout = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
        Measure("warm-up", Player.PlayerState.grinding, rail: true);
        Measure("warm-up", Player.PlayerState.wallriding, rail: false);
        Console.SetOut(stdout);
        Measure("grinding a rail", Player.PlayerState.grinding, rail: true);
        Measure("riding a wall", Player.PlayerState.wallriding, rail: false);
        // The lines drawing all the while grow their buffers as the grind boosts raise the speed; left on the wall they are still.
        Measure("grinding a rail, lines left on the wall", Player.PlayerState.grinding, rail: true, linesDrawing: false);
        // For comparison: the same rider boarding flat ground.
        Measure("boarding flat ground", Player.PlayerState.boarding, rail: false, wallToo: false);
    }

    static void Measure(string what, Player.PlayerState state, bool rail, bool wallToo = true, bool linesDrawing = true)
    {
        Engine.Engine.ResetWorld();
        Player.ClearEvents();
        GameStateManager.currentGameState = GameState.Gameplay;
        TerrainManager.keypoints = null;
        new GameObject("ScoreManager").AddComponent<ScoreManager>();
        new GameObject("StatsManager").AddComponent<StatsManager>();
        var ground = new GameObject("Terrain") { tag = "Terrain", layer = LayerMask.NameToLayer("Terrain") };
        ground.AddComponent<EdgeCollider2D>().SetPoints(new[] { new Vector2(-50f, 0f), new Vector2(100000f, 0f) });
        WallrideSurface? wall = null;
        if (rail) Rail(new Vector2(20f, 1.6f), new Vector2(4000f, 1.6f));
        else if (wallToo) wall = Wall(10f, 6000f);

        var host = new HeadlessHost(Dt);
        var rider = EngineObject.Instantiate(AssetDatabase.Load<GameObject>("templates/rider/Rider")!);
        rider.transform.Position = new Vector3(0f, 1f, 0f);
        var player = rider.GetComponent<Player>()!;
        var board = rider.GetComponent<MovementSnowboard>()!;
        var particles = rider.GetComponent<PlayerParticles>()!;
        player.sandboardOnByDefault = true;
        board.introJump = false;
        host.Run(2);
        board.preventJump = 0f;
        board.ChangePlayerState(Player.PlayerState.boarding);
        board.playerSpeed = 20f;
        // The five lines out from the start: by the ride their buffers have grown to their 4 s of points.
        for (int i = 0; i < 5; i++) particles.Wallride(wall, true, 0.15f);
        host.Run(rail ? 20 : 300);
        if (wallToo) board.TouchDown();
        host.Run(rail ? 2 : 12);
        board.Touching(false);
        for (int i = 0; i < 200 && player.currentPlayerState != state; i++)
        {
            // Over a wall the rider holds on; for a rail it only waits to land on it.
            if (!rail) board.Touching(true);
            host.Step();
        }
        if (player.currentPlayerState != state)
        {
            Console.WriteLine($"rider-features {what}: the rider never got there (state {player.currentPlayerState})");
            return;
        }
        if (!linesDrawing) particles.Wallride(null, false, 0.15f);

        int frames = 0;
        long bytes = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < 5000 && player.currentPlayerState == state; i++)
        {
            if (!rail) board.Touching(true);
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Start();
            host.Step();
            sw.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            if (i >= (rail ? 300 : 30)) frames++; // past the lines' first 4 s of points
            else { bytes = 0; sw.Reset(); }
        }
        Console.WriteLine($"rider-features {what}: {frames} frames, {sw.Elapsed.TotalMilliseconds * 1000.0 / Math.Max(1, frames):F1} µs and {bytes / (double)Math.Max(1, frames):F1} bytes per frame "
            + $"({particles.trails.Count} trails, {particles.wallrideLines.Count} lines in use)");
    }

    static void Rail(Vector2 from, Vector2 to)
    {
        GrindPoint Point(Vector2 at)
        {
            var go = new GameObject("Point");
            go.SetActive(false);
            go.transform.Position = new Vector3(at, 0f);
            var p = go.AddComponent<GrindPoint>();
            p.maxConnectDistance = 10000f;
            p.rails = new[] { new GrindRail { thickness = 0.1f } };
            go.SetActive(true);
            return p;
        }
        Point(from);
        Point(to).rails[0].UpdateCollider();
    }

    static WallrideSurface Wall(float x0, float x1)
    {
        var go = new GameObject("Wall") { layer = LayerMask.NameToLayer("Wallride") };
        go.SetActive(false);
        go.transform.Position = new Vector3(x0, 0f, 3f);
        var poly = go.AddComponent<PolygonCollider2D>();
        poly.isTrigger = true;
        poly.SetPath(0, new[] { new Vector2(0f, 0f), new Vector2(x1 - x0, 0f), new Vector2(x1 - x0, 40f), new Vector2(0f, 40f) });
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>();
        var w = go.AddComponent<WallrideSurface>();
        go.SetActive(true);
        return w;
    }
}
