using System.Diagnostics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Input;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Rendering;
using Sandrift.Progress;
using Sandrift.Rider;
using Sandrift.Terrain;

namespace Sandrift.Bench;

/// <summary>
/// Steady play of the real main scene, headless: the title, then a run started with a click and
/// ridden without input. Reports, for the title and for a riding frame, the milliseconds of logic a
/// frame and the bytes allocated a frame over the second half, how many frames allocated at all and
/// the largest single frame, so a new per-frame allocation shows as a figure that stops being near
/// zero. The long ride (`play-long`) goes on for 60,000 frames and says where and why the rider came
/// to rest: a rider must stop only when the run is over or while a rescue lifts it out of a chasm.
/// An unexplained stop also prints what the rider's body is doing and touching, and the ride reports
/// its slowest ten seconds. `--seed N` picks the course; `--zen` and `--no-game-over` keep the ride
/// going past crashes (a tap pushes off after each) to cover some 30 km of course.
/// The world is reset first, which seeds the random source the same way, so the figures repeat.
/// </summary>
public static class PlayBench
{
    const int TitleFrames = 240;
    const int RunFrames = 1200;
    const int LongRunFrames = 60_000;
    /// <summary>Frames without moving on by <see cref="StillDistance"/> that count as having stopped.</summary>
    const int StillFrames = 300;
    const float StillDistance = 1f;
    /// <summary>The stretch over which the slowest riding is reported, frames.</summary>
    const int CrawlFrames = 600;

    /// <summary>Seeds the random source after the world is reset (`--seed N`); none keeps the reset's own seeding.</summary>
    public static int? Seed;

    /// <summary>
    /// Rides the long ride in zen mode (`--zen`): no game over, so the ride goes on past crashes and
    /// chasms and covers far more of the course; a crash still seats the rider, so after a stop
    /// explained by a crash one tap pushes off again.
    /// </summary>
    public static bool Zen;

    /// <summary>
    /// Rides the long ride with the debug switch that keeps a crash from ending the run
    /// (`--no-game-over`): as in zen, but over the whole course, rocks and fire pits included.
    /// </summary>
    public static bool NoGameOver;

    /// <summary>
    /// The goal level of the long ride (`--goal-level N`); none keeps the returning player's. At the
    /// first level only the dunes are permitted, so only a later level's ride crosses biomes.
    /// </summary>
    public static int? GoalLevel;

    /// <summary>Crashes end no run in this long ride, so the ride taps to push off after one.</summary>
    static bool KeepsRiding => Zen || NoGameOver;

    /// <summary>SANDRIFT_PLAY_FRAMES rides that many frames instead (half of them measured).</summary>
    public static void Run() => Ride(EnvInt("SANDRIFT_PLAY_FRAMES") is int n and > 1 ? n : RunFrames);

    static int? EnvInt(string name) => int.TryParse(Environment.GetEnvironmentVariable(name), out int v) ? v : null;

    public static void RunLong() => Ride(LongRunFrames);

    static void Ride(int runFrames)
    {
        var host = HeadlessMainScene.Open(out var input, Seed);
        try
        {
            host.Run(TitleFrames / 2);
            var title = Measure(host, TitleFrames / 2);
            Console.WriteLine($"play: title {title}");
            var states = GameStateManager.Instance;
            if (states == null)
            {
                Console.WriteLine("play: the main scene has no game state manager; nothing measured");
                return;
            }
            if (Zen && runFrames == LongRunFrames) states.zenModeActive = true;
            if (NoGameOver && runFrames == LongRunFrames)
            {
                var debug = DebugManager.Instance;
                if (debug == null)
                {
                    Console.WriteLine("play-long: the main scene has no debug manager to keep crashes from ending the run; nothing measured");
                    return;
                }
                debug.disableGameOver = true;
            }
            if (GoalLevel is int level && runFrames == LongRunFrames)
            {
                var goals = GoalManager.Instance;
                if (goals == null)
                {
                    Console.WriteLine("play-long: the main scene has no goal manager to set the level of; nothing measured");
                    return;
                }
                var stats = StatsManager.Instance;
                if (stats != null) stats.statsProfile.currentGoalLevel = level;
                goals.LoadProgressFromStatProfile();
            }
            states.ChangeGameState(GameState.Gameplay);
            host.Run(180); // the intro holds input for a moment
            input.MouseDown(input.Frame).MouseUp(input.Frame + 2);

            if (runFrames != LongRunFrames)
            {
                int half = runFrames / 2;
                long rideStart = GC.GetAllocatedBytesForCurrentThread();
                host.Run(runFrames - half);
                var ride = Measure(host, half);
                double all = (GC.GetAllocatedBytesForCurrentThread() - rideStart) / (double)runFrames;
                var player = Player.Instance;
                string where = player != null ? $", rider at x {player.transform.Position.X:F0} {player.currentPlayerState}" : "";
                Console.WriteLine($"play: riding {ride} ({all:F1} bytes/frame over all {runFrames}, terrain warm-up included){where}");
                // Two builds that ride the same seed the same way end with the same draws and the same rider.
                var rng = Rng.State;
                var at = player != null ? player.transform.Position : default;
                Console.WriteLine($"play: the ride ends with the random source at {rng.s0:x8}{rng.s1:x8}{rng.s2:x8}{rng.s3:x8} and the rider at ({at.X:R}, {at.Y:R})");
                return;
            }
            LongRide(host, input, runFrames);
        }
        finally
        {
            HeadlessMainScene.Close();
        }
    }

    readonly record struct Figures(double ms, double bytes, int allocating, long worst, int frames)
    {
        public override string ToString() =>
            $"{ms:F3} ms logic/frame, {bytes:F1} bytes allocated/frame over {frames} frames; {allocating} frames allocated, the largest {worst} bytes";
    }

    /// <summary>
    /// SANDRIFT_ALLOC_PROBE=1 prints where the measured frames allocated after their figures;
    /// =frames prints, for each frame that allocated, its own sites (the probe's bookkeeping then
    /// slows the frames: the milliseconds mean nothing).
    /// </summary>
    static readonly string? Probe = Environment.GetEnvironmentVariable("SANDRIFT_ALLOC_PROBE");

    static Figures Measure(HeadlessHost host, int frames)
    {
        long total = 0, worst = 0;
        int allocating = 0;
        bool perFrame = Probe == "frames";
        if (Probe is "1" or "frames")
        {
            AllocationProbe.Enabled = true;
            AllocationProbe.Reset();
        }
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            if (perFrame) AllocationProbe.Reset();
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            if (bytes > 0) allocating++;
            if (bytes > worst) worst = bytes;
            if (perFrame && bytes > 0) Console.WriteLine($"frame {Time.FrameCount}: {bytes} bytes; {AllocationProbe.Report(8)}");
        }
        clock.Stop();
        if (Probe == "1") Console.WriteLine(AllocationProbe.Report());
        AllocationProbe.Enabled = false;
        return new Figures(clock.Elapsed.TotalMilliseconds / frames, total / (double)frames, allocating, worst, frames);
    }

    /// <summary>Rides on without input and reports every stop: where, in which state, and why.</summary>
    static void LongRide(HeadlessHost host, ScriptedInput input, int frames)
    {
        using var log = Log.Capture();
        try { RideOn(host, input, frames); }
        finally { PrintTally(log); }
    }

    /// <summary>The ride's warning and error lines by kind (numbers shown as #), each with its count, most frequent first.</summary>
    static void PrintTally(LogCapture log)
    {
        var tally = new Dictionary<(LogLevel, string), int>();
        foreach (var e in log.Entries)
        {
            if (e.Level == LogLevel.Info) continue;
            var key = (e.Level, System.Text.RegularExpressions.Regex.Replace(e.Message, @"-?\d+(\.\d+)?", "#"));
            tally[key] = tally.GetValueOrDefault(key) + 1;
        }
        int warnings = 0, errors = 0;
        foreach (var (key, n) in tally)
            if (key.Item1 == LogLevel.Error) errors += n; else warnings += n;
        Console.WriteLine($"play-long: the ride logged {errors} errors and {warnings} warnings");
        foreach (var (key, n) in tally.OrderByDescending(t => t.Value).Take(20))
            Console.WriteLine($"play-long:   {n} x {(key.Item1 == LogLevel.Error ? "ERROR" : "WARN")} {key.Item2}");
    }

    static void RideOn(HeadlessHost host, ScriptedInput input, int frames)
    {
        var player = Player.Instance;
        if (player == null)
        {
            Console.WriteLine("play-long: no rider in the scene; nothing measured");
            return;
        }
        float anchorX = player.transform.Position.X;
        int anchorFrame = 0, rescues = 0, faults = 0, crashes = 0, taps = 0;
        lastCrash = -1;
        int frame = 0;
        Action onCrash = () => { lastCrash = frame; crashes++; };
        MovementSnowboard.crashed += onCrash;
        bool stopped = false, wasTeleporting = false;
        var clock = Stopwatch.StartNew();
        int ran = 0;
        // The slowest stretch of riding that no crash, rescue or seat explains: a crawl is a stop in the making.
        var recent = new float[CrawlFrames];
        int seatedUntil = 0;
        float slowest = float.MaxValue, slowestAt = 0f;
        int slowestFrame = 0;
        string slowestState = "";
        var biomes = Sandrift.Terrain.BiomeManager.Instance;
        var biome = biomes != null ? biomes.currentBiome : null;
        for (int f = 1; f <= frames; f++)
        {
            frame = f;
            host.Step();
            ran = f;
            if (biomes != null && biomes.currentBiome != biome)
            {
                biome = biomes.currentBiome;
                Console.WriteLine($"play-long: frame {f}: the rider enters the biome {biome?.name ?? "none"} at x {player.transform.Position.X:F0}");
            }
            float now = player.transform.Position.X;
            if (player.currentPlayerState == Player.PlayerState.sitting || player.teleporting || lastCrash == f
                || GameStateManager.currentGameState != GameState.Gameplay)
                seatedUntil = f + CrawlFrames;
            if (f > seatedUntil && f > CrawlFrames)
            {
                float covered = now - recent[f % CrawlFrames];
                if (covered < slowest)
                {
                    slowest = covered;
                    slowestAt = recent[f % CrawlFrames];
                    slowestFrame = f - CrawlFrames;
                    slowestState = EnumText<Player.PlayerState>.Of(player.currentPlayerState);
                }
            }
            recent[f % CrawlFrames] = now;
            if (player.teleporting && !wasTeleporting) rescues++;
            wasTeleporting = player.teleporting;
            float x = player.transform.Position.X;
            if (MathF.Abs(x - anchorX) > StillDistance)
            {
                if (stopped) Console.WriteLine($"play-long: frame {f}: the rider moves on from x {anchorX:F0}");
                stopped = false;
                anchorX = x;
                anchorFrame = f;
                continue;
            }
            if (stopped || f - anchorFrame < StillFrames) continue;
            stopped = true;
            string why = WhyStopped(player, anchorFrame, out bool fault);
            if (fault) faults++;
            var at = player.transform.Position;
            Console.WriteLine($"play-long: frame {anchorFrame}: the rider came to rest at x {x:F0} (y {at.Y:F0}) in {player.currentPlayerState}, game state {GameStateManager.currentGameState}: {why}");
            if (fault) Console.WriteLine("play-long:   " + Surroundings(player));
            if (!fault && GameStateManager.currentGameState != GameState.Gameplay) break;
            if (!fault && SeatedByCrash(player, anchorFrame))
            {
                input.MouseDown(input.Frame).MouseUp(input.Frame + 2);
                taps++;
            }
        }
        clock.Stop();
        MovementSnowboard.crashed -= onCrash;
        string zen = KeepsRiding ? $", {(Zen ? "zen mode" : "game over switched off")}: {crashes} crashes, {taps} taps to push off after them" : "";
        if (slowest < float.MaxValue)
            Console.WriteLine($"play-long: the slowest {CrawlFrames / 60} s of riding (no crash, rescue or seat in it): {slowest:F0} m from x {slowestAt:F0} at frame {slowestFrame}, ending {slowestState}");
        Console.WriteLine($"play-long: {ran} frames in {clock.Elapsed.TotalSeconds:F1} s ({clock.Elapsed.TotalMilliseconds / Math.Max(1, ran):F3} ms/frame), rider at x {player.transform.Position.X:F0}, {rescues} chasm rescues, {faults} unexplained stops{zen}");
    }

    static readonly Collider2D[] near = new Collider2D[16];

    /// <summary>What a stopped rider's body is doing and what it touches, for a stop the rules do not explain.</summary>
    static string Surroundings(Player player)
    {
        var body = player.thisRigidbody;
        var board = player.snowboard;
        var text = new System.Text.StringBuilder();
        text.Append($"body {(body == null ? "none" : body.isKinematic ? "kinematic" : $"dynamic v ({body.velocity.X:F2}, {body.velocity.Y:F2})")}");
        text.Append($", {player.heightFromTerrain:F2} above the terrain, board angle {player.playerAngle:F0}, water {player.currentWaterState}");
        if (player.currentWaterState != WaterState.NotSet) text.Append($" (surface {player.waterSurface:F1}, depth {player.poolDepth:F1})");
        if (player.currentVortex != null) text.Append($", in the whirlwind {player.currentVortex.name}");
        if (board != null)
            text.Append($", speed {board.playerSpeed:F2}, below: {(board.colliderBelow.found ? $"{board.colliderBelow.obj?.name} h {board.colliderBelow.height:F2} angle {board.colliderBelow.angle:F0}" : "nothing")}, waiting to jump {board.waitingToJump}");
        var p = player.transform.Position;
        int n = Physics2D.OverlapCircleNonAlloc(new System.Numerics.Vector2(p.X, p.Y), 3f, near, -1);
        text.Append("; within 3 m:");
        for (int i = 0; i < n; i++)
        {
            var c = near[i];
            var go = c.gameObject;
            var at = c.transform.Position;
            text.Append($" {go.name} [{go.tag}, layer {go.layer}{(c.isTrigger ? ", trigger" : "")}] at ({at.X:F1}, {at.Y:F1});");
        }
        return text.ToString();
    }

    /// <summary>The frame of the last crash in the long ride, -1 before any.</summary>
    static int lastCrash = -1;

    /// <summary>In a ride where crashes end no run, the rider sits from a crash shortly before it stood still at <paramref name="stillSince"/>.</summary>
    static bool SeatedByCrash(Player player, int stillSince) =>
        KeepsRiding && lastCrash >= 0 && lastCrash >= stillSince - StillFrames && player.currentPlayerState == Player.PlayerState.sitting;

    static string WhyStopped(Player player, int stillSince, out bool fault)
    {
        fault = false;
        float x = player.transform.Position.X;
        int k = TerrainManager.InKeypoint(x);
        bool chasm = k >= 0 && TerrainManager.keypoints != null && TerrainManager.keypoints.list[k].isChasm;
        if (player.teleporting) return "the seated wait of a chasm rescue, before the flight lifts the rider out";
        var game = GameStateManager.currentGameState;
        if (game is GameState.GameOver or GameState.EndOfRun)
            return chasm || player.inChasm
                ? "the run is over: with no input the rider fell into a chasm, and the game-over screen waits for a tap (its continue is the rescue)"
                : $"the run is over: the rider crashed (\"{player.snowboard?.lastCrashMessage}\"), and the game-over screen waits for a tap";
        if (SeatedByCrash(player, stillSince))
            return $"{(Zen ? "zen mode" : "game over switched off")}, where a crash ends no run: the rider crashed (\"{player.snowboard?.lastCrashMessage}\") and sits until a tap pushes off";
        fault = true;
        return chasm || player.inChasm ? "FAULT: stuck in a chasm with the run still going" : "FAULT: stopped on the course with the run still going";
    }
}
