using Sandrift.Engine;
using Sandrift.Rider;

namespace Sandrift.Course;

/// <summary>The rideable surface a rail registers. Grinding itself comes with the rails.</summary>
public class GrindSurface : ScriptBehaviour
{
    /// <summary>The rail this surface belongs to, when it belongs to one.</summary>
    public GrindRail? grindRail;
    /// <summary>The surface whose rail flags the board movement watches (itself unless set).</summary>
    public GrindSurface? parent;
    /// <summary>The rider was above this surface at the last rail check.</summary>
    public bool isPlayerAbove;
    /// <summary>What the board rides on while grinding here.</summary>
    public SurfaceMaterial surfaceMaterial = SurfaceMaterial.Rope;
}
