namespace Sandrift.ArtTool;

/// <summary>One texture set: its name in resource paths and its scale over the HD pixels.</summary>
public sealed class TextureSet
{
    public string name { get; set; } = "HD";
    /// <summary>Pixels per source unit.</summary>
    public float scale { get; set; } = 1f;
    /// <summary>Largest sheet edge in pixels.</summary>
    public int maxSize { get; set; } = 2048;
}
