using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;

namespace Sandrift.Bench;

/// <summary>
/// The camera blur's CPU side at 1280x720, headless: a frame whose blur makes a new picture (the
/// menu blur's 20 re-renders a second, here every frame), a frame showing the kept picture, a frozen
/// frame (time stopped: no scene) and a frame without the blur. Prints time and bytes a frame. The
/// window's frame rates for the same cases come from the game's --measure (see the docs).
/// </summary>
public static class BlurBench
{
    const int Frames = 3000;

    public static void Run()
    {
        Log.ConsoleEnabled = false;
        Engine.Engine.ResetWorld();
        RenderPipeline.Backend = new RecordingBackend { Record = false };
        Screen.Width = 1280;
        Screen.Height = 720;
        var host = new HeadlessHost(1f / 60f);
        var go = new GameObject("Camera") { tag = "MainCamera" };
        go.AddComponent<Camera>();
        var blur = go.AddComponent<Blur>();
        blur.blurScalingProfile = new BlurScalingProfile
        {
            steps = new[]
            {
                new BlurScalingProfile.BlurStep { minValue = 0f, downsample = 1, blurIterations = 1 },
                new BlurScalingProfile.BlurStep { minValue = 6f, downsample = 2, blurIterations = 1 },
                new BlurScalingProfile.BlurStep { minValue = 10f, downsample = 2, blurIterations = 2, blurSizeSubtract = 8f },
            },
        };
        var request = blur.MakeRequest("bench")!;
        request.scale = 1f;
        host.Run(2);

        BenchReport.PerOp("blur", "frame making a new blurred picture (6 blits)", Frames, _ => { blur.timer = 1f; host.Step(); });
        BenchReport.PerOp("blur", "frame showing the kept picture", Frames, _ => { blur.timer = 0f; host.Step(); });
        Time.TimeScale = 0f;
        host.Run(2);
        BenchReport.PerOp("blur", "frozen frame (time stopped, no scene)", Frames, _ => host.Step());
        Time.TimeScale = 1f;
        request.scale = 0f;
        host.Run(2);
        BenchReport.PerOp("blur", "frame without the blur", Frames, _ => host.Step());
        RenderPipeline.Backend = null;
        Engine.Engine.ResetWorld();
    }
}
