using System.Diagnostics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Input;
using Sandrift.Engine.Rendering;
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

    public static void Run() => Ride(RunFrames);

    public static void RunLong() => Ride(LongRunFrames);

    static void Ride(int runFrames)
    {
        var host = HeadlessMainScene.Open(out var input);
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
            states.ChangeGameState(GameState.Gameplay);
            host.Run(180); // the intro holds input for a moment
            input.MouseDown(input.Frame).MouseUp(input.Frame + 2);

            if (runFrames == RunFrames)
            {
                int half = runFrames / 2;
                long rideStart = GC.GetAllocatedBytesForCurrentThread();
                host.Run(runFrames - half);
                var ride = Measure(host, half);
                double all = (GC.GetAllocatedBytesForCurrentThread() - rideStart) / (double)runFrames;
                var player = Player.Instance;
                string where = player != null ? $", rider at x {player.transform.Position.X:F0} {player.currentPlayerState}" : "";
                Console.WriteLine($"play: riding {ride} ({all:F1} bytes/frame over all {runFrames}, terrain warm-up included){where}");
                return;
            }
            LongRide(host, runFrames);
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
    static void LongRide(HeadlessHost host, int frames)
    {
        var player = Player.Instance;
        if (player == null)
        {
            Console.WriteLine("play-long: no rider in the scene; nothing measured");
            return;
        }
        float anchorX = player.transform.Position.X;
        int anchorFrame = 0, rescues = 0, faults = 0;
        bool stopped = false, wasTeleporting = false;
        var clock = Stopwatch.StartNew();
        int ran = 0;
        for (int f = 1; f <= frames; f++)
        {
            host.Step();
            ran = f;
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
            string why = WhyStopped(player, out bool fault);
            if (fault) faults++;
            var at = player.transform.Position;
            Console.WriteLine($"play-long: frame {anchorFrame}: the rider came to rest at x {x:F0} (y {at.Y:F0}) in {player.currentPlayerState}, game state {GameStateManager.currentGameState}: {why}");
            if (!fault && GameStateManager.currentGameState != GameState.Gameplay) break;
        }
        clock.Stop();
        Console.WriteLine($"play-long: {ran} frames in {clock.Elapsed.TotalSeconds:F1} s ({clock.Elapsed.TotalMilliseconds / Math.Max(1, ran):F3} ms/frame), rider at x {player.transform.Position.X:F0}, {rescues} chasm rescues, {faults} unexplained stops");
    }

    static string WhyStopped(Player player, out bool fault)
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
        fault = true;
        return chasm || player.inChasm ? "FAULT: stuck in a chasm with the run still going" : "FAULT: stopped on the course with the run still going";
    }
}
