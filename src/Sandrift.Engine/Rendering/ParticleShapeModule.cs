/*
 * Holds the settings ParticleSystem reads at each spawn to place and aim a particle.
 */
using System.Numerics;

namespace Sandrift.Engine.Rendering;

/// <summary>The emitter's shape.</summary>
public sealed class ParticleShapeModule
{
    public bool enabled = true;
    public ParticleShapeType shapeType = ParticleShapeType.Cone;
    public float radius = 1f;
    /// <summary>Cone half-angle in degrees.</summary>
    public float angle = 25f;
    /// <summary>
    /// Full edge lengths: 1 spans -0.5 to 0.5 locally.
    /// </summary>
    public Vector3 boxSize = Vector3.One;
}
