using Sandrift.Engine.Assets;

namespace Sandrift.Course;

/// <summary>A named arrangement of items that keypoints can share.</summary>
public class ItemPatternPreset : DataAsset
{
    public ItemPattern[] patterns = Array.Empty<ItemPattern>();
}
