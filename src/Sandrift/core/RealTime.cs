using Sandrift.Engine;

namespace Sandrift.Core;

/// <summary>
/// The clock of menus and UI tweens: it keeps running while the game is paused, and once the time
/// manager feeds it, it runs on the smoothed unscaled frame time so menus move as evenly as play.
/// </summary>
public static class RealTime
{
    /// <summary>Read <see cref="manualDelta"/> instead of the engine's unscaled frame time.</summary>
    public static bool useManualDelta;

    /// <summary>The frame time written by the time manager each frame.</summary>
    public static float manualDelta;

    /// <summary>Unscaled seconds since launch.</summary>
    public static float time => Time.RealtimeSinceStartup;

    /// <summary>The frame time of menus and UI tweens.</summary>
    public static float deltaTime => useManualDelta ? manualDelta : Time.UnscaledDeltaTime;

    internal static void Reset()
    {
        useManualDelta = false;
        manualDelta = 0f;
    }
}
