using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Rendering;
using Sandrift.Rider;
using Sandrift.Terrain;
using Sandrift.Wildlife;

namespace Sandrift.Progress;

/// <summary>
/// One test of the rider's, the world's or the run's state at the moment it is asked. Keeps no
/// state and changes nothing. A test whose owner is not in the scene does not hold.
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
    /// <summary>PlayerState: any of these holds.</summary>
    public Player.PlayerState[] playerStates = { Player.PlayerState.sitting };
    /// <summary>PlayerWaterState: any of these holds.</summary>
    public WaterState[] playerWaterStates = { WaterState.NotSet };
    /// <summary>Height: metres above the terrain (minimum excluded, maximum included).</summary>
    public MinMaxFloat height;
    /// <summary>Speed: metres per second (minimum excluded, maximum included).</summary>
    public MinMaxFloat speed;
    /// <summary>Distance: metres along the course (minimum excluded, maximum included).</summary>
    public MinMaxInt distance;
    /// <summary>Rotation: the board angle in degrees (minimum excluded, maximum included).</summary>
    public MinMaxFloat rotation;
    /// <summary>OverChasm: the wanted answer.</summary>
    public bool overChasm;
    /// <summary>OverChasm: metres added on both sides of each chasm.</summary>
    public float clearance;
    /// <summary>Powerup: index into the collectable manager's timed power-ups.</summary>
    public int powerupIndex;
    /// <summary>Powerup: the wanted answer.</summary>
    public bool powerupActive = true;
    /// <summary>BoostLevel: both ends included.</summary>
    public MinMaxFloat boostLevel;
    /// <summary>Kept in the data; the chase test reads the creature manager's flag alone.</summary>
    public bool lemurChasing;
    /// <summary>LemurDistance: metres between the rider and the creature (minimum excluded, maximum included).</summary>
    public MinMaxFloat lemurDistance;
    /// <summary>SonicBoom: the wanted answer.</summary>
    public bool sonicBoomActive;
    /// <summary>Character: a character type's number.</summary>
    public int character;
    /// <summary>ItemZone: the very zone asset the rider must be in.</summary>
    public ItemZone? itemZone;
    /// <summary>TimeOfDay: the window runs through midnight.</summary>
    public bool wrapTime;
    /// <summary>TimeOfDay: window start in the lighting clock's units (0..100).</summary>
    public float startTime;
    /// <summary>TimeOfDay: window end.</summary>
    public float endTime;
    /// <summary>RunTime: seconds (minimum excluded, maximum included).</summary>
    public MinMaxFloat runTime;
    /// <summary>Weather: index into the lighting manager's weather systems.</summary>
    public int weather;
    /// <summary>OnGrindRail: Any, or the rail's exact kind.</summary>
    public GrindPoint.Type grindPointType = GrindPoint.Type.Any;
    /// <summary>Biome: the very biome asset the rider must be in.</summary>
    public BiomeData? biomeData;
    /// <summary>CrashCount: only the maximum is read (strictly below).</summary>
    public MinMaxInt crashCount;
    /// <summary>BirdsOfParadiseFollowing: both ends included.</summary>
    public MinMaxInt birdOfParadiseCount;

    /// <summary>Whether this condition holds now.</summary>
    public virtual bool Met()
    {
        switch (type)
        {
            case Type.PlayerState:
            {
                var p = Player.Instance;
                return p && AnyOf(playerStates, p!.currentPlayerState);
            }
            case Type.Height:
            {
                var p = Player.Instance;
                return p && InRange(p!.heightFromTerrain, height.min, height.max);
            }
            case Type.Speed:
            {
                var p = Player.Instance;
                return p && InRange(p!.currentMagnitude, speed.min, speed.max);
            }
            case Type.Distance:
                return InRange(Player.currentPosition.X, distance.min, distance.max);
            case Type.Rotation:
            {
                var p = Player.Instance;
                return p && InRange(p!.playerAngle, rotation.min, rotation.max);
            }
            case Type.OverChasm:
                return TerrainManager.InChasm(Player.currentPosition.X, clearance) == overChasm;
            case Type.Powerup:
            {
                var collectables = CollectableManager.Instance;
                if (!collectables) return false;
                var list = collectables!.timedPowerUps;
                if (list == null || powerupIndex < 0 || powerupIndex >= list.Length || !list[powerupIndex]) return false;
                return list[powerupIndex].isActive == powerupActive;
            }
            case Type.BoostLevel:
            {
                var board = Board();
                if (board == null) return false;
                float level = board.currentBoostLevel;
                return level >= boostLevel.min && level <= boostLevel.max;
            }
            case Type.lemurChasing:
            {
                var lemurs = LemurManager.Instance;
                return lemurs && lemurs!.lemurChasing;
            }
            case Type.SonicBoom:
            {
                var p = Player.Instance;
                if (!p) return false;
                return sonicBoomActive ? p!.sonicBoomTimer > 0f : p!.sonicBoomTimer <= 0f;
            }
            case Type.LemurDistance:
                // No chasing creature is ever enabled yet, so there is nothing to measure.
                return false;
            case Type.Character:
            {
                var characters = CharacterManager.Instance;
                return characters && (int)characters!.currentCharacter == character;
            }
            case Type.ItemZone:
            {
                var zones = ItemZoneManager.Instance;
                return zones && itemZone != null && ReferenceEquals(zones!.playerZone, itemZone);
            }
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
                return systems != null && weather >= 0 && weather < systems.Length && systems[weather] != null && systems[weather].strength >= 0.2f;
            }
            case Type.OnGrindRail:
            {
                var board = Board();
                if (board == null || !board.colliderBelow.found) return false;
                if (grindPointType == GrindPoint.Type.Any) return true;
                var surface = board.colliderBelow.surface;
                if (surface is null || !surface) return false;
                var point = surface.grindRail?.parentGrindPoint;
                return point is not null && point && point.type == grindPointType;
            }
            case Type.Biome:
            {
                var biomes = BiomeManager.Instance;
                if (!biomes || biomeData == null) return false;
                var current = biomes!.currentBiome;
                return current && ReferenceEquals(current!.biomeData, biomeData);
            }
            case Type.PlayerWaterState:
            {
                var p = Player.Instance;
                return p && AnyOf(playerWaterStates, p!.currentWaterState);
            }
            case Type.WallJumpedAndAirborne:
            {
                var p = Player.Instance;
                return p && p!.hasWallJumpedAndIsAirborne;
            }
            case Type.CrashCount:
            {
                var stats = StatsManager.Instance;
                return stats && stats!.statsProfile.crashCount < crashCount.max;
            }
            case Type.BirdsOfParadiseFollowing:
            {
                var birds = BirdPerchManager.Instance;
                if (!birds) return false;
                int count = BirdPerchManager.birdOfParadiseCount;
                return count >= birdOfParadiseCount.min && count <= birdOfParadiseCount.max;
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

    static MovementSnowboard? Board()
    {
        var p = Player.Instance;
        if (!p) return null;
        var board = p!.snowboard;
        return board is not null && board ? board : null;
    }

    // An empty or missing list never holds.
    static bool AnyOf<T>(T[]? list, T value) where T : struct, Enum
    {
        if (list == null) return false;
        for (int i = 0; i < list.Length; i++)
            if (EqualityComparer<T>.Default.Equals(list[i], value)) return true;
        return false;
    }

    static bool InRange(float value, float min, float max) => value > min && value <= max;
}
