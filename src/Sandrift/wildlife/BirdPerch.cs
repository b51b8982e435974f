using System.Numerics;
using Sandrift.Engine;

namespace Sandrift.Wildlife;

/// <summary>A place in the scenery where one bird can roost (a branch, a cactus arm, a lantern).</summary>
public class BirdPerch : ScriptBehaviour
{
    public enum Type { Normal, Paradise }

    public Type type;
    /// <summary>The bird roosting here, or none.</summary>
    [NonSerialized] public GameObject? currentBird;
    [NonSerialized] public GameObject? thisObj;
    [NonSerialized] public Transform? thisTrans;

    public Vector3 position => (thisTrans ?? transform).Position;

    /// <summary>The box a bird must stand in to take this perch, sized by the manager.</summary>
    public Bounds bounds
    {
        get
        {
            var m = BirdPerchManager.Instance;
            return new Bounds(position, m ? m!.perchSize : new Vector3(1.5f, 1.5f, 4f));
        }
    }

    /// <summary>A roosting bird that has gone from the scene is forgotten first.</summary>
    public bool occupied => StillHeld(ref currentBird);

    /// <summary>Forgets a holder that has gone from the scene (destroyed or inactive); true when one remains.</summary>
    internal static bool StillHeld(ref GameObject? holder)
    {
        if (holder is not null && !(holder && holder.ActiveInHierarchy)) holder = null;
        return holder is not null;
    }

    protected override void Awake()
    {
        thisObj = gameObject;
        thisTrans = transform;
        var m = BirdPerchManager.Instance;
        if (m) m!.AddPerch(this);
    }

    protected override void OnDisable() => currentBird = null;

    public bool PerchAvailable(Vector3 birdPosition) =>
        gameObject.ActiveInHierarchy && !occupied && bounds.Contains(birdPosition);

    public bool PerchAvailable(Type birdType, Vector3 birdPosition) => type == birdType && PerchAvailable(birdPosition);
}
