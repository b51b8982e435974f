using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Physics;

namespace Sandrift.Terrain;

// Ray queries: what the physics world says lies under a point, rails and ramps included.
public partial class TerrainManager
{
    /// <summary>Which hits a local ray query counts, relative to the querying transform.</summary>
    public enum RayDirection { Above = 0, Below = 1, All = 2 }

    const float RayLength = 100f;
    static readonly RaycastHit2D[] rayHits = new RaycastHit2D[TerrainRay.SURFACE_HIT_ARRAY_SIZE];

    static LayerMask MaskFor(bool includeGrindRails)
    {
        var tm = Instance;
        if (tm) return includeGrindRails ? tm!.terrainGrindLayerMask : tm!.terrainLayerMask;
        return includeGrindRails ? TerrainRay.terrainAndGrindMask : TerrainRay.terrainMask;
    }

    /// <summary>A straight-down ray of length 100 from the point raised by the offset.</summary>
    public static TerrainInfo GetTerrainBelowRay(Vector3 point, bool includeGrindRails, float rayHeightOffset)
    {
        var info = default(TerrainInfo);
        var origin = new Vector2(point.X, point.Y + rayHeightOffset);
        var hit = Physics2D.Raycast(origin, -Vector2.UnitY, RayLength, MaskFor(includeGrindRails));
        if (!hit) return info;
        TerrainRay.FillFromHit(ref info, hit, hit.fraction * RayLength - rayHeightOffset);
        info.above = info.height >= 0f;
        var go = info.obj!;
        info.isTerrain = TerrainRay.IsTerrainObject(go);
        info.surface = go.GetComponent<GrindSurface>();
        return info;
    }

    /// <summary>The same ray, all hits: the one nearest the point answers (above, terrain and surface stay unset).</summary>
    public static TerrainInfo GetTerrainBelowRayAll(Vector3 point, bool includeGrindRails, float rayHeightOffset)
    {
        var info = default(TerrainInfo);
        var origin = new Vector2(point.X, point.Y + rayHeightOffset);
        int count = Physics2D.RaycastNonAlloc(origin, -Vector2.UnitY, rayHits, RayLength, MaskFor(includeGrindRails));
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            float d = Vector3.Distance(new Vector3(rayHits[i].point, 0f), point);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        if (best < 0) return info;
        TerrainRay.FillFromHit(ref info, rayHits[best], rayHits[best].fraction * RayLength - rayHeightOffset);
        return info;
    }

    /// <summary>All hits of a ray along the transform's down from 50 above it; the counted one nearest the transform answers.</summary>
    public static TerrainInfo GetTerrainBelowLocalAll(Transform point, Vector3 offset, RayDirection direction, bool includeGrindRails)
    {
        var info = default(TerrainInfo);
        var up = point.Up;
        var start = point.Position + offset + up * 50f;
        int count = Physics2D.RaycastNonAlloc(new Vector2(start.X, start.Y), new Vector2(-up.X, -up.Y), rayHits, RayLength, MaskFor(includeGrindRails));
        float localY = point.LocalPosition.Y;
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            float y = point.InverseTransformDirection(new Vector3(rayHits[i].point, 0f)).Y;
            bool counts = direction switch
            {
                RayDirection.Below => y <= localY,
                RayDirection.Above => y >= localY,
                _ => true,
            };
            if (!counts) continue;
            float d = Vector3.Distance(new Vector3(rayHits[i].point, 0f), point.Position);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        if (best < 0) return info;
        TerrainRay.FillFromHit(ref info, rayHits[best], rayHits[best].distance);
        return info;
    }
}
