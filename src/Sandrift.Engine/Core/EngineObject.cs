using System.Numerics;

namespace Sandrift.Engine;

/// <summary>
/// Base of game objects and components. A destroyed object reads as none from the moment
/// <see cref="Destroy"/> is called: through the overloaded == and the bool test. Note that
/// <c>is null</c>, <c>?.</c>, <c>??</c>, <c>??=</c> and <c>is { }</c> bypass the overload, so game code
/// compares with == or tests the object as a bool.
/// </summary>
public abstract class EngineObject
{
    static int nextInstanceId = 1;

    /// <summary>The object's name; a component shares its game object's name.</summary>
    public virtual string name { get; set; } = "";

    internal int instanceId = nextInstanceId++;
    internal bool destroyed;

    /// <summary>A number unique to this object for the life of the process; also orders creation.</summary>
    public int GetInstanceID() => instanceId;

    /// <summary>A new number, as if made now (a component added again orders like a new one).</summary>
    internal void Renumber() => instanceId = nextInstanceId++;

    /// <summary>True once destroyed (or marked for destruction).</summary>
    public bool IsDestroyed => destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNone = a is null || a.destroyed;
        bool bNone = b is null || b.destroyed;
        if (aNone || bNone) return aNone == bNone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <summary>True for a live object: not null and not destroyed.</summary>
    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;

    /// <summary>
    /// Identity, plus "a destroyed object equals null". Two destroyed objects are not equal here
    /// (they are under ==, both reading as none), so list and dictionary searches always find the
    /// object itself, never another one that happens to be destroyed too.
    /// </summary>
    public override bool Equals(object? obj) => ReferenceEquals(this, obj) || (obj is null && destroyed);

    public override int GetHashCode() => instanceId;

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys an object or component at the end of the frame (or after a scaled delay); it reads as none at once.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f) => World.Destroy(obj, delay);

    /// <summary>Destroys at once, running disable and destroy hooks inside the call.</summary>
    public static void DestroyImmediate(EngineObject? obj) => World.DestroyImmediate(obj);

    /// <summary>Keeps a root object (and so its subtree) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        if (!obj) return;
        var go = obj is Component c ? c.gameObject : (GameObject)obj!;
        go.transform.Root.gameObject.dontDestroyOnLoad = true;
    }

    /// <summary>Deep-copies an object tree (a template or a live object); the copy wakes and enables inside the call.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : EngineObject =>
        World.Instantiate(original, parent, worldPositionStays, null, null);

    /// <summary>Deep-copies at a world position and rotation, optionally under a parent.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject =>
        World.Instantiate(original, parent, true, position, rotation);

    /// <summary>The first live object of a type in creation order; active objects only unless asked.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => World.FindObjectOfType<T>(includeInactive);

    /// <summary>Every live component of a type, in creation order, into the caller's list.</summary>
    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class => World.FindObjectsOfType(results, includeInactive);

    /// <summary>Every live component of a type, in creation order (allocates; not for per-frame use).</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        World.FindObjectsOfType(list, includeInactive);
        return list.ToArray();
    }
}
