using System.Numerics;
using Sandrift.Engine.Rendering;

namespace Sandrift.Engine.UI;

/// <summary>Where a glyph's picture lies: its texture, UV rectangle and the quad relative to the pen on the baseline, in em units.</summary>
public struct GlyphImage
{
    public Texture2D? texture;
    /// <summary>u0, v0, u1, v1.</summary>
    public Vector4 uv;
    /// <summary>min x, min y, max x, max y from the pen position on the baseline, y up.</summary>
    public Vector4 quad;
}
