using Sandrift.Engine.Assets;

namespace Sandrift.Course;

/// <summary>A category of item (an obstacle kind, a coin kind, a sign) that exclusion zones act on.</summary>
public sealed class ItemExcludeType : DataAsset
{
    /// <summary>The category's bit, assigned at set-up.</summary>
    public int index;
    /// <summary>Categories an item of this category pushes out of its way.</summary>
    public ItemExcludeType?[] typesToExclude = Array.Empty<ItemExcludeType?>();
    /// <summary>OR of the bits of <see cref="typesToExclude"/>, computed at set-up.</summary>
    public int mask;
    public float distanceBefore;
    public float distanceAfter;
}
