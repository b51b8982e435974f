using System.Numerics;

namespace Sandrift.Engine.Rendering;

/// <summary>What is drawn over the cameras' images: screen text, and the debug lines while they are shown.</summary>
public sealed class Overlay
{
    /// <summary>Screen text of this frame, laid out.</summary>
    public readonly List<TextCommand> texts = new();
    /// <summary>Debug line segments in world space (pairs of points), with colours; drawn through <see cref="camera"/>.</summary>
    public readonly List<DebugLine> lines = new();
    public Camera? camera;
    public Matrix4x4 view, projection;
    public bool showDebug;

    public void Clear()
    {
        texts.Clear();
        lines.Clear();
        camera = null;
    }
}
