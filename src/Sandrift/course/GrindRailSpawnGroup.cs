using Sandrift.Engine;

namespace Sandrift.Course;

/// <summary>A set of objects a rail strings along itself when it is built.</summary>
[Serializable]
public class GrindRailSpawnGroup
{
    public GameObject? prefab;
    /// <summary>How many to hang, spread along the rail.</summary>
    public int count;
    /// <summary>Chance that the group hangs at all on one build, 0..1.</summary>
    public float probability = 1f;
}
