using Sandrift.Engine;

namespace Sandrift.Course;

/// <summary>
/// A stretch of water along the course: a pool or a stream between two x values. The static
/// queries are what the rider asks of water; streams, waterfalls and pools with their shapes,
/// particles and skim scoring come with the water's own work.
/// </summary>
public class WaterSource : ScriptBehaviour
{
    public bool isPool;
    public float startX;
    public float endX;
    /// <summary>Height of the water surface.</summary>
    public float surfaceY;
    /// <summary>Depth of a pool below its surface.</summary>
    public float depth = 5f;
    /// <summary>Thickness of a stream: the board rides half of it above the ground.</summary>
    public float width = 0.5f;

    /// <summary>Every enabled water source.</summary>
    public static readonly List<WaterSource> active = new();

    protected override void OnEnable() => active.Add(this);
    protected override void OnDisable() => active.Remove(this);

    bool Covers(float x) => startX <= x && x <= endX;

    static WaterSource? Find(float x, bool pool)
    {
        for (int i = 0; i < active.Count; i++)
        {
            var w = active[i];
            // A source destroyed with its world never heard its disable.
            if (w == null) continue;
            if (w.isPool == pool && w.Covers(x)) return w;
        }
        return null;
    }

    public static bool IsInPoolBounds(float x) => Find(x, true) is not null;
    public static bool IsInStreamBounds(float x) => Find(x, false) is not null;
    public static float GetPoolSurface(float x) => Find(x, true) is { } w ? w.surfaceY : 0f;
    public static float GetPoolDepth(float x) => Find(x, true) is { } w ? w.depth : 0f;
    public static float GetStreamWidth(float x) => Find(x, false) is { } w ? w.width : 0f;

    /// <summary>Skim scoring over water; nothing until the water has its work.</summary>
    public static void UpdateWaterSurfaceSkid(float x, WaterState state) { }
}
