using System.Numerics;

namespace Sandrift.Engine.Physics;

/// <summary>Two colliders touching in one step; <see cref="a"/> has the lower instance id.</summary>
internal struct ContactPair
{
    public long key;
    public Collider2D a, b;
    public Rigidbody2D? bodyA, bodyB;
    public bool trigger;
    /// <summary>Contact normal pointing from a to b (zero when the pair came without points).</summary>
    public Vector2 normal;
    public int pointStart, pointCount;
    /// <summary>b's velocity minus a's at the contact, before the solver (when the engine's pre-solve saw the pair).</summary>
    public Vector2 impactVelocity;
    public bool hasImpactVelocity;
}
