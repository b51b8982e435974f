/*
 * Builds a small world with stats, score and achievement managers, then times three operations
 * through BenchReport.PerOp, which warms up, measures and prints. While it runs,
 * PlatformServices.GameService is a LocalGameService given a file in a temporary folder; the
 * finally block puts the previous service back and deletes the folder. Sign-in comes before the
 * measuring, so that its answers are not served inside the timed loops.
 */
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Platforms;
using Sandrift.Progress;

namespace Sandrift.Bench;

/// <summary>
/// Achievements: one "CheckForCompletedAchievements" tick over the 22 shipped achievements with
/// every target out of reach, one trick offered to them, and the frame's drain of an empty queue
/// of service answers. All three are meant to allocate nothing.
/// </summary>
public static class AchievementBench
{
    public static void Run()
    {
        using var world = new ScoreBench.SilentWorld();
        var dir = Directory.CreateTempSubdirectory("sandrift-bench-ach-").FullName;
        var previous = PlatformServices.GameService;
        try
        {
            var service = new LocalGameService(Path.Combine(dir, "game-service.json"));
            PlatformServices.GameService = service;
            var stats = new GameObject("StatsManager").AddComponent<StatsManager>();
            new GameObject("ScoreManager").AddComponent<ScoreManager>();
            var manager = EngineObject.Instantiate(AssetDatabase.Load<GameObject>("templates/managers/AchievementManager")!).GetComponent<AchievementManager>()!;
            new HeadlessHost(1f / 60f).Run(2);
            stats.statsProfile.useGameCenter = 1;
            manager.AuthenticateIfConsented();
            // Answers to the sign-in come through this queue. Several drains also serve an answer
            // that was queued by an earlier one, before the empty drain is timed below.
            for (int i = 0; i < 5; i++) ServiceCallbacks.RunPending();
            GameStateManager.currentGameState = GameState.Gameplay;
            var trick = AssetDatabase.Load<ScoreEvent>("scoreevents/rider/Backflip")!;

            BenchReport.PerOp("achievements", "CheckForCompletedAchievements over 22", 200_000, i =>
            {
                // Runs through 0 to 499 and starts over at tick 500, so the distance changes
                // between ticks yet stays low.
                stats.currentRun.metersTravelled = i % 500;
                manager.CheckForCompletedAchievements();
            });
            BenchReport.PerOp("achievements", "a trick offered to the trick achievements", 200_000, _ => manager.UpdateTrickAchievementProgress(trick));
            BenchReport.PerOp("achievements", "end-of-frame drain of no service answers", 2_000_000, _ => ServiceCallbacks.RunPending());
            GameStateManager.currentGameState = GameState.None;
        }
        finally
        {
            PlatformServices.GameService = previous;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
