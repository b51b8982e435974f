namespace Sandrift.Engine.Rendering;

/// <summary>Where particles start and which way they leave.</summary>
public enum ParticleShapeType
{
    /// <summary>At the emitter's position, in any direction.</summary>
    Point,
    /// <summary>Inside a sphere, outward.</summary>
    Sphere,
    /// <summary>Inside a circle in the object's xy plane, outward in that plane.</summary>
    Circle,
    /// <summary>From a disc of the given radius, along the object's +y within the cone angle.</summary>
    Cone,
    /// <summary>Inside a box, along the object's +y.</summary>
    Box,
}
