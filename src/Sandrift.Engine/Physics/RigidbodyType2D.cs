namespace Sandrift.Engine.Physics;

/// <summary>How a body moves: not at all, by the velocity set on it, or under forces and contacts.</summary>
public enum RigidbodyType2D
{
    Dynamic = 0,
    Kinematic = 1,
    Static = 2,
}
