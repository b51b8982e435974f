using System.Numerics;

namespace Sandrift.Engine.Physics;

/// <summary>One point of a collision, with the normal pointing from the other collider towards this one.</summary>
public struct ContactPoint2D
{
    public Vector2 point;
    public Vector2 normal;
}
