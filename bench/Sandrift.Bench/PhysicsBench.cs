/*
 * Prints the time and the managed bytes that physics queries and steps cost, scenario by scenario,
 * on the calling thread. Run casts rays and circles against a wavy chain itself, then calls
 * RunContacts without and with boxes, and last RunSliding. Each scenario builds its own objects,
 * runs a stretch unmeasured, then reads the clock and the thread's allocation counter around a
 * fixed loop. They share the engine's one global world, so Loop.ResetWorld runs before and after
 * each to keep one scenario's colliders out of the next.
 */
using System.Diagnostics;
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Loop = Sandrift.Engine.Engine;

namespace Sandrift.Bench;

/// <summary>500 downward ray casts a frame against a 2,000-segment edge chain, plus the physics step.</summary>
public static class PhysicsBench
{
    public static void Run()
    {
        Log.ConsoleEnabled = false;
        Loop.ResetWorld();
        var ground = new GameObject("Ground") { layer = 11 };
        var edge = ground.AddComponent<EdgeCollider2D>();
        var pts = new Vector2[2001];
        // 2,001 points make 2,000 segments from x 0 to 1000, with heights between -4 and 4.
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(i * 0.5f, MathF.Sin(i * 0.05f) * 4f);
        edge.points = pts;
        ground.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;

        // One buffer serves every RaycastNonAlloc call, so the array is allocated before the
        // counter is first read.
        var hits = new RaycastHit2D[10];
        // The mask has only bit 11 set (2048), matching the layer given to the ground.
        int mask = 1 << 11;
        // Sums every result, so the casts have a visible use and two runs can be compared by the
        // printed figure.
        float checksum = 0f;
        void Frame(int f)
        {
            for (int r = 0; r < 500; r++)
            {
                // Rays stand 2 units apart and shift 0.37 a frame, so successive frames hit
                // different spots. The remainder keeps them over the chain: ray 499 in frame 10
                // gives 998 + 3.7 = 1001.7, which wraps to 1.7.
                float x = (r * 2f + f * 0.37f) % 1000f;
                var origin = new Vector2(x, 20f);
                // Even rays add the hit's fraction and odd rays add the number of hits, so both
                // query forms get 250 calls a frame. From height 20 the ground is 16 to 24 units
                // down, well within the 100 unit reach.
                if (r % 2 == 0) checksum += Physics2D.Raycast(origin, -Vector2.UnitY, 100f, mask).fraction;
                else checksum += Physics2D.RaycastNonAlloc(origin, -Vector2.UnitY, hits, 100f, mask);
            }
            Physics2D.Simulate(0.02f);
        }

        for (int f = 0; f < 60; f++) Frame(f); // warm up: JIT, buffers
        const int frames = 300;
        var sw = new Stopwatch();
        // The counter covers this thread only. The Stopwatch already exists here, so it is not
        // counted.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int f = 0; f < frames; f++) Frame(f);
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"physics: 500 rays vs 2000 segments, {sw.Elapsed.TotalMilliseconds / frames:F3} ms/frame, {bytes / (double)frames:F1} bytes allocated/frame (checksum {checksum:F1})");

        // Ten unmeasured casts compile the circle path first, which the ray warm-up did not
        // exercise.
        for (int f = 0; f < 10; f++) checksum += Physics2D.CircleCast(new Vector2(f, 20f), 0.5f, -Vector2.UnitY, 100f, mask).fraction;
        bytes = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int r = 0; r < 500; r++) checksum += Physics2D.CircleCast(new Vector2(r * 1.7f % 1000f, 20f), 0.5f, -Vector2.UnitY, 100f, mask).fraction;
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"physics: 500 circle casts (radius 0.5, 20 m) vs 2000 segments, {sw.Elapsed.TotalMilliseconds:F3} ms ({sw.Elapsed.TotalMilliseconds * 1000 / 500:F1} µs/cast), {bytes:F0} bytes allocated ({bytes / 500.0:F1} bytes/cast)");
        Loop.ResetWorld();
        RunContacts(boxes: false);
        RunContacts(boxes: true);
        RunSliding();
    }

    /// <summary>
    /// Counts contact callbacks, one per trigger pair and one per contact point for collisions, so
    /// the printed total shows that the scenario really produced contacts.
    /// </summary>
    sealed class Listener : ScriptBehaviour
    {
        public int calls;
        protected internal override void OnTriggerStay2D(Collider2D other) => calls++;
        protected internal override void OnCollisionStay2D(Collision2D collision) => calls += collision.contactCount;
    }

    /// <summary>
    /// Steps with contacts in play: a kinematic rider with a turning child collider sweeping through
    /// triggers and resting boxes. Knocking the boxes about keeps the engine making new contacts
    /// and islands, which allocates inside the engine; trigger pairs and steady contacts do not.
    /// </summary>
    static void RunContacts(bool boxes)
    {
        Loop.ResetWorld();
        var ground = new GameObject("Ground");
        var edge = ground.AddComponent<EdgeCollider2D>();
        var pts = new Vector2[201];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(i - 100f, 0f);
        edge.points = pts;
        for (int i = 0; i < 50; i++)
        {
            var gate = new GameObject("Gate" + i);
            // Gates stand every 4 units from x -100 to 96, and the boxes sit midway between them,
            // from -98 to 98.
            gate.transform.Position = new Vector3(i * 4f - 100f, 1f, 0f);
            gate.AddComponent<BoxCollider2D>().isTrigger = true;
            if (!boxes) continue;
            var box = new GameObject("Box" + i);
            box.transform.Position = new Vector3(i * 4f - 98f, 0.6f, 0f);
            box.AddComponent<BoxCollider2D>();
            box.AddComponent<Rigidbody2D>();
            box.AddComponent<Listener>();
        }
        var rider = new GameObject("Rider");
        rider.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        // Boxes carry listeners too, but only the rider's count is printed.
        var listener = rider.AddComponent<Listener>();
        var board = new GameObject("Board");
        board.transform.SetParent(rider.transform, false);
        board.AddComponent<PolygonCollider2D>().points = new[] { new Vector2(-0.6f, -0.1f), new Vector2(0.6f, -0.1f), new Vector2(0.6f, 0.1f), new Vector2(-0.6f, 0.1f) };

        // The rider is placed by its transform, 0.1 units a step, and would need 2,000 steps to
        // cross the 200 units before wrapping. The board turns 3 degrees a step, a full turn in
        // 120 steps, so its contacts keep changing.
        void Step(int f)
        {
            rider.transform.Position = new Vector3((f * 0.1f) % 200f - 100f, 1f, 0f);
            board.transform.LocalEulerAngles = new Vector3(0f, 0f, f * 3f % 360f);
            Physics2D.Simulate(0.02f);
        }
        for (int f = 0; f < 100; f++) Step(f);
        const int steps = 500;
        var sw = new Stopwatch();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        // Counting on from 100 lets the rider continue without a jump: the measured steps take it
        // from x -90 to about -40.
        for (int f = 100; f < 100 + steps; f++) Step(f);
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"physics contacts: 50 triggers, {(boxes ? 50 : 0)} resting boxes, moving kinematic rider, {sw.Elapsed.TotalMilliseconds / steps:F3} ms/step, {bytes / (double)steps:F1} bytes allocated/step (callbacks {listener.calls})");
        Loop.ResetWorld();
    }

    /// <summary>A dynamic box sliding fast along a kinematic 2,000-segment chain: new contacts with every segment it reaches.</summary>
    static void RunSliding()
    {
        Loop.ResetWorld();
        var ground = new GameObject("Ground");
        var edge = ground.AddComponent<EdgeCollider2D>();
        var pts = new Vector2[2001];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(i * 0.5f, 0f);
        edge.points = pts;
        ground.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var box = new GameObject("Box");
        box.transform.Position = new Vector3(1f, 0.5f, 0f);
        // Zero material values and frozen rotation let the box keep sliding upright instead of
        // slowing or tumbling.
        box.AddComponent<BoxCollider2D>().sharedMaterial = new PhysicsMaterial2D(0f, 0f);
        var rb = box.AddComponent<Rigidbody2D>();
        rb.freezeRotation = true;
        rb.velocity = new Vector2(20f, 0f);
        // At 20 units a second a 0.02 s step moves the box 0.4 units, so these 50 steps cover
        // about 20 units before measuring starts.
        for (int f = 0; f < 50; f++) Physics2D.Simulate(0.02f);
        const int steps = 500;
        var sw = new Stopwatch();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int f = 0; f < steps; f++) Physics2D.Simulate(0.02f);
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // The final x checks the ride: 550 steps of 0.4 from x 1 end near 221 if nothing slowed
        // the box, still far from the chain's end at 1000.
        Console.WriteLine($"physics sliding: box at 20 m/s on a 2000-segment chain, {sw.Elapsed.TotalMilliseconds / steps:F3} ms/step, {bytes / (double)steps:F1} bytes allocated/step (x {box.transform.Position.X:F0})");
        Loop.ResetWorld();
    }
}
