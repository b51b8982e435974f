namespace Sandrift.Engine.Rendering;

/// <summary>Draws what the engine collected: one sorted list per camera, then the overlay.</summary>
public interface IRenderBackend
{
    void BeginFrame();
    /// <summary>One camera's sorted draws; the list is reused next frame, so keep nothing from it.</summary>
    void DrawCamera(DrawList list);
    /// <summary>Screen text and, when shown, the debug lines.</summary>
    void DrawOverlay(Overlay overlay);
    void EndFrame();
    /// <summary>Measures text for layout and wrapping.</summary>
    IFontMetrics Fonts { get; }
}
