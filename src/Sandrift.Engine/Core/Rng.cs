using System.Numerics;

namespace Sandrift.Engine;

/// <summary>
/// The one global random source for game draws. Engine internals (particles, shake, animation)
/// own their own <see cref="RandomGenerator"/>, so a seeded run replays exactly.
/// </summary>
public static class Rng
{
    static readonly RandomGenerator global = new(Environment.TickCount);

    /// <summary>Restarts the global sequence from <paramref name="seed"/>.</summary>
    public static void InitState(int seed) => global.InitState(seed);

    /// <summary>The full state, for saving and restoring a sequence.</summary>
    public static RandomState State
    {
        get => global.State;
        set => global.State = value;
    }

    /// <summary>A real number in [0, 1], both ends included.</summary>
    public static float Value => global.Value;

    /// <summary>A real between the ends, both included; reversed ends allowed.</summary>
    public static float Range(float min, float max) => global.Range(min, max);

    /// <summary>An integer from min up to but excluding max; reversed ends allowed.</summary>
    public static int Range(int min, int max) => global.Range(min, max);

    public static Vector2 InsideUnitCircle => global.InsideUnitCircle;

    public static Vector3 InsideUnitSphere => global.InsideUnitSphere;

    /// <summary>One draw per axis, x then y then z.</summary>
    public static Vector3 Range(Vector3 min, Vector3 max)
    {
        float x = Range(min.X, max.X);
        float y = Range(min.Y, max.Y);
        float z = Range(min.Z, max.Z);
        return new Vector3(x, y, z);
    }

    /// <summary>One draw per axis, x then y.</summary>
    public static Vector2 Range(Vector2 min, Vector2 max)
    {
        float x = Range(min.X, max.X);
        float y = Range(min.Y, max.Y);
        return new Vector2(x, y);
    }
}
