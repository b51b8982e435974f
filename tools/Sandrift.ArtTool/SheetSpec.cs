namespace Sandrift.ArtTool;

/// <summary>One output texture and the sources drawn into it.</summary>
public sealed class SheetSpec
{
    public string name { get; set; } = "";
    /// <summary>"packed" (many sprites, one atlas) or "single" (one source drawn as the whole texture).</summary>
    public string kind { get; set; } = "packed";
    /// <summary>Resource path under assets/ without extension; {1} is the set name.</summary>
    public string output { get; set; } = "";
    /// <summary>When set, the sheet is drawn for this texture set only, and its output may do without {1}.</summary>
    public string? onlySet { get; set; }
    /// <summary>Files or folders under art-src (folders are taken whole, sorted by path).</summary>
    public List<string> sources { get; set; } = new();
    public List<string> exclude { get; set; } = new();
    /// <summary>Source units per world unit; with the set's scale it gives the pixels per unit.</summary>
    public float unitsPerMetre { get; set; } = 50f;
    /// <summary>Extra scale of this sheet over the set's (backdrops drawn at a lower density).</summary>
    public float scale { get; set; } = 1f;
    /// <summary>When set, a glow mask in the sheet's layout is written to this resource path as well.</summary>
    public string? glow { get; set; }
    /// <summary>Glow halo radius in source units.</summary>
    public float glowRadius { get; set; } = 3f;
}
