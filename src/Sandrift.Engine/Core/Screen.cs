namespace Sandrift.Engine;

/// <summary>The size of the window's drawing area in pixels, written by the host.</summary>
public static class Screen
{
    public static int Width { get; set; } = 1280;
    public static int Height { get; set; } = 720;
    /// <summary>Dots per inch as the platform reports it (96 when unknown).</summary>
    public static float Dpi { get; set; } = 96f;
    /// <summary>Set by the host when the window covers the screen.</summary>
    public static bool FullScreen { get; set; }
}
