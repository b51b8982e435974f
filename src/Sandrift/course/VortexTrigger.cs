using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Physics;

namespace Sandrift.Course;

/// <summary>
/// The whirlwind's catching area: objects that touch its trigger, and every collectable strictly
/// inside its sweep box, are caught by the whirlwind.
/// </summary>
public class VortexTrigger : ScriptBehaviour
{
    public Vortex? vortex;
    /// <summary>Centre of the sweep box from the trigger's position.</summary>
    public Vector3 distanceOrigin;
    /// <summary>Half-extents of the sweep box in x and y.</summary>
    public Vector3 distanceBounds;
    [NonSerialized] public Transform? thisTrans;

    protected override void OnEnable()
    {
        if (thisTrans == null) thisTrans = transform;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!vortex || other == null) return;
        var obj = other.gameObject;
        // A contact reported after something earlier in the same pass switched the object off.
        if (!obj.ActiveInHierarchy || obj.GetComponent<VortexItem>()) return;
        var sweepable = obj.GetComponent<IVortex>();
        if (!sweepable || !sweepable!.canBeSwept) return;
        if (sweepable is Collectable collectable)
        {
            if (collectable.isCollected || collectable.magnetised || collectable.inVortex) return;
            collectable.inVortex = true;
        }
        else if (sweepable is MysteryContainer { isFalling: true }) return;
        vortex!.AddItem(obj, sweepable.trailStartColor, sweepable.trailEndColor, sweepable.trailColor);
    }

    protected override void Update()
    {
        if (!vortex) return;
        var centre = thisTrans!.Position + distanceOrigin;
        var list = CollectableManager.collectables;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            var entry = list[i];
            var c = entry.script;
            // Cheapest tests first: most of the registry lies far outside every box.
            if (c.magnetised || c.inVortex) continue;
            var p = entry.trans.Position;
            if (MathF.Abs(p.X - centre.X) >= distanceBounds.X || MathF.Abs(p.Y - centre.Y) >= distanceBounds.Y) continue;
            var obj = entry.obj;
            // In play, not just switched on itself: a llama's pickup ring stays on while the pool holds
            // the llama switched off, and a catch there could start nothing and left it marked caught.
            if (!obj || !obj.ActiveInHierarchy || !c || !c.canBeSwept) continue;
            c.inVortex = true;
            vortex!.AddItem(obj, c.trailStartColor, c.trailEndColor, c.trailColor);
        }
    }
}
