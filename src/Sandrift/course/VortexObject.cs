namespace Sandrift.Course;

/// <summary>Marks any other object as one a whirlwind may sweep up.</summary>
public class VortexObject : IVortex
{
}
