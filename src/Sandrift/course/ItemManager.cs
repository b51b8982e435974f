using System.Collections;
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Rendering;
using Sandrift.Rider;
using Sandrift.Terrain;

namespace Sandrift.Course;

/// <summary>
/// Holds every item placed along the terrain from the placement decision until the pool manager
/// takes it: the spawn queue with its exclusion zones and orphan rule, the placement rules run on
/// each new stretch of item points, the chasm items, and the hand-over behind a moving x. At start
/// it fills the first pools and tells the state machine they exist.
/// </summary>
public partial class ItemManager : Singleton<ItemManager>
{
    /// <summary>Most categories the signed 32-bit masks can tell apart.</summary>
    public const int MaxCategories = 32;

    public Item[] allItems = Array.Empty<Item>();
    /// <summary>Every category; the order fixes the bits.</summary>
    public ItemExcludeType[] allItemExcludeTypes = Array.Empty<ItemExcludeType>();
    public GameObject[] initialPrefabPools = Array.Empty<GameObject>();
    /// <summary>Scene objects recycled behind the rider like spawned items.</summary>
    public GameObject[] startObjects = Array.Empty<GameObject>();
    /// <summary>Distance between item points along the terrain.</summary>
    public float itemSpacing = 2f;
    /// <summary>Widest item, read by the camera to widen the visible terrain.</summary>
    public static float maxItemWidth = 2f;
    /// <summary>Depth of the item plane, read by the camera.</summary>
    public static float maxItemDepth = 40f;
    /// <summary>Margin kept before the end of the keypoint window; grown at set-up to the widest reach.</summary>
    public float bufferDistance = 20f;
    /// <summary>How far past the mesh the terrain is generated for items; worked out at set-up.</summary>
    public float itemLookAheadOffset;
    public float hillObstaclePreventAngle = 35f;
    public float hillObstaclePreventDistance = 25f;
    public ItemData? ramp, warningSign, warningSignWall, warningSignBalloon, chasmLeft, chasmRight, chasmFog;
    public ItemExcludeType[] obstacleItemTypes = Array.Empty<ItemExcludeType>();
    public int obstacleMask;
    public ItemExcludeType[] peakExcludeTypes = Array.Empty<ItemExcludeType>();
    public int peakExcludeMask;
    public ItemExcludeType[] zenModeForbiddenItemTypes = Array.Empty<ItemExcludeType>();
    public int zenModeForbiddenMask;
    public ItemExcludeType[] waterPoolExcludeTypes = Array.Empty<ItemExcludeType>();
    public int waterPoolExcludeMask;
    /// <summary>The boost keys candidates may name (shared with the workshop).</summary>
    public ItemBoostKeys? boostKeys;

    /// <summary>Run time: the spawn queue, in insertion order.</summary>
    [NonSerialized] public List<ItemToSpawn> itemsToSpawn = new(QueueRoom);
    /// <summary>Run time: the last item point seen.</summary>
    public Vector2 previousVert;
    public bool steepHillFound;
    [NonSerialized] public List<ItemExcludeZone> itemExcludeZones = new(ZoneRoom);
    // Room made at start-up for the queue and the zones, well past what long rides needed (up to 64
    // records and 16 zones), so neither grows while riding.
    const int QueueRoom = 256, ZoneRoom = 64;
    /// <summary>Run time: lowest item-point height seen; starts at 0 and only falls.</summary>
    public float lowestItemPoint;

    [NonSerialized] public GameStateManager? gameStateManager;
    [NonSerialized] public LightingManager? lightingManager;
    [NonSerialized] public TerrainManager? terrainManager;

    protected override void Awake()
    {
        base.Awake();
        SetUp();
    }

    /// <summary>Caches the managers, fills the spawn data of every candidate, assigns the category bits and works out the masks and reach.</summary>
    public void SetUp()
    {
        gameStateManager = GameStateManager.Instance;
        lightingManager = LightingManager.Instance;
        terrainManager = TerrainManager.Instance;
        itemsToSpawn.Clear();
        itemExcludeZones.Clear();
        lowestItemPoint = 0f;

        ForEachCandidate(FillData);

        if (allItemExcludeTypes.Length > MaxCategories)
            Log.Error($"[ItemManager] {allItemExcludeTypes.Length} item categories share {MaxCategories} bits: categories {MaxCategories + 1} onwards alias the first ones");
        for (int i = 0; i < allItemExcludeTypes.Length; i++)
            if (allItemExcludeTypes[i] != null) allItemExcludeTypes[i].index = 1 << (i % MaxCategories);

        obstacleMask = MaskOf(obstacleItemTypes);
        peakExcludeMask = MaskOf(peakExcludeTypes);
        zenModeForbiddenMask = MaskOf(zenModeForbiddenItemTypes);
        waterPoolExcludeMask = MaskOf(waterPoolExcludeTypes);

        itemLookAheadOffset = 0f;
        for (int i = 0; i < allItems.Length; i++)
        {
            var item = allItems[i];
            if (item == null || item.placementRules == null) continue;
            for (int r = 0; r < item.placementRules.Length; r++)
            {
                var rules = item.placementRules[r];
                if (rules == null) continue;
                rules.spacingCounter = rules.useSpacing.random;
                if (rules.prefabs == null) continue;
                for (int w = 0; w < rules.prefabs.Length; w++)
                {
                    var d = rules.prefabs[w]?.data;
                    if (d == null) continue;
                    itemLookAheadOffset = MathF.Max(itemLookAheadOffset, d.spawnAheadOffset);
                    bufferDistance = MathF.Max(bufferDistance, d.excludeSize / 2f - d.excludeCenter);
                }
            }
        }
        itemLookAheadOffset = MathF.Max(itemLookAheadOffset, bufferDistance);

        for (int i = 0; i < allItemExcludeTypes.Length; i++)
            if (allItemExcludeTypes[i] != null) allItemExcludeTypes[i].mask = MaskOf(allItemExcludeTypes[i].typesToExclude);

        FillSequenceMasks();

        var tutorial = TutorialManager.Instance;
        if (tutorial) tutorial!.itemExcludeMask = MaskOf(tutorial.itemTypesToExclude);
    }

    /// <summary>The exclusion mask of every hand-made sequence, which the terrain reads when it inserts one.</summary>
    void FillSequenceMasks()
    {
        if (!terrainManager) return;
        var sequences = terrainManager!.allCustomSequences;
        for (int i = 0; i < sequences.Length; i++)
            if (sequences[i] != null) sequences[i].excludeMask = MaskOf(sequences[i].itemTypesToExclude);
    }

    void FillData(WeightedPrefab candidate)
    {
        candidate.data = candidate.prefab ? candidate.prefab!.GetComponent<ItemData>() : null;
        var key = candidate.probabilityModifierWeightPref;
        if (!string.IsNullOrEmpty(key) && (boostKeys == null || !boostKeys.Contains(key)))
            Log.Warning($"[ItemManager] Boost key \"{key}\" of a candidate is not in the boost table (assets/items/BoostKeys.json); no purchase will raise it");
    }

    void ForEachCandidate(Action<WeightedPrefab> action)
    {
        for (int i = 0; i < allItems.Length; i++)
        {
            var item = allItems[i];
            if (item == null || item.placementRules == null) continue;
            for (int r = 0; r < item.placementRules.Length; r++)
            {
                var prefabs = item.placementRules[r]?.prefabs;
                if (prefabs == null) continue;
                for (int w = 0; w < prefabs.Length; w++)
                    if (prefabs[w] != null) action(prefabs[w]);
            }
        }
    }

    /// <summary>OR of the bits of the listed categories; empty entries add nothing.</summary>
    public static int MaskOf(ItemExcludeType?[]? types)
    {
        int mask = 0;
        if (types == null) return mask;
        for (int i = 0; i < types.Length; i++)
            if (types[i] != null) mask |= types[i]!.index;
        return mask;
    }

    protected override void Start()
    {
        // The terrain manager comes after this one in the scene and is not found while the scene
        // wakes; its sequences get their masks here, long before its timer inserts the first one.
        if (!terrainManager)
        {
            terrainManager = TerrainManager.Instance;
            FillSequenceMasks();
        }
        StartCoroutine(StartRoutine());
    }

    /// <summary>
    /// Fills the first pools, registers the scene's own items for recycling and closes the title
    /// hills to every category, all before the first wait, so the zone stands when the terrain lays
    /// the title hills. At the end of the frame it reports the pools, waiting frame by frame while
    /// the state machine (a spawned manager) does not exist yet.
    /// </summary>
    IEnumerator StartRoutine()
    {
        var pools = PoolManager.Instance;
        if (pools)
        {
            for (int i = 0; i < initialPrefabPools.Length; i++)
            {
                var template = initialPrefabPools[i];
                if (template && pools!.GetExistingPool(template) == null) pools.CreatePrefabPool(template, 0);
            }
            for (int i = 0; i < startObjects.Length; i++) pools!.AddToVisibleItems(startObjects[i]);
        }
        var terrain = terrainManager ? terrainManager : TerrainManager.Instance;
        if (terrain)
        {
            float start = terrain!.keypointOrigin.X;
            float width = 0f;
            for (int i = 0; i < terrain.titleScreenHills.Length; i++) width += terrain.titleScreenHills[i].width;
            int all = 0;
            for (int i = 0; i < allItemExcludeTypes.Length; i++)
                if (allItemExcludeTypes[i] != null) all |= allItemExcludeTypes[i].index;
            AddItemExcludeZone(all, start, start + width);
        }
        GC.Collect();

        var endOfFrame = new WaitForEndOfFrame();
        yield return endOfFrame;
        while (!GameStateManager.Instance) yield return endOfFrame;
        GameStateManager.Instance!.PoolsLoaded();
    }

    bool zenModeActive
    {
        get
        {
            var state = gameStateManager ? gameStateManager : GameStateManager.Instance;
            return state && state!.zenModeActive;
        }
    }

    // ---- The queue ------------------------------------------------------------------------------

    /// <summary>Queues an item of spawn data after the zen, exclusion and clearing checks.</summary>
    public void AddToSpawnList(ItemData data, Vector3 itemPosition, bool respectExcludes, bool createExcludes, SpawnModifierOption? sequenceEventOption, float foregroundSoftenValue)
    {
        if (data == null) return;
        var type = data.excludeType;
        if (type != null)
        {
            if ((type.index & zenModeForbiddenMask) > 0 && zenModeActive) return;
            if (respectExcludes && !CanSpawnHere(data, new Vector2(itemPosition.X, itemPosition.Y))) return;
            if (createExcludes) RemoveExcludedItems(type, data, new Vector2(itemPosition.X, itemPosition.Y));
        }
        var record = new ItemToSpawn(data, itemPosition, sequenceEventOption, foregroundSoftenValue);
        record.notOrphan = record.dontExclude = !respectExcludes;
        itemsToSpawn.Add(record);
    }

    /// <summary>Queues a bare template with no checks.</summary>
    public void AddToSpawnList(GameObject? template, Vector3 itemPosition, float foregroundSoftenValue) =>
        itemsToSpawn.Add(new ItemToSpawn(template, itemPosition, null, foregroundSoftenValue));

    /// <summary>Queues a bare template with its spawn option and no checks.</summary>
    public void AddToSpawnList(GameObject? template, Vector3 itemPosition, SpawnModifierOption? sequenceEventOption, float foregroundSoftenValue) =>
        itemsToSpawn.Add(new ItemToSpawn(template, itemPosition, sequenceEventOption, foregroundSoftenValue));

    /// <summary>Appends a record unchanged.</summary>
    public void AddToSpawnList(ItemToSpawn newSpawnItem) => itemsToSpawn.Add(newSpawnItem);

    /// <summary>Puts a record at the front of the queue.</summary>
    public void AddToSpawnListEnd(ItemToSpawn newSpawnItem) => itemsToSpawn.Insert(0, newSpawnItem);

    /// <summary>Left end of an item's exclusion extent at x.</summary>
    public static float ExtentLeft(ItemData d, float x) => x + d.excludeCenter - d.excludeSize / 2f;

    /// <summary>Right end of an item's exclusion extent at x.</summary>
    public static float ExtentRight(ItemData d, float x) => x + d.excludeCenter + d.excludeSize / 2f;

    /// <summary>Whether no zone (and no inserted tutorial) refuses the item's category over its extent.</summary>
    public bool CanSpawnHere(ItemData data, Vector2 itemPosition)
    {
        var type = data.excludeType;
        if (type == null) return true;
        if (TutorialManager.tutorialActiveInsert)
        {
            var tutorial = TutorialManager.Instance;
            if (tutorial && (type.index & tutorial!.itemExcludeMask) > 0) return false;
        }
        float left = ExtentLeft(data, itemPosition.X), right = ExtentRight(data, itemPosition.X);
        for (int i = 0; i < itemExcludeZones.Count; i++)
        {
            var zone = itemExcludeZones[i];
            if ((type.index & zone.mask) > 0 && right >= zone.start && left <= zone.end) return false;
        }
        return true;
    }

    /// <summary>Lets an item clear the categories its own category excludes around its extent.</summary>
    public void RemoveExcludedItems(ItemExcludeType excludeType, ItemData data, Vector2 itemPosition)
    {
        if (excludeType.typesToExclude == null || excludeType.typesToExclude.Length == 0) return;
        AddItemExcludeZone(excludeType.mask,
            ExtentLeft(data, itemPosition.X) - excludeType.distanceBefore,
            ExtentRight(data, itemPosition.X) + excludeType.distanceAfter);
    }

    /// <summary>Registers a zone and removes the queued records of its categories that overlap it.</summary>
    public virtual void AddItemExcludeZone(int excludeMask, float start, float end)
    {
        itemExcludeZones.Add(new ItemExcludeZone(excludeMask, start, end));
        for (int i = itemsToSpawn.Count - 1; i >= 0; i--)
        {
            var record = itemsToSpawn[i];
            if (record.dontExclude) continue;
            var d = record.data;
            if (d == null || d.excludeType == null || (d.excludeType.index & excludeMask) == 0) continue;
            if (ExtentRight(d, record.x) >= start && ExtentLeft(d, record.x) <= end) itemsToSpawn.RemoveAt(i);
        }
    }

    /// <summary>Drops the zones that end left of the point.</summary>
    public void RemoveItemExcludeZonesBehindPoint(float point)
    {
        for (int i = itemExcludeZones.Count - 1; i >= 0; i--)
            if (itemExcludeZones[i].end < point) itemExcludeZones.RemoveAt(i);
    }

    /// <summary>End x of the keypoint window; 0 without one.</summary>
    static float WindowEnd => TerrainManager.keypoints != null ? TerrainManager.keypoints.mPosition.X : 0f;

    /// <summary>
    /// Items that need company: a record without enough same-category neighbours within reach is
    /// removed once it is far enough from the window's end that no neighbour can still arrive;
    /// one with enough is kept for good.
    /// </summary>
    public void CleanUpOrphans()
    {
        float settled = WindowEnd - bufferDistance;
        for (int i = itemsToSpawn.Count - 1; i >= 0; i--)
        {
            var record = itemsToSpawn[i];
            if (record.notOrphan) continue;
            var d = record.data;
            if (d == null || d.minimumOrphanCount <= 0) continue;
            int n = d.minimumOrphanCount;
            float reach = itemSpacing * n;
            int count = 0;
            for (int j = 0; j < itemsToSpawn.Count && count < n; j++)
            {
                if (j == i) continue;
                var other = itemsToSpawn[j];
                if (other.data == null || !ReferenceEquals(other.data.excludeType, d.excludeType)) continue;
                if (MathF.Abs(other.x - record.x) <= reach) count++;
            }
            if (count >= n)
            {
                record.notOrphan = true;
                itemsToSpawn[i] = record;
            }
            else if (record.x < settled) itemsToSpawn.RemoveAt(i);
        }
    }

    /// <summary>
    /// Hands the records left of the point (plus each one's reach) to the pool manager with their
    /// final position, after retiring what the camera has left behind.
    /// </summary>
    public virtual void SpawnItemsBehindPoint(float point)
    {
        if (!TutorialManager.tutorialActiveInsert) point = MathF.Min(point, WindowEnd - bufferDistance);
        var pool = PoolManager.Instance;
        var cam = CameraScript.Instance;
        float left = cam ? cam!.cameraBoundsItems.Min.X : float.NegativeInfinity;
        if (pool && cam) pool!.RemoveItemsBehindPoint(left);

        var biomes = BiomeManager.Instance;
        int i = 0;
        while (i < itemsToSpawn.Count)
        {
            var record = itemsToSpawn[i];
            var d = record.data;
            float reach = d != null ? MathF.Max(d.spawnAheadOffset, d.excludeSize / 2f - d.excludeCenter) : 0f;
            if (record.x >= point + reach)
            {
                i++;
                continue;
            }
            var template = d != null ? d.prefab : record.prefab;
            var position = record.position;
            if (d != null) position += d.GetPositionOffset();
            if (d != null && d.useForegroundOffset && position.Z < -5f)
                position.Y = position.Y - record.foregroundSoftenValue + (biomes ? biomes!.GetBiomeHeightOffset(position.X) : 0f);
            var ready = record;
            ready.prefab = template;
            ready.position = position;
            if (pool) pool!.readyToSpawn.Add(ready);
            itemsToSpawn.RemoveAt(i);
        }
        if (cam) RemoveItemExcludeZonesBehindPoint(left);
    }
}
