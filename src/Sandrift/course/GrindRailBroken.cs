using Sandrift.Engine;

namespace Sandrift.Course;

/// <summary>One falling half of a broken rail. It takes over the rail's look when the rail snaps; until rails can break it only exists.</summary>
public class GrindRailBroken : ScriptBehaviour
{
    /// <summary>The rail this half belongs to.</summary>
    [NonSerialized] public GrindRail? parentRail;

    /// <summary>Puts the half back to rest; nothing to undo while rails cannot break.</summary>
    public virtual void ResetRail() { }
}
