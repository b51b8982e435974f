using System.Diagnostics;
using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Sandrift.Progress;
using Sandrift.Rider;

namespace Sandrift.Bench;

/// <summary>
/// A few hundred live coins with the coin magnet running: every frame each coin checks the birds,
/// spins, flies and tests its distance, and the magnet scans the whole registry. Reports time and
/// bytes allocated per frame; a steady frame is meant to allocate nothing.
/// </summary>
public static class CollectableBench
{
    public static void Run()
    {
        Log.ConsoleEnabled = false;
        try
        {
            Measure(400, colliders: false);
            Measure(400, colliders: true);
        }
        finally
        {
            CollectableManager.ClearRegistry();
            Engine.Engine.ResetWorld();
        }
    }

    // Without colliders the figure is the collectables' own work; with them it adds the physics of
    // 400 trigger circles moved every frame, all piling up on the rider (a worst case: in a run
    // they are picked up as they arrive).
    static void Measure(int coins, bool colliders)
    {
        Engine.Engine.ResetWorld();
        CollectableManager.ClearRegistry();
        new GameObject("StatsManager").AddComponent<StatsManager>();
        var manager = new GameObject("CollectableManager").AddComponent<CollectableManager>();
        manager.speed = new Vector3(0f, 180f, 0f);
        var magnet = new GameObject("Coin Magnet").AddComponent<CoinMagnetEffect>();
        magnet.timerBaseLength = 1e6f;
        // A rider that stands still: its own work is benchmarked elsewhere.
        var rider = new GameObject("Player and Board") { tag = "Player" };
        var player = rider.AddComponent<Player>();
        player.enabled = false;
        GameStateManager.currentGameState = GameState.Gameplay;
        for (int i = 0; i < coins; i++)
        {
            var go = new GameObject("Coin");
            go.SetActive(false);
            go.transform.Position = new Vector3(4f + (i % 100) * 0.15f, 1f + (i / 100) * 0.8f, 0f);
            if (colliders) go.AddComponent<CircleCollider2D>().isTrigger = true;
            var c = go.AddComponent<Collectable>();
            c.attractedToMagnet = true;
            c.permittedGameStates = new[] { GameState.Gameplay };
            // No rider collider here: the coins fly and stay in flight.
            go.SetActive(true);
        }
        var host = new HeadlessHost(1f / 60f);
        host.Run(2);
        magnet.StartTimer();
        void Step() => host.Run(1);
        for (int i = 0; i < 30; i++) Step();
        const int frames = 600;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Step();
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        int flying = 0;
        foreach (var item in CollectableManager.magnetisedCollectables) if (item.script.magnetised) flying++;
        Console.WriteLine($"collectables: {coins} coins ({flying} flying) with the magnet's full scan{(colliders ? ", trigger colliders" : "")}, {sw.Elapsed.TotalMilliseconds * 1e3 / frames:F1} us/frame, {bytes / (double)frames:F1} bytes allocated/frame");
    }
}
