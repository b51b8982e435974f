namespace Sandrift.Engine.Physics;

/// <summary>Placeholder for the details of a collision, replaced by the physics module.</summary>
public sealed class Collision2D
{
}
