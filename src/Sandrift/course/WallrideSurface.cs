using Sandrift.Engine;

namespace Sandrift.Course;

/// <summary>The rideable surface a wall registers. Wall rides come with the walls' own work.</summary>
public class WallrideSurface : ScriptBehaviour
{
}
