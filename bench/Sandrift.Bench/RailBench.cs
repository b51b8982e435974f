/*
 * Times two course pieces in a headless world and prints one line for each. Run installs a render
 * backend with recording off, calls the two measurements in turn and resets the world in a finally
 * block, so a failed run leaves no scene behind. Each measurement resets the world, builds its own
 * scene, lets the setup cost pass unmeasured, then reads a stopwatch and the calling thread's
 * allocation counter around a fixed loop and divides by its count.
 */
using System.Diagnostics;
using System.Numerics;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;

namespace Sandrift.Bench;

/// <summary>
/// Rails and walls. A frame of 36 swaying rails (12 chains of three points, each span with a walkway
/// and a hand rope mirroring it) with the collider refresh near a rider moving along them: time and
/// bytes per frame of the points' updates and the refresh, meant to allocate nothing. Then a wall's
/// enable with a long concave outline (a 64-tooth comb of 256 points): time and bytes per enable.
/// </summary>
public static class RailBench
{
    public static void Run()
    {
        Log.ConsoleEnabled = false;
        RenderPipeline.Backend = new RecordingBackend { Record = false };
        try
        {
            MeasureFrames();
            MeasureWallEnable();
        }
        finally { Engine.Engine.ResetWorld(); }
    }

    static void MeasureFrames()
    {
        Engine.Engine.ResetWorld();
        LightingManager.currentWindStrength = 0.6f;
        for (int chain = 0; chain < 12; chain++)
        {
            for (int k = 0; k < 3; k++)
            {
                var go = new GameObject("Point");
                // The point stays inactive until its connection id and rails are set, so it is
                // enabled with its setup complete.
                go.SetActive(false);
                go.transform.Position = new Vector3(chain * 80f + k * 25f, 3f + k, 0f);
                var p = go.AddComponent<GrindPoint>();
                p.railConnectionId = chain;
                p.rails = new[]
                {
                    new GrindRail { name = "Walkway", lineSag = 1.2f, thickness = 0.25f, playerAffectsSag = true },
                    new GrindRail { name = "HandRope", lineSag = 1.2f, thickness = 0.1f, hasCollision = false, endOffset = 0.9f, mirrorSagFromSubRail = true, mirrorWindFromSubRail = true },
                };
                go.SetActive(true);
            }
        }
        var host = new HeadlessHost(1f / 60f);
        host.Run(30);
        const int frames = 3000;
        float riderX = 0f;
        // These 200 unmeasured frames bring the rider to about x = 60. The 3000 measured ones add
        // 0.3 each, 900 in all, so the ride ends near x = 960, where twelve chains spaced 80 apart
        // run out.
        for (int i = 0; i < 200; i++) { Frame(); riderX += 0.3f; }
        var sw = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            Frame();
            riderX += 0.3f;
            if (riderX > 960f) riderX = 0f;
        }
        // Read before the report is formatted, since building that string allocates.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        sw.Stop();
        Console.WriteLine($"rails: {GrindRail.allRails.Count} active rails, {sw.Elapsed.TotalMilliseconds * 1000.0 / frames:F1} µs and {bytes / (double)frames:F1} bytes per frame (a whole engine frame: sway, curves, the physics step and the collider refresh near the rider)");

        void Frame()
        {
            host.Step();
            GrindRail.UpdateCollidersNearPoint(riderX, 10f);
        }
    }

    static void MeasureWallEnable()
    {
        Engine.Engine.ResetWorld();
        var outline = new List<Vector2>();
        for (int t = 0; t < 64; t++)
        {
            float x = t * 2f;
            outline.Add(new Vector2(x, 6f));
            outline.Add(new Vector2(x + 0.5f, 6f));
            outline.Add(new Vector2(x + 0.5f, 3f));
            outline.Add(new Vector2(x + 1.5f, 3f));
        }
        // The three closing corners bring the outline to 64 * 4 + 3 = 259 points.
        outline.Add(new Vector2(128f, 6f));
        outline.Add(new Vector2(128f, 0f));
        outline.Add(new Vector2(0f, 0f));
        // The points were added left to right along the top and back along the bottom, which is
        // clockwise with y up. Reversing makes the path counter-clockwise.
        outline.Reverse();
        var go = new GameObject("Wall");
        go.SetActive(false);
        go.AddComponent<PolygonCollider2D>().SetPath(0, outline);
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>();
        var wall = go.AddComponent<WallrideSurface>();
        wall.autoMerge = true;
        go.SetActive(true);
        const int enables = 200;
        var sw = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The first enable happened above, outside the measurement. Each pass here has to disable
        // the wall before it can enable it again, so the figure per enable includes the cost of
        // one disable.
        for (int i = 0; i < enables; i++)
        {
            go.SetActive(false);
            go.SetActive(true);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        sw.Stop();
        Console.WriteLine($"wall enable: {outline.Count}-point concave outline, {wall.surfaceMeshFilter!.sharedMesh!.IndexCount / 3} triangles, {sw.Elapsed.TotalMilliseconds * 1000.0 / enables:F1} µs and {bytes / (double)enables:F0} bytes per enable");
    }
}
