using System.Numerics;

namespace Sandrift.Engine.Rendering;

/// <summary>One textured rectangle drawn over the world in screen pixels (bottom left origin).</summary>
public struct ScreenQuad
{
    /// <summary>The texture, or null for a plain colour.</summary>
    public Texture2D? texture;
    /// <summary>x, y (bottom left), width, height in pixels.</summary>
    public Vector4 rect;
    /// <summary>u0, v0 (bottom left), u1, v1 (top right) of the texture; v = 0 is the image's bottom.</summary>
    public Vector4 uv;
    public Color color;
    /// <summary>Draw order among overlay quads and texts; higher on top, equal keeps call order.</summary>
    public int depth;
    /// <summary>Clip rectangle in pixels (x, y, width, height); a negative width clips nothing.</summary>
    public Vector4 clip;
    public BlendMode blend;
    /// <summary>Degrees the quad is turned counter-clockwise about <see cref="pivot"/> (0: axis-aligned).</summary>
    public float rotation;
    /// <summary>The point the quad turns about, in pixels from the bottom left.</summary>
    public Vector2 pivot;
}
