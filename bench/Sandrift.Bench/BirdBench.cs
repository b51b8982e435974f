using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Curves;
using Sandrift.Progress;
using Sandrift.Rider;
using Sandrift.Wildlife;
using MinMaxFloat = Sandrift.Core.MinMaxFloat;

namespace Sandrift.Bench;

/// <summary>
/// Ten birds of paradise following a still rider while a few hundred coins test them every frame
/// (none close enough to be sent, so every coin tests every bird): bare components, then copies of
/// the game's bird template with their tails, trails, sand and wing animation. Reports time and bytes
/// a frame; a steady frame is meant to allocate nothing.
/// </summary>
public static class BirdBench
{
    public static void Run()
    {
        Log.ConsoleEnabled = false;
        try
        {
            Measure(10, 300, false);
            Measure(10, 300, true);
        }
        finally
        {
            CollectableManager.ClearRegistry();
            Engine.Engine.ResetWorld();
        }
    }

    /// <param name="template">The game's bird (painted meshes, tail line, wind trail, sand spray, wing animation) instead of a bare component.</param>
    static void Measure(int birds, int coins, bool template)
    {
        Engine.Engine.ResetWorld();
        CollectableManager.ClearRegistry();
        new GameObject("StatsManager").AddComponent<StatsManager>();
        new GameObject("CollectableManager").AddComponent<CollectableManager>();
        new GameObject("BirdPerchManager").AddComponent<BirdPerchManager>();
        var rider = new GameObject("Player and Board") { tag = "Player" };
        var player = rider.AddComponent<Player>();
        player.enabled = false;
        player.currentPlayerState = Player.PlayerState.boarding;
        GameStateManager.currentGameState = GameState.Gameplay;
        var kind = new BirdType
        {
            name = "Bench",
            targetOffset = new MinMaxVector3(new Vector3(-3f, 2f, 0f), new Vector3(6f, 6f, 0f)),
            wakeDuration = 0.5f,
            wakeCurveHorizontal = Curve.Constant(0f, 1f, 0.5f),
            wakeCurveVertical = Curve.Constant(0f, 1f, 1f),
            followDuration = new MinMaxFloat(1e6f, 1e6f),
            horizontalTargetWander = new MinMaxFloat(1f, 2f),
            verticalTargetWander = new MinMaxFloat(0.5f, 1f),
            speedCurveFromDistance = Curve.Linear(0f, 0f, 1f, 1f),
        };
        var list = new List<BirdOfParadise>();
        var prefab = template ? AssetDatabase.Load<GameObject>("templates/wildlife/BirdOfParadise")! : null;
        for (int i = 0; i < birds; i++)
        {
            BirdOfParadise b;
            if (prefab != null)
            {
                // Made the way the pool makes a copy (its first enable only marks it pooled), then lent out.
                var copy = EngineObject.Instantiate(prefab);
                copy.SetActive(false);
                b = copy.GetComponent<BirdOfParadise>()!;
                copy.transform.Position = new Vector3(1f + i * 0.5f, 1f, 0f);
                copy.SetActive(true);
            }
            else
            {
                var go = new GameObject("BirdOfParadise");
                b = go.AddComponent<BirdOfParadise>();
                b.birdTypes = new[] { kind };
                b.findPerchPointOnEnable = false;
                b.triggerDetectionType = BirdOfParadise.TriggerDetectionType.radial;
                go.SetActive(false);
                go.transform.Position = new Vector3(1f + i * 0.5f, 1f, 0f);
                go.SetActive(true);
            }
            // Long enough to measure while every bird follows.
            b.totalFollowDuration = 1e6f;
            list.Add(b);
        }
        for (int i = 0; i < coins; i++)
        {
            var go = new GameObject("Coin");
            go.SetActive(false);
            go.transform.Position = new Vector3(-200f + (i % 100) * 0.5f, 30f + (i / 100) * 0.8f, 0f);
            var c = go.AddComponent<Collectable>();
            c.permittedGameStates = new[] { GameState.Gameplay };
            go.SetActive(true);
        }
        var host = new HeadlessHost(1f / 60f);
        host.Run(240);
        int following = 0;
        foreach (var b in list) if (b.currentState == BirdOfParadise.State.Follow) following++;
        var (ms, bytes) = BenchReport.PerFrame(host, 600, warmup: 0);
        Console.WriteLine($"birds{(template ? " (template)" : "")}: {following} of {birds} birds of paradise following, {coins} coins testing them, {ms * 1e3:F1} us/frame, {bytes:F1} bytes allocated/frame");
    }
}
