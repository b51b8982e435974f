using Sandrift.Engine;

namespace Sandrift.Course;

/// <summary>
/// Marks a component of a template whose tagged methods a spawn option may call, and names the
/// object that carries the dispatcher. The tagged-method lookup comes with the spawn modifiers;
/// so far only the parameter kinds an option stores are needed.
/// </summary>
public class SpawnModifier : ScriptBehaviour
{
    /// <summary>Kinds of the parameters of a tagged method.</summary>
    public enum Type { Null = 0, Void = 1, String = 2, Float = 3, Int = 4, Bool = 5, Vector3 = 6, Prefab = 7 }

    /// <summary>The object that carries the dispatcher.</summary>
    public GameObject? eventParent;
}
