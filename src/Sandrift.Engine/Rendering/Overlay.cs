using System.Numerics;

namespace Sandrift.Engine.Rendering;

/// <summary>What is drawn over the cameras' images: screen text, and the debug lines while they are shown.</summary>
public sealed class Overlay
{
    /// <summary>Screen text of this frame, laid out, in draw order (by depth, then call order).</summary>
    public readonly List<TextCommand> texts = new(ReservedTexts);
    /// <summary>Screen rectangles of this frame, in draw order (by depth, then call order).</summary>
    public readonly List<ScreenQuad> quads = new(ReservedQuads);

    /// <summary>
    /// Room made up front for a frame's screen rectangles and texts: menus and the ride's HUD, score
    /// messages and popups stay well inside it (the busiest frames of a ride draw about 200 rectangles),
    /// so a frame busier than any before does not grow the lists in play.
    /// </summary>
    public const int ReservedQuads = 512, ReservedTexts = 128;

    /// <summary>Debug line segments in world space (pairs of points), with colours; drawn through <see cref="camera"/>.</summary>
    public readonly List<DebugLine> lines = new();
    public Camera? camera;
    public Matrix4x4 view, projection;
    public bool showDebug;

    /// <summary>Sorts quads and texts by depth, keeping call order among equals (an insertion sort: the lists are short and mostly in order).</summary>
    internal void SortByDepth()
    {
        for (int i = 1; i < texts.Count; i++)
        {
            var x = texts[i];
            int j = i - 1;
            while (j >= 0 && texts[j].depth > x.depth) { texts[j + 1] = texts[j]; j--; }
            texts[j + 1] = x;
        }
        for (int i = 1; i < quads.Count; i++)
        {
            var x = quads[i];
            int j = i - 1;
            while (j >= 0 && quads[j].depth > x.depth) { quads[j + 1] = quads[j]; j--; }
            quads[j + 1] = x;
        }
    }

    public void Clear()
    {
        texts.Clear();
        quads.Clear();
        lines.Clear();
        camera = null;
    }
}
