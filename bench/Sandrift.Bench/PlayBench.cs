using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Input;
using Sandrift.Engine.Rendering;
using Sandrift.Rider;

namespace Sandrift.Bench;

/// <summary>
/// Steady play of the real main scene, headless: the title, then a run started with a click and
/// ridden for twenty seconds. Reports the bytes allocated a frame over the second half of the run,
/// how many of those frames allocated at all and the largest single frame, so a new per-frame
/// allocation shows as a figure that stops being near zero. The world is reset first, which seeds the
/// random source the same way, so the figures repeat exactly from run to run.
/// </summary>
public static class PlayBench
{
    const int TitleFrames = 240;
    const int RunFrames = 1200;

    public static void Run()
    {
        var host = HeadlessMainScene.Open(out var input);
        try
        {
            host.Run(TitleFrames);
            var states = GameStateManager.Instance;
            if (states == null)
            {
                Console.WriteLine("play: the main scene has no game state manager; nothing measured");
                return;
            }
            states.ChangeGameState(GameState.Gameplay);
            host.Run(180); // the intro holds input for a moment
            input.MouseDown(input.Frame).MouseUp(input.Frame + 2);

            int half = RunFrames / 2;
            long rideStart = GC.GetAllocatedBytesForCurrentThread();
            host.Run(RunFrames - half);
            long total = 0, worst = 0;
            int allocating = 0;
            for (int i = 0; i < half; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                total += bytes;
                if (bytes > 0) allocating++;
                if (bytes > worst) worst = bytes;
            }
            double ride = (GC.GetAllocatedBytesForCurrentThread() - rideStart) / (double)RunFrames;
            var player = Player.Instance;
            string where = player != null ? $", rider at x {player.transform.Position.X:F0} {player.currentPlayerState}" : "";
            Console.WriteLine($"play: {total / (double)half:F1} bytes allocated/frame over the last {half} frames of a run ({ride:F1} over all {RunFrames}, terrain warm-up included); {allocating} frames allocated, the largest {worst} bytes{where}");
        }
        finally
        {
            HeadlessMainScene.Close();
        }
    }
}
