namespace Sandrift.Engine.Physics;

/// <summary>Surface properties of a collider: friction and bounciness (restitution).</summary>
public sealed class PhysicsMaterial2D
{
    public string name = "";
    public float friction = 0.4f;
    /// <summary>0: no bounce; 1: keeps all its speed.</summary>
    public float bounciness;

    public PhysicsMaterial2D() { }

    public PhysicsMaterial2D(float friction, float bounciness)
    {
        this.friction = friction;
        this.bounciness = bounciness;
    }
}
