namespace Sandrift.Engine.UI;

/// <summary>A placed glyph of a laid-out text: pen position on its baseline in em units from the block's top left (y down to the baseline is negative).</summary>
public struct LaidOutGlyph
{
    public int face;
    public uint glyphId;
    public float x, y, advance;
    public int cluster;
    public int line;
    public Color color;
    /// <summary>Index into the layout's links, or −1.</summary>
    public int link;
}
