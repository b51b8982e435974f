namespace Sandrift.Engine.Physics;

/// <summary>Placeholder base of 2D colliders, replaced by the physics module.</summary>
public abstract class Collider2D : Behaviour
{
}
