namespace Sandrift.Engine.Rendering;

/// <summary>
/// Display choices the game's graphics level makes at run time; the desktop host applies them
/// between frames. The frame-rate cap is <see cref="Application.TargetFrameRate"/>.
/// </summary>
public static class DisplaySettings
{
    /// <summary>Wait for the display's refresh before showing a frame. Null leaves the start-up choice (--vsync).</summary>
    public static bool? vSync;

    /// <summary>
    /// Multisampling for the window: null lets the host choose from the renderer
    /// (<see cref="ChooseMultisampling"/>); a graphics level may force it either way.
    /// </summary>
    public static bool? multisampling;

    /// <summary>
    /// Is the GL renderer a software rasteriser? Mesa's names it in its renderer string. There every
    /// covered pixel costs CPU time, and 4x multisampling multiplied a riding frame's cost 2.6 times.
    /// </summary>
    public static bool IsSoftwareRenderer(string? glRenderer) =>
        glRenderer != null && (glRenderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
                               || glRenderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase));

    /// <summary>Multisample or not: what was forced (command line, then graphics level), else on unless the renderer is a software one.</summary>
    public static bool ChooseMultisampling(string? glRenderer, bool? forced) =>
        forced ?? multisampling ?? !IsSoftwareRenderer(glRenderer);

    internal static void Reset()
    {
        vSync = null;
        multisampling = null;
    }
}
