using System.Numerics;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Rendering;

namespace Sandrift.Core;

/// <summary>
/// Owns a pool of copies for every template spawned along the course. It lends the first inactive
/// copy (making another when none is free), runs a copy's spawn option before activating it, drains
/// the item manager's queue a few records a frame, and retires registered objects once they fall
/// behind the camera. A spawned manager: it and every copy survive scene reloads.
/// </summary>
public class PoolManager : Singleton<PoolManager>
{
    /// <summary>Every pool, in creation order.</summary>
    [NonSerialized] public List<Pool> pools = new();
    /// <summary>The pool of each template; a template has at most one.</summary>
    [NonSerialized] public Dictionary<GameObject, Pool> poolsDict = new();
    /// <summary>Switches the retiring of objects behind the camera off.</summary>
    public bool disableAutoItemRemoval;
    /// <summary>Initial size of a pool whose template has no item data.</summary>
    public int defaultPoolSize = 5;
    /// <summary>The spawn queue, front first; the item manager appends, only the drain removes.</summary>
    [NonSerialized] public List<ItemToSpawn> readyToSpawn = new(QueueRoom);
    /// <summary>Spawned objects to retire once they are behind the camera.</summary>
    [NonSerialized] public List<GameObject> visibleItems = new(VisibleRoom);
    // Room made at start-up for the queue and the retire list, well past what long rides needed (up to
    // 32 queued and 256 standing), so neither grows while riding.
    const int QueueRoom = 128, VisibleRoom = 1024;
    /// <summary>Queued spawns performed per frame outside an inserted tutorial.</summary>
    public int spawnPerFrame = 2;

    bool subscribed;

    protected override void OnEnable()
    {
        if (subscribed) return;
        SceneManager.sceneLoaded += OnSceneLoaded;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        SceneManager.sceneLoaded -= OnSceneLoaded;
        subscribed = false;
    }

    // A new run restarts the terrain at the origin: copies still standing (and records still queued)
    // from the last run would stand in the new one at their old places. The pools and sizes stay.
    void OnSceneLoaded(Scene scene)
    {
        if (this) ReturnAllToPools();
    }

    /// <summary>Deactivates every active copy of every pool and empties the queue and the retire list.</summary>
    public void ReturnAllToPools()
    {
        for (int p = 0; p < pools.Count; p++)
        {
            var list = pools[p].instances;
            for (int i = 0; i < list.Count; i++)
            {
                var copy = list[i];
                if (copy && copy.ActiveSelf) copy.SetActive(false);
            }
        }
        visibleItems.Clear();
        readyToSpawn.Clear();
    }

    /// <summary>Creates the pool of <paramref name="prefab"/> with <paramref name="size"/> inactive copies (see the item data for 0).</summary>
    public Pool? CreatePrefabPool(GameObject? prefab, int size)
    {
        if (!prefab)
        {
            Log.Warning("[PoolManager] CreatePrefabPool without a template; no pool made", this);
            return null;
        }
        if (poolsDict.TryGetValue(prefab!, out var existing))
        {
            Log.Warning(string.Format("[PoolManager] Pool Key already set for {0}", prefab!.name), this);
            return existing;
        }
        var holder = new GameObject(prefab!.name + "_pool");
        holder.transform.SetParent(transform, false);
        var pool = new Pool { prefab = prefab, name = prefab.name, parent = holder };

        int n = size;
        if (n < 1)
        {
            var data = prefab.GetComponent<ItemData>();
            n = data != null ? data.initialPoolSize : defaultPoolSize;
        }
        for (int i = 0; i < n; i++) MakeCopy(pool, Vector3.Zero, Vector3.One);

        pools.Add(pool);
        poolsDict[prefab] = pool;
        return pool;
    }

    /// <summary>The pool of a template, or none.</summary>
    public Pool? GetExistingPool(GameObject? searchPrefab)
    {
        if (!searchPrefab) return null;
        return poolsDict.TryGetValue(searchPrefab!, out var pool) ? pool : null;
    }

    /// <summary>Spawns through the scene's pool manager; none (with a warning) without a template or a manager.</summary>
    public static GameObject? SpawnPrefab(GameObject? prefabToSpawn, Vector3 position, Quaternion angle, Vector3 scale,
        bool ignoreRotation, bool addToVisibleList, SpawnModifierOption? spawnModifierOption)
    {
        var manager = Instance;
        if (!manager)
        {
            Log.Warning("[PoolManager] SpawnPrefab without a pool manager; nothing spawned");
            return null;
        }
        return manager!.Spawn(prefabToSpawn, position, angle, scale, ignoreRotation, addToVisibleList, spawnModifierOption);
    }

    /// <summary>
    /// Lends the first inactive copy of the template (a new copy when none is free) placed at
    /// <paramref name="position"/> with <paramref name="scale"/>, runs the option, activates it and,
    /// with <paramref name="addToVisibleList"/>, registers it for retiring. A reused copy takes
    /// <paramref name="angle"/> unless <paramref name="ignoreRotation"/>; a new one keeps the template's rotation.
    /// </summary>
    public GameObject? Spawn(GameObject? prefabToSpawn, Vector3 position, Quaternion angle, Vector3 scale,
        bool ignoreRotation, bool addToVisibleList, SpawnModifierOption? sequenceEventOption)
    {
        if (!prefabToSpawn)
        {
            Log.Warning("[PoolManager] Spawn without a template; nothing spawned", this);
            return null;
        }
        var pool = GetExistingPool(prefabToSpawn) ?? CreatePrefabPool(prefabToSpawn, 0);
        if (pool == null) return null;

        GameObject? copy = null;
        var list = pool.instances;
        for (int i = 0; i < list.Count; i++)
        {
            var candidate = list[i];
            if (candidate && !candidate.ActiveSelf) { copy = candidate; break; }
        }

        if (copy != null)
        {
            var t = copy.transform;
            t.Position = position;
            t.SetParent(pool.parent ? pool.parent!.transform : transform, true);
            t.LocalScale = scale;
            if (!ignoreRotation) t.Rotation = angle;
        }
        else
        {
            copy = MakeCopy(pool, position, scale);
        }

        if (sequenceEventOption != null && !sequenceEventOption.isEmpty)
        {
            var dispatcher = copy.GetComponent<SpawnModifierParent>();
            if (dispatcher != null) dispatcher.Set(sequenceEventOption);
            else Log.Warning(string.Format("[PoolManager] Missing SequenceEvent for prefab '{0}'. Check sequences!", pool.name), copy);
        }

        copy.SetActive(true);
        if (addToVisibleList) visibleItems.Add(copy);
        return copy;
    }

    /// <summary>Spawns the template of <paramref name="data"/> upright at <paramref name="position"/>, registered for retiring.</summary>
    public GameObject? SpawnItem(ItemData? data, Vector3 position, Vector3 scale)
    {
        if (data == null)
        {
            Log.Warning("[PoolManager] SpawnItem without item data; nothing spawned", this);
            return null;
        }
        return Spawn(data.prefab, position, Quaternion.Identity, scale, false, true, null);
    }

    /// <summary>
    /// Spawns a queued record at its position with its option, rotation ignored, scale one; it is
    /// registered for retiring unless its item data stays visible off screen.
    /// </summary>
    public GameObject? SpawnItem(ItemToSpawn itemToSpawn)
    {
        var data = itemToSpawn.data;
        var template = itemToSpawn.prefab;
        if (!template && data != null) template = data.prefab;
        if (!template)
        {
            Log.Warning("[PoolManager] Queued item has neither a template nor item data; dropped", this);
            return null;
        }
        bool retire = data == null || !data.remainVisibleOffscreen;
        return Spawn(template, itemToSpawn.position, Quaternion.Identity, Vector3.One, true, retire, itemToSpawn.sequenceEventOption);
    }

    /// <summary>Registers an object to be retired once it is behind the camera.</summary>
    public void AddToVisibleItems(GameObject? obj)
    {
        if (obj) visibleItems.Add(obj!);
    }

    protected override void Update() => DrainQueue();

    /// <summary>Spawns the whole queue during an inserted tutorial, else up to <see cref="spawnPerFrame"/> records from the front.</summary>
    public void DrainQueue()
    {
        if (TutorialManager.tutorialActiveInsert)
        {
            // The tutorial lays out its own short course and wants it standing at once.
            for (int i = 0; i < readyToSpawn.Count; i++) SpawnItem(readyToSpawn[i]);
            readyToSpawn.Clear();
            return;
        }
        for (int n = 0; n < spawnPerFrame && readyToSpawn.Count > 0; n++)
        {
            var item = readyToSpawn[0];
            SpawnItem(item);
            readyToSpawn.RemoveAt(0);
        }
    }

    /// <summary>
    /// During a run, deactivates and forgets every registered object whose right edge lies left of
    /// <paramref name="point"/>; objects whose item data stays visible off screen are kept.
    /// </summary>
    public void RemoveItemsBehindPoint(float point)
    {
        if (disableAutoItemRemoval) return;
        var state = GameStateManager.currentGameState;
        if (state != GameState.Gameplay && state != GameState.GameOver) return;

        // Backwards, so removals need no index correction.
        for (int i = visibleItems.Count - 1; i >= 0; i--)
        {
            var obj = visibleItems[i];
            if (!obj || !obj.ActiveSelf)
            {
                visibleItems.RemoveAt(i);
                continue;
            }
            var data = obj.GetComponent<ItemData>();
            if (point > RightEdge(obj, data) && (data == null || !data.remainVisibleOffscreen))
            {
                obj.SetActive(false);
                visibleItems.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Takes back the handed-over items of the categories in <paramref name="excludeMask"/> whose extent
    /// overlaps [start, end]: those waiting in the spawn queue and those already standing (deactivated,
    /// back to their pools). For a zone laid over ground whose items were placed before it.
    /// </summary>
    public void RetireItemsInZone(int excludeMask, float start, float end)
    {
        for (int i = readyToSpawn.Count - 1; i >= 0; i--)
        {
            var record = readyToSpawn[i];
            if (!record.dontExclude && InZone(record.data, record.position.X, excludeMask, start, end)) readyToSpawn.RemoveAt(i);
        }
        for (int i = visibleItems.Count - 1; i >= 0; i--)
        {
            var obj = visibleItems[i];
            if (!obj || !obj.ActiveSelf) continue;
            if (!InZone(obj.GetComponent<ItemData>(), obj.transform.Position.X, excludeMask, start, end)) continue;
            obj.SetActive(false);
            visibleItems.RemoveAt(i);
        }
    }

    static bool InZone(ItemData? data, float x, int excludeMask, float start, float end) =>
        data != null && data.excludeType != null && (data.excludeType.index & excludeMask) != 0
        && ItemManager.ExtentRight(data, x) >= start && ItemManager.ExtentLeft(data, x) <= end;

    static float RightEdge(GameObject obj, ItemData? data)
    {
        var t = obj.transform;
        if (data != null) return t.Position.X + data.excludeCenter + data.excludeSize * 0.5f;
        var mesh = obj.GetComponent<MeshRenderer>();
        if (mesh != null && mesh.enabled) return mesh.bounds.Max.X;
        // Interface panels have their widget width next; the UI toolkit has no panels in the world yet.
        return t.Position.X + 0.5f * t.LocalScale.X;
    }

    // A copy is made from the template as it stands (its wake-up and first enable run inside the
    // creation, as set-up only) and is left inactive until it is lent out.
    GameObject MakeCopy(Pool pool, Vector3 position, Vector3 scale)
    {
        var prefab = pool.prefab!;
        var holder = pool.parent ? pool.parent!.transform : transform;
        var copy = Instantiate(prefab, position, prefab.transform.LocalRotation, holder);
        copy.name = pool.name + "_" + pool.poolSize;
        copy.transform.LocalScale = scale;
        pool.instances.Add(copy);
        pool.poolSize++;
        // The physics world builds a copy's bodies and shapes now, while the pool fills: switched
        // off, a static collider keeps them, so lending the copy out in play builds nothing.
        if (copy.GetComponentInChildren<Collider2D>(true)) Physics2D.SyncTransforms();
        copy.SetActive(false);
        return copy;
    }
}
