using System.Numerics;

namespace Sandrift.Engine.Physics;

/// <summary>One hit of a ray cast; reads as false when nothing was hit.</summary>
public struct RaycastHit2D
{
    /// <summary>Where the ray met the surface (the origin for a shape that contains it).</summary>
    public Vector2 point;
    /// <summary>Where the cast shape's centre was at the hit (the hit point itself for a ray).</summary>
    public Vector2 centroid;
    /// <summary>Surface normal at the hit.</summary>
    public Vector2 normal;
    /// <summary>Distance from the origin to the hit.</summary>
    public float distance;
    /// <summary>Distance as a fraction of the ray's length (0..1).</summary>
    public float fraction;
    /// <summary>The collider hit, or none.</summary>
    public Collider2D? collider;

    public readonly Rigidbody2D? rigidbody => collider?.attachedRigidbody;
    public readonly Transform? transform => collider is { } c && c ? c.transform : null;

    public static implicit operator bool(RaycastHit2D hit) => hit.collider is { } c && c;
}
