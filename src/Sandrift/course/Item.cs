using Sandrift.Engine.Assets;

namespace Sandrift.Course;

/// <summary>
/// One kind of thing the placement rules may place: its category and its placement rules.
/// Item zones list these by identity.
/// </summary>
public class Item : DataAsset
{
    /// <summary>The item's category; none for an uncategorised item.</summary>
    public ItemExcludeType? excludeType;
    /// <summary>Where the item may go; a new asset has one rule set.</summary>
    public ItemPlacementRules[] placementRules = { new() };

    // The rule sets' counters live in the shared record and carry over from one run to the next.
    protected override void ForgetRunState()
    {
        if (placementRules == null) return;
        foreach (var rules in placementRules) rules?.ResetCounters();
    }
}
