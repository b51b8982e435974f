using System.Diagnostics;
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Rider;
using Sandrift.Terrain;
using Loop = Sandrift.Engine.Engine;

namespace Sandrift.Bench;

/// <summary>
/// Endless terrain generation through the frame loop: the rider is carried along the course and
/// the camera follows it, so the manager generates keypoints and draws chunks as in a run. Prints
/// keypoints and chunks per second, the time a frame takes and bytes allocated per frame and per km.
/// </summary>
public static class TerrainBench
{
    public static void Run()
    {
        Log.ConsoleEnabled = false;
        Loop.ResetWorld();
        var mesh = new GameObject("Mesh").AddComponent<MeshGenerator>();
        var rider = new GameObject("Rider");
        rider.AddComponent<Player>();
        var cameraObject = new GameObject("Camera") { tag = "MainCamera" };
        cameraObject.transform.Position = new Vector3(10f, 0f, -20f);
        cameraObject.AddComponent<Camera>();
        var camera = cameraObject.AddComponent<CameraScript>();
        // The camera frames a fixed target until a run starts; here the target is the rider, so the
        // visible area, which decides how far the terrain is generated, moves along with it.
        camera.trackingTrans = rider.transform;
        var holder = new GameObject("TerrainManager");
        holder.SetActive(false);
        var manager = holder.AddComponent<TerrainManager>();
        manager.keypointOrigin = new Vector2(0f, 100f);
        manager.terrainZones = new[]
        {
            new TerrainZone
            {
                hillTypes = new[]
                {
                    new HillType { size = new MinRangeVector2(new Vector2(30f, -6f), new Vector2(30f, -6f)) },
                    new HillType { size = new MinRangeVector2(new Vector2(20f, -10f), new Vector2(10f, -4f)), shape = HillShape.CircIn },
                },
            },
        };
        holder.SetActive(true);
        GameStateManager.currentGameState = GameState.Gameplay;

        int chunks = 0, frames = 0;
        void Ride(float from, float to)
        {
            for (float x = from; x < to; x += 2f)
            {
                float drawnTo = mesh.lastGeneratedVert.X;
                rider.transform.Position = new Vector3(x, 0f, 0f);
                Loop.Frame(1f / 60f);
                if (mesh.lastGeneratedVert.X != drawnTo) chunks++;
                frames++;
            }
        }

        Ride(0f, 2_000f); // warm up
        int startSerial = TerrainManager.keypoints!.mCount;
        chunks = frames = 0;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        const float distance = 20_000f;
        Ride(2_000f, 2_000f + distance);
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        int generated = TerrainManager.keypoints!.mCount - startSerial;
        double seconds = sw.Elapsed.TotalSeconds;
        if (generated == 0 || chunks == 0)
            Console.WriteLine($"terrain: NOTHING GENERATED over {distance / 1000f:F0} km ({generated} keypoints, {chunks} chunks): the figures below measure only the frame loop");
        Console.WriteLine($"terrain: {generated} keypoints and {chunks} chunks over {distance / 1000f:F0} km in {frames} frames: {generated / seconds:F0} keypoints/s, {chunks / seconds:F0} chunks/s, {sw.Elapsed.TotalMilliseconds / frames:F3} ms/frame, {bytes / (double)frames:F1} bytes allocated/frame, {bytes / (distance / 1000f):F0} bytes/km");
        Loop.ResetWorld();
        GameStateManager.currentGameState = GameState.None;
        Player.currentPosition = default;
    }
}

/// <summary>Terrain chunks: rebuild time and bytes allocated per rebuild of a 60-column chunk.</summary>
public static class TerrainMeshBench
{
    public static void Run()
    {
        Log.ConsoleEnabled = false;
        Loop.ResetWorld();
        var mesh = new GameObject("Mesh").AddComponent<MeshGenerator>();
        Loop.Frame(1f / 60f);
        var points = new List<Vector3>();
        void Fill(float from)
        {
            points.Clear();
            for (int i = 0; i < 60; i++) points.Add(new Vector3(from + i * 2f, 10f + MathF.Sin(i * 0.2f) * 3f, 0f));
        }
        for (int i = 0; i < 200; i++) { Fill(i * 120f); mesh.DrawMesh(points); } // warm up
        const int rounds = 2000;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < rounds; i++) { Fill(i * 120f); mesh.DrawMesh(points); }
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"terrain mesh: {sw.Elapsed.TotalMilliseconds * 1000 / rounds:F1} µs/rebuild, {bytes / (double)rounds:F0} bytes allocated/rebuild");
        Loop.ResetWorld();
    }
}
