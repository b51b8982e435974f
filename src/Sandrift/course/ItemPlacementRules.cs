namespace Sandrift.Course;

/// <summary>
/// One rule set that decides where an item may be placed. Only its name stands so far; the
/// conditions arrive with the item placement along the terrain.
/// </summary>
[Serializable]
public class ItemPlacementRules
{
    public string name = "New Item";
}
