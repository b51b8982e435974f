namespace Sandrift.ArtTool;

/// <summary>One packed sprite as written to the atlas file, with its pixels kept for the contact sheet.</summary>
public sealed class AtlasEntry
{
    public string name = "";
    public string source = "";
    /// <summary>Pixel rectangle from the image's top-left corner, as the PNG stores it.</summary>
    public int x, y, w, h;
    /// <summary>Pivot as a fraction of a frame, from its bottom-left corner.</summary>
    public float pivotX, pivotY;
    public float pixelsPerUnit;
    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public int[] border = new int[4];
    public int columns = 1, rows = 1, frames = 1;
    public bool extrude;
    /// <summary>The rendered region in source units (trimmed art: its crop), so another set can render the same region.</summary>
    public float srcX, srcY, srcW, srcH;
    public RgbaImage image = null!;
}
