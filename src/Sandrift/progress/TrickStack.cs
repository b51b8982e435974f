namespace Sandrift.Progress;

/// <summary>One required trick of a trick group; an ordered step also has its place among the ordered steps.</summary>
[Serializable]
public class TrickStack
{
    public ScoreEvent? trick;
    /// <summary>For an ordered step, its position among the group's ordered steps, from 0.</summary>
    public int index;
    /// <summary>The step is ordered.</summary>
    public bool consecutive;
    /// <summary>Done in the current attempt (run time).</summary>
    [NonSerialized] public bool complete;

    /// <summary>True when the step's trick is that score event or lists it among its sub-tricks.</summary>
    public bool Matches(ScoreEvent performed) => trick != null && trick.ContainsTrick(performed);
}
