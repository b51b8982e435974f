/*
 * Measures two per-frame workloads through HeadlessHost: item spawning and retiring by
 * PoolManager, and proximity tests by many EventTrigger copies. Each method resets the global
 * world, builds its scene, runs 600 frames unmeasured and then 3,000 measured, and prints time and
 * allocated bytes per frame. A local Frame function changes the scene's inputs and then calls
 * host.Step, so the step sees that frame's values.
 */
using System.Diagnostics;
using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Rider;
using Loop = Sandrift.Engine.Engine;

namespace Sandrift.Bench;

/// <summary>
/// Steady spawning and retiring through the pool manager (the queue drained two a frame, the retire
/// walk over everything registered), and a thousand proximity triggers tested every frame.
/// </summary>
public static class PoolBench
{
    public static void Run()
    {
        Spawning();
        Triggers();
    }

    static void Spawning()
    {
        Log.ConsoleEnabled = false;
        Loop.ResetWorld();
        // Set directly on the static field, since this world has no GameStateManager object.
        GameStateManager.currentGameState = GameState.Gameplay;
        var pools = new GameObject("PoolManager").AddComponent<PoolManager>();
        var templates = new GameObject[4];
        for (int i = 0; i < templates.Length; i++)
        {
            templates[i] = GameObject.CreateTemplate("Item" + i);
            var data = templates[i].AddComponent<ItemData>();
            data.excludeSize = 2f;
            // With about 60 items live over four templates, each needs some 15 at once, so 40
            // leaves room to spare.
            data.initialPoolSize = 40;
        }
        var host = new HeadlessHost(1f / 60f);
        float x = 0f;
        int frame = 0;
        void Frame()
        {
            // Two records a frame join the queue, 1 unit apart; everything 60 units behind retires.
            for (int k = 0; k < 2; k++)
            {
                x += 1f;
                // Both records of a frame use the same template, and the template changes each
                // frame. They are queued before the step so that it can already take them.
                pools.readyToSpawn.Add(new ItemToSpawn(templates[frame % templates.Length].GetComponent<ItemData>(), new Vector3(x, 0f, 0f)));
            }
            host.Step();
            // The front advances 2 units a frame, so an item is retired some 30 frames after it
            // was queued and the live count levels off.
            pools.RemoveItemsBehindPoint(x - 60f);
            frame++;
        }
        for (int i = 0; i < 600; i++) Frame(); // warm up: pools reach their steady size
        const int frames = 3000;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Frame();
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"pool: 2 spawns + retire walk over {pools.visibleItems.Count} items, {sw.Elapsed.TotalMilliseconds * 1000 / frames:F1} us/frame, {bytes / (double)frames:F1} bytes allocated/frame");
        Loop.ResetWorld();
    }

    /// <summary>
    /// Receives the notices of all the triggers and counts enter, stay and exit alike, warm-up
    /// frames included.
    /// </summary>
    sealed class Listener : ScriptBehaviour, ITriggerEvent
    {
        public int heard;
        public void OnTriggerEnterEvent(GameObject? obj) => heard++;
        public void OnTriggerStayEvent(GameObject? obj) => heard++;
        public void OnTriggerExitEvent(GameObject? obj) => heard++;
    }

    static void Triggers()
    {
        Log.ConsoleEnabled = false;
        Loop.ResetWorld();
        var rider = new GameObject("Rider").AddComponent<Player>();
        // The component is disabled; Frame sets the rider's position by hand.
        rider.enabled = false;
        var listener = new GameObject("Listener").AddComponent<Listener>();
        var template = GameObject.CreateTemplate("Trigger");
        var t = template.AddComponent<EventTrigger>();
        // Set up on the template before copying, so that every copy reports to the one listener.
        t.notifiers = new Component?[] { listener };
        t.notifyOnEnter = t.notifyOnStay = t.notifyOnExit = true;
        t.radius = 3f;
        for (int i = 0; i < 1000; i++)
        {
            var copy = EngineObject.Instantiate(template);
            // Centres lie 2 units apart with radius 3, so the circles overlap and the rider is
            // within about three at a time.
            copy.transform.Position = new Vector3(i * 2f, 0f, 0f);
        }
        var host = new HeadlessHost(1f / 60f);
        float x = 0f;
        void Frame()
        {
            // A lap takes 4,000 frames. Warm-up ends at x 300 and the measured frames at 1800, so
            // this run never wraps.
            x = (x + 0.5f) % 2000f;
            rider.transform.Position = new Vector3(x, 0f, 0f);
            host.Step();
        }
        for (int i = 0; i < 600; i++) Frame();
        const int frames = 3000;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        // The Stopwatch is created after the first counter reading, but one small object over
        // 3,000 frames does not show at one decimal.
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Frame();
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"triggers: 1000 circle triggers a frame ({listener.heard} notices), {sw.Elapsed.TotalMilliseconds / frames:F3} ms/frame, {bytes / (double)frames:F1} bytes allocated/frame");
        Loop.ResetWorld();
    }
}
