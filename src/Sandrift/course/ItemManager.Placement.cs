using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Sandrift.Rendering;
using Sandrift.Terrain;

namespace Sandrift.Course;

// Placement along the terrain: the item points of each new stretch, the rules of the zone's items,
// the patterns and chasm items of the keypoints, and the crest zones.
public partial class ItemManager
{
    /// <summary>Width added to a chasm for its fog band, so the band runs past both rims.</summary>
    public const float ChasmFogExtraWidth = 60f;
    /// <summary>The fog band's scale in height and depth.</summary>
    public const float ChasmFogHeight = 50f, ChasmFogDepth = 40f;
    /// <summary>
    /// How much narrower than the gap the band is drawn (half at each rim). It hangs just behind the
    /// pit, so seen from off to one side its image shifts by far less than this and stays inside the
    /// pit's; set well behind, it showed past a rim wherever the ground beyond falls away.
    /// </summary>
    public const float ChasmFogBandInset = 1f;

    /// <summary>
    /// Runs the rules of the zone's items on every point, then the orphan rule. The list is the
    /// terrain manager's shared buffer: read here, never kept.
    /// </summary>
    public virtual void ProcessItemPointList(List<Vector3> newPoints)
    {
        var zones = ItemZoneManager.Instance;
        for (int i = 0; i < newPoints.Count; i++)
        {
            var p = newPoints[i];
            var zone = zones ? zones!.GetZoneForPoint(p.X) : null;
            if (zone == null)
            {
                if (p.X > 0f) Log.Warning("[ItemManager] No ItemZone found for point: " + p.X.ToString(System.Globalization.CultureInfo.InvariantCulture));
                continue;
            }
            DetermineItemPlacement(p, zone.activeItems, false);
        }
        CleanUpOrphans();
    }

    /// <summary>The pitch from the previous point to this one in [0, 360): a descent of θ reads θ, a climb 360 − θ.</summary>
    public static float SlopeAngle(Vector2 previous, Vector2 point)
    {
        var d = point - previous;
        float length = d.Length();
        if (length <= 0f) return 0f;
        float a = MathF.Asin(Math.Clamp(-d.Y / length, -1f, 1f)) * (180f / MathF.PI);
        return a < 0f ? a + 360f : a;
    }

    /// <summary>
    /// One item point: the steep-hill state, the lowest point, then every rule set of every item in
    /// order. With <paramref name="overrideChecks"/> only the slope and chasm tests apply.
    /// </summary>
    public void DetermineItemPlacement(Vector3 itemPosition, List<Item> itemListToUse, bool overrideChecks)
    {
        if (itemPosition.X < 0f) return;
        var p2 = new Vector2(itemPosition.X, itemPosition.Y);
        float a = p2 != previousVert ? SlopeAngle(previousVert, p2) : 0f;

        if (a < 180f && a >= hillObstaclePreventAngle && !steepHillFound) steepHillFound = true;
        else if (a < hillObstaclePreventAngle && steepHillFound)
        {
            steepHillFound = false;
            AddItemExcludeZone(obstacleMask, itemPosition.X, itemPosition.X + hillObstaclePreventDistance);
        }
        if (itemPosition.Y < lowestItemPoint) lowestItemPoint = itemPosition.Y;

        bool zen = zenModeActive;
        for (int i = 0; i < itemListToUse.Count; i++)
        {
            var item = itemListToUse[i];
            if (item == null || item.placementRules == null) continue;
            bool forbidden = zen && item.excludeType != null && (item.excludeType.index & zenModeForbiddenMask) > 0;
            for (int r = 0; r < item.placementRules.Length; r++)
            {
                var rules = item.placementRules[r];
                if (rules == null || !rules.HasCandidates(item.name)) continue;
                bool pass = Passes(rules, itemPosition, a, forbidden, overrideChecks);
                if (pass)
                {
                    if (rules.spacingCounter <= 0 || rules.chainCounter > 0)
                    {
                        if (rules.chainSpacingCounter <= 0) Place(rules, item, itemPosition);
                        else rules.chainSpacingCounter--;
                    }
                    else rules.spacingCounter--;
                }
                else
                {
                    if (rules.resetChainIfBroken) rules.chainCounter = 0;
                    if (rules.countersAlwaysActive && rules.spacingCounter > 0 && rules.chainCounter <= 0) rules.spacingCounter--;
                }
            }
        }
        previousVert = p2;
    }

    bool Passes(ItemPlacementRules rules, Vector3 p, float a, bool forbidden, bool overrideChecks)
    {
        bool pass = false;
        if (a <= rules.maxInclineAngle || a >= 360f - rules.maxInclineAngle) pass = !TerrainManager.InChasm(p.X, rules.chasmClearance);
        if (overrideChecks) return pass;
        bool allowed = pass && !forbidden;
        float clearance = rules.startClearance;
        if (rules.addTutorialToStartClearance)
        {
            var terrain = terrainManager ? terrainManager : TerrainManager.Instance;
            if (terrain) clearance += terrain!.gameStart;
        }
        if (p.X <= clearance || !allowed || rules.useTimeRange && OutsideTimeRange(rules.timeRange)) return false;
        if (rules.finishChainDuringBiomeTransition && rules.chainCounter > 0) return true;
        return BiomeWeight.GetChanceForPoint(p.X, rules.biomeProbabilityWeights, rules.biomeProbabilityCurve);
    }

    bool OutsideTimeRange(MinMaxFloat range)
    {
        var lighting = lightingManager ? lightingManager : LightingManager.Instance;
        float time = lighting ? lighting!.currentTime : 0f;
        return time < range.min || time > range.max;
    }

    /// <summary>Places one item of the rule set at p and moves its counters on, whether the queue took the item or not.</summary>
    void Place(ItemPlacementRules rules, Item item, Vector3 p)
    {
        var w = rules.GetNextPrefab();
        float soften = 0f;
        if (w?.data != null && w.data.useForegroundOffset && p.Y > lowestItemPoint)
        {
            float d = p.Y - lowestItemPoint;
            soften = d + MathF.Pow(0.87f, d - 14.15f) - 7.1746f;
        }
        if (w?.data != null) AddToSpawnList(w.data, p, true, true, null, soften);
        else if (w != null && w.prefab) itemsToSpawn.Add(new ItemToSpawn(w.prefab, p, null, soften));
        else Log.Error(string.Format("[ItemManager] Missing prefab on item '{0}'", item.name));

        rules.spacingCounter = rules.useSpacing.random;
        rules.chainSpacingCounter = rules.chainSpacing.random;
        if (rules.chainCounter <= 0) rules.chainCounter = rules.chainLength.random;
        else rules.chainCounter--;
    }

    /// <summary>Queues one item by the first of its rule sets whose biome chance passes at the place; no other rule applies.</summary>
    public void AddToSpawnList(Item item, Vector3 itemPosition, bool respectExcludes, bool createExcludes, SpawnModifierOption? sequenceEventOption, float foregroundSoftenValue)
    {
        if (item == null || item.placementRules == null) return;
        for (int r = 0; r < item.placementRules.Length; r++)
        {
            var rules = item.placementRules[r];
            if (rules == null || !rules.HasCandidates(item.name)) continue;
            if (!BiomeWeight.GetChanceForPoint(itemPosition.X, rules.biomeProbabilityWeights, rules.biomeProbabilityCurve)) continue;
            var w = rules.GetNextPrefab();
            if (w?.data != null) AddToSpawnList(w.data, itemPosition, respectExcludes, createExcludes, sequenceEventOption, foregroundSoftenValue);
            else if (w != null && w.prefab) itemsToSpawn.Add(new ItemToSpawn(w.prefab, itemPosition, sequenceEventOption, foregroundSoftenValue));
            else Log.Error(string.Format("[ItemManager] Missing prefab on item '{0}'", item.name));
            return;
        }
    }

    /// <summary>Queues the patterns of every keypoint that has them at its end point.</summary>
    public virtual void InsertItemPatternsFromKeypoints(Keypoint[] points)
    {
        for (int i = 0; i < points.Length; i++)
        {
            var k = points[i];
            if (k.hasPatterns && k.itemPatterns != null) k.itemPatterns.Insert(new Vector3(k.x, k.y, 0f), false, null);
        }
    }

    /// <summary>
    /// A chasm's rim markers, warning sign and ramp go into the queue; its fog band, which carries
    /// the "Chasm" trigger that rescues a fall, is spawned at once across its width.
    /// </summary>
    public virtual void PlaceChasmItems(Keypoint keypoint)
    {
        if (!keypoint.isChasm || keypoint.width <= 0f) return;
        var s = keypoint.startPoint;
        var e = keypoint.endPoint;
        if (chasmLeft != null) AddToSpawnList(chasmLeft, new Vector3(s, 0f), false, false, null, 0f);
        if (chasmRight != null) AddToSpawnList(chasmRight, new Vector3(e, 0f), false, false, null, 0f);
        if (keypoint.chasmHasWarningSign)
        {
            var sign = keypoint.chasmType switch
            {
                Keypoint.ChasmType.Wall => warningSignWall,
                Keypoint.ChasmType.Balloon => warningSignBalloon,
                _ => warningSign,
            };
            if (sign != null) AddToSpawnList(sign, new Vector3(s.X - keypoint.chasmWarningSignDistance, s.Y, 0f), false, true, null, 0f);
        }
        if (keypoint.chasmHasRamp && ramp != null) AddToSpawnList(ramp, new Vector3(s, 0f), false, false, null, 0f);
        SpawnChasmFog(keypoint);
    }

    /// <summary>Spawns the fog band of a chasm; its trigger box is set to span the chasm's width.</summary>
    public GameObject? SpawnChasmFog(Keypoint keypoint)
    {
        if (chasmFog == null) return null;
        var pool = PoolManager.Instance;
        if (!pool) return null;
        float w = keypoint.width;
        var c = keypoint.centerPoint;
        var position = new Vector3(c.X, MathF.Min(keypoint.startPoint.Y, keypoint.endPoint.Y), 0f) + chasmFog.position.random;
        var fog = pool!.SpawnItem(chasmFog, position, new Vector3(w + ChasmFogExtraWidth, ChasmFogHeight, ChasmFogDepth));
        if (!fog) return null;
        var box = fog!.GetComponent<BoxCollider2D>();
        if (box) box!.size = new Vector2(w / (w + ChasmFogExtraWidth), 1f);
        // The band is drawn inside the gap only: past the rims it would hang in the open air
        // wherever the far side falls away.
        var band = fog.GetComponentInChildren<SpriteInstance>();
        if (band) band!.SetSize(new Vector2(MathF.Max(0f, w - ChasmFogBandInset) / (w + ChasmFogExtraWidth), band.planeSize.Y), "xy");
        return fog;
    }

    /// <summary>Keeps the crest of every falling sine-out keypoint in the range clear of the crest categories.</summary>
    public virtual void AddExcludesToPeaks(Keypoint[] keypoints, int startIndex, int endIndex)
    {
        if (keypoints == null) return;
        int from = Math.Max(startIndex, 0), to = Math.Min(endIndex, keypoints.Length);
        for (int i = from; i < to; i++)
        {
            var k = keypoints[i];
            if (k.shape != HillShape.SineOut || k.height >= 0f) continue;
            float start = k.x - k.width;
            AddItemExcludeZone(peakExcludeMask, start - 1f, start + 1f);
        }
    }
}
