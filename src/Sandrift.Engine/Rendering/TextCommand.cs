using System.Numerics;

namespace Sandrift.Engine.Rendering;

/// <summary>One laid-out line of screen text: where its left end sits (pixels, bottom left origin) and how to draw it.</summary>
public struct TextCommand
{
    public string text;
    /// <summary>Start and length of the line inside <see cref="text"/> (no substring is made).</summary>
    public int start, length;
    public string font;
    /// <summary>Left end of the line's top edge, in screen pixels from the bottom left.</summary>
    public Vector2 position;
    public float size;
    public Color color;
    /// <summary>Draw order among overlay texts; higher on top.</summary>
    public int depth;
}
