using System.Numerics;
using Sandrift.Engine.Assets;

namespace Sandrift.Course;

/// <summary>A set of interchangeable presets; a keypoint that names it gets one at random each time.</summary>
public class ItemPatternPresetCategory : DataAsset
{
    public string categoryName = "";
    public ItemPatternPreset[] presets = Array.Empty<ItemPatternPreset>();
    /// <summary>Layout guide for the design tools only.</summary>
    public Vector2 boundGuides;
}
