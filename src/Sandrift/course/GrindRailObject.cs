using Sandrift.Engine;

namespace Sandrift.Course;

/// <summary>An object hung on a rail (a flag, a lantern, a coin). Hanging comes with the rail extras; until then it stays where it was placed.</summary>
public class GrindRailObject : ScriptBehaviour
{
    /// <summary>Turned along the rail's slope while hung.</summary>
    public bool rotateToRail;
    /// <summary>Share of the rail's length where the object hangs, 0..1.</summary>
    public float position;
    /// <summary>Taken off its rail.</summary>
    [NonSerialized] public bool detached;

    /// <summary>Moves the object to its place on the line; nothing until hanging comes.</summary>
    public virtual void UpdatePosition(GrindRail.CachedLine line) { }
}
