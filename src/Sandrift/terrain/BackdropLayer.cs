using Sandrift.Engine;

namespace Sandrift.Terrain;

/// <summary>One silhouette band of a backdrop style, at one depth.</summary>
[Serializable]
public class BackdropLayer
{
    public BackdropShape shape;
    /// <summary>Distance of the band behind the course (world z).</summary>
    public float depth = 1000f;
    /// <summary>Height of the band's lowest outline point above the backdrop's origin.</summary>
    public float baseHeight;
    /// <summary>How far the outline rises above <see cref="baseHeight"/> at its highest.</summary>
    public float height = 200f;
    /// <summary>Features across one tile: hills, plateaus or a tenth of the city's blocks.</summary>
    public int detail = 3;
    /// <summary>Varies the outline between bands of the same shape.</summary>
    public int seed;
    /// <summary>Colour along the outline.</summary>
    public Color topColor = Color.White;
    /// <summary>Colour at the foot of the band.</summary>
    public Color bottomColor = Color.White;
    /// <summary>How far the band reaches below its base; deep enough to meet the terrain, no deeper, since every pixel of a band costs fill.</summary>
    public float depthBelow = 500f;
    /// <summary>Spacing of the outline's samples along x.</summary>
    public float step = 5f;
    /// <summary>
    /// Resource path of a repeating silhouette texture for the band, "{0}" standing for the texture set
    /// ("AssetPackages/{0}/Textures/BackdropDunesFar{0}"); empty, or missing on disk, draws the generated outline.
    /// </summary>
    public string texture = "";

    /// <summary>A field-by-field copy.</summary>
    public BackdropLayer Copy() => (BackdropLayer)MemberwiseClone();
}
