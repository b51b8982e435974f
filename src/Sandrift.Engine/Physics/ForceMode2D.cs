namespace Sandrift.Engine.Physics;

/// <summary>Whether a force acts over the step (newtons) or at once as an impulse (N·s).</summary>
public enum ForceMode2D
{
    Force = 0,
    Impulse = 1,
}
