namespace Sandrift.Engine;

/// <summary>
/// The engine's clocks. Frame times are clamped to 0.1 s. Inside a physics step <see cref="DeltaTime"/>
/// reads the step. Only the game's time manager writes <see cref="TimeScale"/>.
/// </summary>
public static class Time
{
    /// <summary>Longest frame the clocks accept, in seconds.</summary>
    public const float MaxFrameTime = 0.1f;
    const float SmoothFactor = 0.2f;

    static float timeScale = 1f;
    static float frameDelta, unscaledDelta, smoothDelta, fixedDelta = 0.02f;
    internal static double gameTimeExact, unscaledTimeExact, realtimeExact, fixedTimeExact;

    /// <summary>Scaled frame time (the step inside a physics step).</summary>
    public static float DeltaTime => InFixedStep ? fixedDelta : frameDelta;

    /// <summary>Unscaled frame time, clamped.</summary>
    public static float UnscaledDeltaTime => unscaledDelta;

    /// <summary>Exponential average of the scaled frame time (factor 0.2); 0 at once at time scale 0.</summary>
    public static float SmoothDeltaTime => smoothDelta;

    /// <summary>How fast game time runs against real time; 0 stops it.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Length of one physics step in seconds (0.02 by default, writable every frame).</summary>
    public static float FixedDeltaTime
    {
        get => fixedDelta;
        set => fixedDelta = MathF.Max(0.0001f, value);
    }

    /// <summary>Scaled time since start (physics time inside a physics step).</summary>
    public static float GameTime => (float)(InFixedStep ? fixedTimeExact : gameTimeExact);

    /// <summary>Unscaled time since start, from clamped frame times.</summary>
    public static float UnscaledTime => (float)unscaledTimeExact;

    /// <summary>Real time since start-up (frame times not clamped).</summary>
    public static float RealtimeSinceStartup => (float)realtimeExact;

    /// <summary>Scaled time at the last physics step.</summary>
    public static float FixedTime => (float)fixedTimeExact;

    /// <summary>Frames begun since start, 1 during the first frame.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>True while fixed updates and the physics step run.</summary>
    public static bool InFixedStep { get; internal set; }

    internal static void BeginFrame(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0f) realDelta = 0f;
        FrameCount++;
        realtimeExact += realDelta;
        unscaledDelta = MathF.Min(realDelta, MaxFrameTime);
        frameDelta = MathF.Min(unscaledDelta * timeScale, MaxFrameTime);
        smoothDelta = timeScale <= 0f ? 0f : smoothDelta + (frameDelta - smoothDelta) * SmoothFactor;
        unscaledTimeExact += unscaledDelta;
        gameTimeExact += frameDelta;
    }

    internal static void AdvanceFixed(float step) => fixedTimeExact += step;

    internal static void Reset()
    {
        timeScale = 1f;
        frameDelta = unscaledDelta = smoothDelta = 0f;
        fixedDelta = 0.02f;
        gameTimeExact = unscaledTimeExact = realtimeExact = fixedTimeExact = 0;
        FrameCount = 0;
        InFixedStep = false;
    }
}
