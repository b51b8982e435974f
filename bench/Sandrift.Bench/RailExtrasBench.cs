/*
 * Measures whole engine frames for a collapsing rope bridge and for a rippling mesh, printing the
 * average time and bytes of each. Run turns off backend recording, calls the two measurements in
 * order and resets the world even when one throws. The collapse adds up many short measured
 * stretches, because the bridge has to be rebuilt between them, while the ripple is one continuous
 * loop. Both step a HeadlessHost at a fixed 1/60 s.
 */
using System.Diagnostics;
using System.Numerics;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;

namespace Sandrift.Bench;

/// <summary>
/// The rail extras. A collapse frame of a three-rail bridge (walkway and two hand ropes, 17 points
/// each) carrying twelve hung objects, measured over the collapse frames only (the break itself sets
/// the halves up once); then a ripple frame on a 400-vertex deformer mesh. Time and bytes per frame,
/// both meant to allocate nothing.
/// </summary>
public static class RailExtrasBench
{
    public static void Run()
    {
        Log.ConsoleEnabled = false;
        RenderPipeline.Backend = new RecordingBackend { Record = false };
        try
        {
            MeasureCollapse();
            MeasureRipple();
        }
        finally { Engine.Engine.ResetWorld(); }
    }

    /// <summary>
    /// Builds one end of the bridge, inactive until its rails are assigned. Only the walkway is
    /// breakable and has a collapse time; its sibling flag is what brings the two hand ropes into
    /// the break. The ropes differ in their end offset, 0.9 against 0.75.
    /// </summary>
    static GrindPoint Post(float x)
    {
        var go = new GameObject("Post");
        go.SetActive(false);
        go.transform.Position = new Vector3(x, 4f, 0f);
        var p = go.AddComponent<GrindPoint>();
        p.rails = new[]
        {
            new GrindRail { name = "Walkway", lineSag = 1f, thickness = 0.25f, breakable = true, breakSibilingRails = true, breakDelay = new(0f, 0f), collapseTimeInSeconds = 2f },
            new GrindRail { name = "HandBack", lineSag = 1f, thickness = 0.1f, hasCollision = false, endOffset = 0.9f, mirrorSagFromSubRail = true, mirrorWindFromSubRail = true },
            new GrindRail { name = "HandFront", lineSag = 1f, thickness = 0.1f, hasCollision = false, endOffset = 0.75f, mirrorSagFromSubRail = true, mirrorWindFromSubRail = true },
        };
        go.SetActive(true);
        return p;
    }

    static void MeasureCollapse()
    {
        Engine.Engine.ResetWorld();
        LightingManager.currentWindStrength = 0.6f;
        Post(0f);
        // Only this second post is kept, because the bridge is reactivated, hung with objects and
        // broken through its rails.
        var point = Post(30f);
        var host = new HeadlessHost(1f / 60f);
        host.Run(10);
        const int rounds = 40;
        int frames = 0;
        long bytes = 0;
        // Started and stopped once a round without a reset, so it sums the measured stretches and
        // leaves out the rebuilding between them.
        var sw = new Stopwatch();
        for (int round = 0; round < rounds; round++)
        {
            // A fresh bridge each round: reactivated whole, twelve objects hung, then snapped.
            point.gameObject.SetActive(false);
            point.gameObject.SetActive(true);
            host.Run(2);
            for (int k = 0; k < 12; k++)
            {
                var o = new GameObject("Hung").AddComponent<GrindRailObject>();
                // The objects hang from x = 1.5 to 1.5 + 11 * 2.3 = 26.8, inside the 30-unit span.
                // Taking k % 3 as the rail puts four on each.
                o.transform.Position = new Vector3(1.5f + k * 2.3f, 4f, 0f);
                point.rails[k % 3].AddRailObject(o, true);
                o.Attach(true);
            }
            point.rails[0].Break(12f);
            // This step runs before the clock starts, which keeps the first frame after the break
            // out of the average.
            host.Step();
            sw.Start();
            long before = GC.GetAllocatedBytesForCurrentThread();
            // 110 steps are about 1.83 s, or 1.85 s with the step above, which is short of the 2 s
            // collapse time. A longer loop would mix in frames after the collapse and lower the
            // average.
            for (int i = 0; i < 110; i++) { host.Step(); frames++; }
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            sw.Stop();
        }
        Console.WriteLine($"rail collapse: 3 rails, 12 hung objects, {sw.Elapsed.TotalMilliseconds * 1000.0 / frames:F1} µs and {bytes / (double)frames:F1} bytes per frame (a whole engine frame while the halves fall)");
    }

    static void MeasureRipple()
    {
        Engine.Engine.ResetWorld();
        var mesh = new Mesh { name = "Grid" };
        const int side = 20;
        var v = new Vector3[side * side];
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
                v[y * side + x] = new Vector3(x * 0.1f - 1f, y * 0.1f - 1f, 0.3f);
        var t = new List<int>();
        for (int y = 0; y + 1 < side; y++)
            for (int x = 0; x + 1 < side; x++)
            {
                // Index of the cell's lower left vertex; each cell gives two triangles. At the
                // last cell, x = y = 18, a is 378 and a + side + 1 is 399, the last of the 400
                // vertices, which is why both loops stop one short of side.
                int a = y * side + x;
                t.AddRange(new[] { a, a + side, a + 1, a + 1, a + side, a + side + 1 });
            }
        mesh.SetVertices(v, v.Length);
        mesh.SetTriangles(t);
        var go = new GameObject("Balloon");
        go.SetActive(false);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>();
        var d = go.AddComponent<MeshDeformer>();
        d.originalMesh = mesh;
        d.speed = 1e6f; // a ripple that never ends within the measurement
        go.SetActive(true);
        var host = new HeadlessHost(1f / 60f);
        host.Run(2);
        // The force is applied once the deformer has run two frames, and five more pass before
        // measuring, so the start of the ripple is not counted.
        d.AddDeformingForce(new Vector3(0f, 0f, 0f), 1250f);
        host.Run(5);
        const int frames = 3000;
        var sw = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) host.Step();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        sw.Stop();
        // Printing the deforming flag shows whether the ripple was still running at the end; if it
        // is false, the average includes idle frames.
        Console.WriteLine($"ripple: {mesh.VertexCount} vertices, {sw.Elapsed.TotalMilliseconds * 1000.0 / frames:F1} µs and {bytes / (double)frames:F1} bytes per frame (deforming: {d.deforming})");
    }
}
