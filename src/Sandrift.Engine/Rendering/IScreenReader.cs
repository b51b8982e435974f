namespace Sandrift.Engine.Rendering;

/// <summary>A backend that can read back what it has drawn so far this frame.</summary>
public interface IScreenReader
{
    /// <summary>Copies the window's pixels into <paramref name="into"/> (resized to the window), bottom row first; false when it cannot.</summary>
    bool ReadScreen(Texture2D into);
}
