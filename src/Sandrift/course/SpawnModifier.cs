using Sandrift.Engine;

namespace Sandrift.Course;

/// <summary>
/// Marks an object of a template whose components' tagged methods a spawn option may call. At
/// wake-up (for a pooled copy: when the pool makes it, before any option runs on it) it adds its
/// own dispatcher to <see cref="eventParent"/>, which lists those methods.
/// </summary>
public class SpawnModifier : ScriptBehaviour
{
    /// <summary>Kinds of the parameters of a tagged method.</summary>
    public enum Type { Null = 0, Void = 1, String = 2, Float = 3, Int = 4, Bool = 5, Vector3 = 6, Prefab = 7 }

    /// <summary>The object that carries the dispatcher: the template's root, whose first dispatcher the pool uses.</summary>
    public GameObject? eventParent;

    protected override void Awake()
    {
        if (!eventParent)
        {
            Log.Warning("[SequenceEvent] No Event Parent set for " + name, this);
            return;
        }
        eventParent!.AddComponent<SpawnModifierParent>().Init();
    }
}
