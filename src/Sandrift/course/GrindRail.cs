using Sandrift.Engine;

namespace Sandrift.Course;

/// <summary>A grind rail. Its shape and motion come with the rails; until then it is flat at its object's height.</summary>
public class GrindRail : ScriptBehaviour
{
    /// <summary>The rail's current surface height at world x.</summary>
    public virtual float GetHeightForPoint(float x) => transform.Position.Y;

    /// <summary>Rebuilds the colliders of every rail that reaches within <paramref name="bufferWidth"/> of x; flat rails need nothing.</summary>
    public static void UpdateCollidersNearPoint(float point, float bufferWidth) { }
}
