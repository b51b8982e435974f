using Sandrift.Engine;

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
}
