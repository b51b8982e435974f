using Sandrift.Engine;
using Sandrift.Engine.Physics;

namespace Sandrift.Course;

/// <summary>Switches a pooled object's collider back on each time the object is reused (smashes and pickups switch it off).</summary>
public class RenableCollider : ScriptBehaviour
{
    public Collider2D? thisCollider;

    protected override void Awake()
    {
        if (thisCollider == null) thisCollider = GetComponent<Collider2D>();
    }

    protected override void OnEnable()
    {
        if (thisCollider != null && thisCollider && !thisCollider.enabled) thisCollider.enabled = true;
    }
}
