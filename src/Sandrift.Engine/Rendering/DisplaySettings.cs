namespace Sandrift.Engine.Rendering;

/// <summary>
/// Display choices the game's graphics level makes at run time; the desktop host applies them
/// between frames. The frame-rate cap is <see cref="Application.TargetFrameRate"/>.
/// </summary>
public static class DisplaySettings
{
    /// <summary>Wait for the display's refresh before showing a frame. Null leaves the start-up choice (--vsync).</summary>
    public static bool? vSync;

    internal static void Reset() => vSync = null;
}
