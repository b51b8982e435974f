using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Physics;

namespace Sandrift.Terrain;

/// <summary>
/// Ray queries against the terrain chunks, ramps and grind rails, answered as <see cref="TerrainInfo"/>
/// records. The multi-hit cast fills shared buffers, valid until the next cast: not re-entrant.
/// The rail filters keep each grind surface's "rider above" flag up to date.
/// </summary>
public static class TerrainRay
{
    public const int SURFACE_HIT_ARRAY_SIZE = 10;
    public static readonly string[] terrainLayers = { "Terrain", "Ramp" };
    public static readonly string[] terrainAndGrindMaskLayers = { "Terrain", "GrindRail", "Ramp" };
    public static readonly string[] grindMaskLayers = { "GrindRail" };

    /// <summary>Draws a cast for the developer (origin, direction, length, result); set by the debug overlay.</summary>
    public static Action<Vector2, Vector2, float, TerrainInfo>? DebugRay = TerrainDebug.DrawRay;

    static LayerMask terrainMaskCache, terrainAndGrindMaskCache, grindMaskCache;
    /// <summary>Raw hits of the multi-hit cast; one slot more than the records, so that an overflow can be seen.</summary>
    public static readonly RaycastHit2D[] surfaceHits2D = new RaycastHit2D[SURFACE_HIT_ARRAY_SIZE + 1];
    static FixedArray<TerrainInfo>? surfaceHitsCache;

    public static LayerMask terrainMask => terrainMaskCache.value != 0 ? terrainMaskCache : terrainMaskCache = LayerMask.GetMask(terrainLayers);
    public static LayerMask terrainAndGrindMask => terrainAndGrindMaskCache.value != 0 ? terrainAndGrindMaskCache : terrainAndGrindMaskCache = LayerMask.GetMask(terrainAndGrindMaskLayers);
    public static LayerMask grindMask => grindMaskCache.value != 0 ? grindMaskCache : grindMaskCache = LayerMask.GetMask(grindMaskLayers);

    /// <summary>The records of the last <see cref="CastAll"/>.</summary>
    public static FixedArray<TerrainInfo> surfaceHits
    {
        get
        {
            if (surfaceHitsCache == null || surfaceHitsCache.size == 0) surfaceHitsCache = new FixedArray<TerrainInfo>(SURFACE_HIT_ARRAY_SIZE);
            return surfaceHitsCache;
        }
    }

    static bool IsVerticalFace(Vector2 normal) => Mathx.Approximately(normal, Vector2.UnitX) || Mathx.Approximately(normal, -Vector2.UnitX);

    /// <summary>Terrain chunks and ramps count as terrain; anything else hit (rails, props) does not.</summary>
    internal static bool IsTerrainObject(GameObject go) => go.CompareTag("Terrain") || go.CompareTag("Ramp");

    /// <summary>The fields every ray answer shares: found, point, height, normal, direction, angle and object.</summary>
    internal static void FillFromHit(ref TerrainInfo info, in RaycastHit2D hit, float height)
    {
        info.found = true;
        info.position = hit.point;
        info.height = height;
        info.normal = hit.normal;
        info.direction = new Vector2(hit.normal.Y, -hit.normal.X);
        info.angle = Utilities.GetAngleFromVector(new Vector3(info.direction, 0f));
        info.obj = hit.collider!.gameObject;
    }

    static void Fill(ref TerrainInfo info, in RaycastHit2D hit, float offset, bool lookUpSurfaceOnTerrain)
    {
        FillFromHit(ref info, hit, hit.distance - offset);
        var go = info.obj!;
        info.above = info.height >= 0f;
        info.keypoint = TerrainManager.GetKeypoint(hit.point.X);
        info.isTerrain = IsTerrainObject(go);
        if (lookUpSurfaceOnTerrain || !info.isTerrain) info.surface = go.GetComponent<GrindSurface>();
    }

    /// <summary>One ray from <paramref name="offset"/> behind the origin; vertical faces do not count.</summary>
    public static TerrainInfo CastSingle(Vector2 origin, Vector2 direction, float offset, float length, LayerMask mask, bool debugRay)
    {
        var d = Mathx.Normalized(direction);
        var o = origin - d * offset;
        var hit = Physics2D.Raycast(o, d, length, mask);
        var info = default(TerrainInfo);
        if (hit && !IsVerticalFace(hit.normal)) Fill(ref info, hit, offset, lookUpSurfaceOnTerrain: true);
        if (debugRay) DebugRay?.Invoke(o, d, length, info);
        return info;
    }

    /// <summary>Every hit along the ray, nearest first, into the shared <see cref="surfaceHits"/>.</summary>
    public static FixedArray<TerrainInfo> CastAll(Vector2 origin, Vector2 direction, float offset, float length, LayerMask mask, bool debugRay)
    {
        var records = surfaceHits;
        var d = Mathx.Normalized(direction);
        var o = origin - d * offset;
        // A slanted ray pushed back from a board near a sharp valley can start under the rise beyond
        // it. Its first crossing is then the ground seen from below, and the surface the ray is after
        // lies past the point where it comes out; the board, taking the face seen from below for the
        // ground, rode backwards under it. So the ray starts again just past that point (heights stay
        // measured from the query point). A ray pointing down never meets the ground from below.
        float skipped = 0f;
        int count;
        for (int restart = 0; ; restart++)
        {
            count = Physics2D.RaycastNonAlloc(o, d, surfaceHits2D, length - skipped, mask);
            int underside = -1;
            for (int i = 0; i < count && underside < 0; i++)
                if (surfaceHits2D[i] && IsUnderside(surfaceHits2D[i])) underside = i;
            if (underside < 0 || restart == MaxUndersideRestarts) break;
            float through = surfaceHits2D[underside].distance + UndersideStep;
            o += d * through;
            skipped += through;
            if (skipped >= length) { count = 0; break; }
        }
        if (count > records.size)
        {
            Log.Warning(string.Format("[TerrainRay] Hit count higher than array size of {0}. Consider increasing.", records.size));
            count = records.size;
        }
        records.Length = count;
        for (int i = 0; i < count; i++)
        {
            var info = default(TerrainInfo);
            var hit = surfaceHits2D[i];
            if (hit && !IsVerticalFace(hit.normal) && !IsUnderside(hit)) Fill(ref info, hit, offset - skipped, lookUpSurfaceOnTerrain: false);
            records.list[i] = info;
            if (debugRay) DebugRay?.Invoke(o, d, length - skipped, info);
        }
        return records;
    }

    /// <summary>
    /// The ground seen from below: a terrain face whose normal points down. A ray meets a face from its
    /// own side, and the ground is solid below its surface, so its faces seen from above point up.
    /// </summary>
    static bool IsUnderside(in RaycastHit2D hit) => hit.normal.Y < 0f && !IsVerticalFace(hit.normal) && IsTerrainObject(hit.collider!.gameObject);

    /// <summary>How far past the ground's underside a ray starts again, and how often one cast starts again at most.</summary>
    const float UndersideStep = 0.001f;
    const int MaxUndersideRestarts = 4;

    /// <summary>The first record on terrain.</summary>
    public static TerrainInfo GetTrueTerrain(FixedArray<TerrainInfo> haystack)
    {
        for (int i = 0; i < haystack.Length; i++)
            if (haystack.list[i].found && haystack.list[i].isTerrain) return haystack.list[i];
        return TerrainInfo.empty;
    }

    public static bool RailsFound(FixedArray<TerrainInfo> haystack)
    {
        for (int i = 0; i < haystack.Length; i++)
            if (haystack.list[i].found && !haystack.list[i].isTerrain) return true;
        return false;
    }

    /// <summary>The first rail at most <paramref name="offset"/> above the query point, or below it.</summary>
    public static TerrainInfo GetRailBelow(FixedArray<TerrainInfo> haystack, float offset)
    {
        for (int i = 0; i < haystack.Length; i++)
        {
            ref var r = ref haystack.list[i];
            if (r.found && !r.isTerrain && r.height >= -offset) return r;
        }
        return TerrainInfo.empty;
    }

    /// <summary>The lowest rail at least <paramref name="offset"/> above the query point.</summary>
    public static TerrainInfo GetRailAbove(FixedArray<TerrainInfo> haystack, float offset)
    {
        for (int i = haystack.Length - 1; i >= 0; i--)
        {
            ref var r = ref haystack.list[i];
            if (r.found && !r.isTerrain && r.height <= -offset) return r;
        }
        return TerrainInfo.empty;
    }

    /// <summary>The first surface below the query point (rails within the offset above it count), terrain always.</summary>
    public static TerrainInfo GetSurfaceBelow(FixedArray<TerrainInfo> haystack, float offset)
    {
        for (int i = 0; i < haystack.Length; i++)
        {
            ref var r = ref haystack.list[i];
            if (r.found && (r.height >= -offset || r.isTerrain)) return r;
        }
        return TerrainInfo.empty;
    }

    static GrindSurface ParentOf(GrindSurface surface) => surface.parent;

    static EngineObject? Key(in TerrainInfo r) => r.surface is not null && r.surface ? ParentOf(r.surface).gameObject : r.obj;

    /// <summary>The first found record that belongs to the same rail (or object) as the needle.</summary>
    public static TerrainInfo FindMatch(FixedArray<TerrainInfo> haystack, TerrainInfo needle)
    {
        var key = Key(needle);
        for (int i = 0; i < haystack.Length; i++)
        {
            ref var r = ref haystack.list[i];
            if (r.found && Key(r) == key) return r;
        }
        return TerrainInfo.empty;
    }

    /// <summary>
    /// The rail the query point has just passed through from above, if any. Updates every hit
    /// rail's "rider above" flag, so a rail two records share sees the first record's value.
    /// </summary>
    public static TerrainInfo GetCollidedRail(FixedArray<TerrainInfo> haystack)
    {
        var result = TerrainInfo.empty;
        for (int i = 0; i < haystack.Length; i++)
        {
            ref var r = ref haystack.list[i];
            if (!r.found || r.surface is null || !r.surface) continue;
            var parent = ParentOf(r.surface);
            if (parent.isPlayerAbove && !r.above) result = r;
            parent.isPlayerAbove = r.above;
        }
        return result;
    }
}
