using Sandrift.Engine;

namespace Sandrift.Rider;

// Boost levels: the seam that the boost work fills in (sonic boom, scarf charge, level tables).
public partial class MovementSnowboard
{
    /// <summary>Extra speed a full boost gives over the speed floor, metres per second.</summary>
    public float boostSpeedRange = 20f;

    /// <summary>
    /// Sets the boost level and its speed bounds; returns the level's share of all levels, 0..1.
    /// Until the boost work lands each level adds an even share of <see cref="boostSpeedRange"/>.
    /// </summary>
    public virtual float UpdateBoostValues(int level, int levelsAdded)
    {
        currentBoostLevel = Math.Clamp(level, 0, boostLevelsTotal);
        float t = boostLevelsTotal > 0 ? (float)currentBoostLevel / boostLevelsTotal : 0f;
        float floor = player != null ? player.speedLimit.min : boost.min;
        boost.min = floor;
        boost.max = floor + boostSpeedRange * t;
        return t;
    }

    /// <summary>Gains boost levels: the level rises, the boost runs for the level's boost time and the boost event is raised.</summary>
    public virtual void IncreaseBoostLevel(int levels)
    {
        if (levels <= 0) return;
        float t = UpdateBoostValues(currentBoostLevel + levels, levels);
        boostTimer = boostTime.Lerp(t);
        player?.SonicBoom(t);
        Player.RaiseBoost(levels);
    }
}
