using System.Numerics;

namespace Sandrift.Engine.Rendering;

/// <summary>A copy of one live particle, read from and written back to its system.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public Color startColor;
    public float startSize;
    /// <summary>Seconds the particle has lived.</summary>
    public float age;
    public float startLifetime;
}
