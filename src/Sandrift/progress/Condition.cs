using Sandrift.Core;
using Sandrift.Rendering;
using Sandrift.Rider;

namespace Sandrift.Progress;

/// <summary>
/// One test of the rider's, the world's or the run's state at the moment it is asked. Keeps no
/// state and changes nothing. Tests of rider state that the rider does not report yet never hold.
/// </summary>
[Serializable]
public class Condition
{
    /// <summary>The kinds of test; the numbers are stored in designer data.</summary>
    public enum Type
    {
        PlayerState = 0, Height = 1, Speed = 2, Distance = 3, Rotation = 4, OverChasm = 5, Powerup = 6,
        BoostLevel = 7, lemurChasing = 8, SonicBoom = 9, LemurDistance = 10, Character = 11, ItemZone = 12,
        TimeOfDay = 13, RunTime = 14, Weather = 15, OnGrindRail = 16, Biome = 17, PlayerWaterState = 18,
        WallJumpedAndAirborne = 19, CrashCount = 20, BirdsOfParadiseFollowing = 21,
    }

    public Type type = Type.PlayerState;
    /// <summary>Distance: metres along the course (minimum excluded, maximum included).</summary>
    public MinMaxInt distance;
    /// <summary>TimeOfDay: the window runs through midnight.</summary>
    public bool wrapTime;
    public float startTime;
    public float endTime;
    /// <summary>RunTime: seconds (minimum excluded, maximum included).</summary>
    public MinMaxFloat runTime;
    /// <summary>Weather: index into the lighting manager's weather systems.</summary>
    public int weather;
    /// <summary>CrashCount: only the maximum is read.</summary>
    public MinMaxInt crashCount;

    /// <summary>Whether this condition holds now.</summary>
    public bool Met()
    {
        switch (type)
        {
            case Type.Distance:
                return InRange(Player.currentPosition.X, distance.min, distance.max);
            case Type.TimeOfDay:
            {
                var lighting = LightingManager.Instance;
                if (!lighting) return false;
                float t = lighting!.currentTime;
                return wrapTime ? t < endTime || t > startTime : t >= startTime && t <= endTime;
            }
            case Type.RunTime:
            {
                var stats = StatsManager.Instance;
                return stats && InRange(stats!.currentRun.runTime, runTime.min, runTime.max);
            }
            case Type.Weather:
            {
                var lighting = LightingManager.Instance;
                if (!lighting) return false;
                var systems = lighting!.weatherSystems;
                return weather >= 0 && weather < systems.Length && systems[weather] != null && systems[weather].strength >= 0.2f;
            }
            case Type.CrashCount:
            {
                var stats = StatsManager.Instance;
                return stats && stats!.statsProfile.crashCount < crashCount.max;
            }
            default:
                return false;
        }
    }

    /// <summary>True when every condition holds, stopping at the first that does not; an empty list holds.</summary>
    public static bool ConditionsMet(Condition[]? conditions)
    {
        if (conditions == null) return true;
        for (int i = 0; i < conditions.Length; i++)
            if (conditions[i] != null && !conditions[i].Met()) return false;
        return true;
    }

    static bool InRange(float value, float min, float max) => value > min && value <= max;
}
