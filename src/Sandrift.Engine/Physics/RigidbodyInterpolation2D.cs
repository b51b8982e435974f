namespace Sandrift.Engine.Physics;

/// <summary>Smoothing of a body's drawn pose between steps (stored; poses are written once per step).</summary>
public enum RigidbodyInterpolation2D
{
    None = 0,
    Interpolate = 1,
    Extrapolate = 2,
}
