using System.Numerics;

namespace Sandrift.Engine.Rendering;

/// <summary>
/// One named entry of a <see cref="SpriteAtlas"/>: its sprite (the first frame for a grid),
/// nine-slice borders and, for multi-frame sprites, the grid of equal cells in UV space that
/// sprite instances address by <see cref="lowerLeftUV"/> and <see cref="uvDimensions"/>.
/// </summary>
public sealed class AtlasSprite
{
    public string name = "";
    /// <summary>The vector source it was drawn from, under assets/art-src.</summary>
    public string source = "";
    /// <summary>The whole entry in pixels: x, y from the texture's bottom-left corner, width, height (the full grid for multi-frame sprites).</summary>
    public Vector4 rect;
    /// <summary>Pivot as a fraction of one frame, from its bottom-left corner.</summary>
    public Vector2 pivot;
    public float pixelsPerUnit = 100f;
    /// <summary>Nine-slice borders in pixels: left, bottom, right, top (x, y, z, w); zero when not sliced.</summary>
    public Vector4 border;
    public int columns = 1, rows = 1, frames = 1;
    /// <summary>UV of the grid's lower-left corner: the first frame of its bottom row (v = 0 at the texture's bottom).</summary>
    public Vector2 lowerLeftUV;
    /// <summary>UV size of one frame.</summary>
    public Vector2 uvDimensions;
    /// <summary>The frame grid as sprite instances take it: (columns, rows).</summary>
    public Vector2 FrameGrid => new(columns, rows);
    /// <summary>Frame sprites in frame order (row by row from the top row, left to right); one entry for a plain sprite.</summary>
    public Sprite[] frameSprites = Array.Empty<Sprite>();

    /// <summary>The sprite of the first frame (the whole image for a plain sprite).</summary>
    public Sprite Sprite => frameSprites[0];

    public bool IsSliced => border != Vector4.Zero;

    /// <summary>The sprite of a frame; indices wrap, so -1 is the last frame.</summary>
    public Sprite Frame(int index)
    {
        int n = frameSprites.Length;
        return frameSprites[((index % n) + n) % n];
    }

    /// <summary>Lower-left UV of a frame, numbered from the grid's top row, left to right.</summary>
    public Vector2 FrameUV(int index)
    {
        index = ((index % frames) + frames) % frames;
        int column = index % columns, rowFromTop = index / columns;
        return new Vector2(lowerLeftUV.X + column * uvDimensions.X, lowerLeftUV.Y + (rows - 1 - rowFromTop) * uvDimensions.Y);
    }
}
