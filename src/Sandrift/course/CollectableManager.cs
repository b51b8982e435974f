using Sandrift.Core;

namespace Sandrift.Course;

/// <summary>
/// The coins, pickups and timed power-ups of the run. For now it holds only the list of timed
/// power-ups, in the fixed order that statistics and goal conditions index; collecting and magnet
/// flight come with the collectables.
/// </summary>
public class CollectableManager : Singleton<CollectableManager>
{
    /// <summary>The run's timed power-ups; a statistic's <c>powerupIndex</c> numbers into this list.</summary>
    public TimedPowerUp[] timedPowerUps = Array.Empty<TimedPowerUp>();
}
