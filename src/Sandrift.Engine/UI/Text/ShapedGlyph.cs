using System.Numerics;

namespace Sandrift.Engine.UI;

/// <summary>One glyph a face's shaping produced, in em units (1 = the font size).</summary>
public struct ShapedGlyph
{
    /// <summary>Index of the face in its font.</summary>
    public int face;
    public uint glyphId;
    /// <summary>Index in the paragraph's text of the first character this glyph stands for.</summary>
    public int cluster;
    public float advance;
    public Vector2 offset;
}
