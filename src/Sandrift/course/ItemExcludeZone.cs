namespace Sandrift.Course;

/// <summary>An x range in which items of the masked categories may not stand.</summary>
[Serializable]
public struct ItemExcludeZone
{
    /// <summary>The categories the zone refuses.</summary>
    public int mask;
    /// <summary>World x of the zone's left and right end, both inclusive.</summary>
    public float start, end;

    public ItemExcludeZone(int mask, float start, float end)
    {
        this.mask = mask;
        this.start = start;
        this.end = end;
    }
}
