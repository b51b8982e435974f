using Sandrift.Core;
using Sandrift.Rider;

namespace Sandrift.Course;

/// <summary>Narrows the spacing of obstacles as the rider gets further along the run.</summary>
public class DifficultyManager : Singleton<DifficultyManager>
{
    public MinRangeInt obstacleSpacingStart = new(true, 25, 10);
    public MinRangeInt obstacleSpacingEnd = new(true, 12, 6);
    /// <summary>Run distance over which the spacing moves from start to end.</summary>
    public float distanceRange = 6000f;

    /// <summary>
    /// The spacing at the rider's distance, range always on, each field interpolated and truncated.
    /// A range of 0 or less counts as already covered; no rider counts as the start.
    /// </summary>
    public MinRangeInt currentObstacleSpacing => SpacingAt(Player.Instance ? Player.currentPosition.X : 0f);

    /// <summary>The spacing at run distance <paramref name="x"/>.</summary>
    public MinRangeInt SpacingAt(float x)
    {
        float t = distanceRange > 0f ? Math.Clamp(x / distanceRange, 0f, 1f) : 1f;
        int min = (int)(obstacleSpacingStart.min + (obstacleSpacingEnd.min - obstacleSpacingStart.min) * t);
        int range = (int)(obstacleSpacingStart.range + (obstacleSpacingEnd.range - obstacleSpacingStart.range) * t);
        return new MinRangeInt(true, min, range);
    }
}
