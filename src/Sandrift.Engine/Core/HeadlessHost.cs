namespace Sandrift.Engine;

/// <summary>Runs the frame loop without a window at a fixed frame time (tests, benchmarks, --headless).</summary>
public sealed class HeadlessHost
{
    /// <summary>Seconds of real time each frame pretends to take.</summary>
    public float FrameTime { get; set; }

    public HeadlessHost(float frameTime = 1f / 60f) => FrameTime = frameTime;

    /// <summary>Runs up to <paramref name="frames"/> frames; stops early when the application quits. Returns frames run.</summary>
    public int Run(int frames)
    {
        int i = 0;
        for (; i < frames && !Application.QuitRequested; i++) Engine.Frame(FrameTime);
        return i;
    }

    /// <summary>Runs frames until the given real seconds have passed.</summary>
    public int RunSeconds(float seconds) => Run((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Runs one frame.</summary>
    public void Step() => Engine.Frame(FrameTime);
}
