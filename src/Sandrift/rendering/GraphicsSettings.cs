namespace Sandrift.Rendering;

/// <summary>One graphics quality level. The levels and their switching come with the graphics quality.</summary>
[Serializable]
public sealed class GraphicsSettings
{
    /// <summary>Spacing of the terrain points: wider on low levels, so fewer columns are drawn.</summary>
    public int terrainSegmentWidth = 2;
    /// <summary>Draw the terrain with the one shared material instead of the striped one.</summary>
    public bool terrainUseSharedMaterial;
}
