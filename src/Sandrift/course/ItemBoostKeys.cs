using Sandrift.Engine.Assets;

namespace Sandrift.Course;

/// <summary>
/// The stored settings a workshop purchase writes to raise a placement candidate's weight. The
/// workshop and the item candidates name their boosts from this one table.
/// </summary>
public class ItemBoostKeys : DataAsset
{
    public string[] keys = Array.Empty<string>();

    public bool Contains(string key) => Array.IndexOf(keys, key) >= 0;
}
