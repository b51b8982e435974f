using System.Numerics;

namespace Sandrift.Engine.Physics;

/// <summary>Where a body sits in the plane: the object's origin and the angle of its x axis (radians).</summary>
internal struct BodyFrame
{
    public Vector2 origin;
    public float angle;
}
