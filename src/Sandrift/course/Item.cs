using Sandrift.Engine.Assets;

namespace Sandrift.Course;

/// <summary>
/// One kind of thing the placement rules may place. Its placement rules come with the items;
/// item zones list these by identity.
/// </summary>
public class Item : DataAsset
{
    /// <summary>The item's category; none for an uncategorised item.</summary>
    public ItemExcludeType? excludeType;
}
