using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Sandrift.Rider;
using Sandrift.Terrain;

namespace Sandrift.Course;

/// <summary>
/// Places items along new terrain. The placement rules come with the items; this holds the
/// values and the hand-over points the terrain already calls.
/// </summary>
public class ItemManager : Singleton<ItemManager>
{
    /// <summary>How far past the drawn mesh items are worked out in advance.</summary>
    public float itemLookAheadOffset = 20f;
    /// <summary>Spacing of the item points along the terrain.</summary>
    public float itemSpacing = 1f;
    /// <summary>Exclusion bits of every obstacle category.</summary>
    public int obstacleMask;
    /// <summary>Deepest item plane behind the rider, read by the camera.</summary>
    public static float maxItemDepth = 10f;
    /// <summary>Widest item, read by the camera's bounds.</summary>
    public static float maxItemWidth = 10f;

    /// <summary>The item pools exist once the manager has started; that is what lets the intro begin.</summary>
    bool poolsReported;

    protected override void Start() => ReportPools();

    // The state machine is a spawned manager and may not exist yet when this scene object starts.
    protected override void Update()
    {
        if (!poolsReported) ReportPools();
    }

    void ReportPools()
    {
        var state = GameStateManager.Instance;
        if (!state) return;
        poolsReported = true;
        state!.PoolsLoaded();
    }

    /// <summary>Registers an exclusion zone; items of the masked kinds are not placed in it.</summary>
    public virtual void AddItemExcludeZone(int excludeMask, float start, float end) { }

    /// <summary>
    /// Hands the queued items left of the point to the pool manager. Objects that have fallen
    /// behind the camera's item bounds are retired first.
    /// </summary>
    public virtual void SpawnItemsBehindPoint(float point)
    {
        var pool = PoolManager.Instance;
        var cam = CameraScript.Instance;
        if (pool && cam) pool!.RemoveItemsBehindPoint(cam!.cameraBoundsItems.Min.X);
    }

    public virtual void AddExcludesToPeaks(Keypoint[] keypoints, int startIndex, int endIndex) { }

    public virtual void ProcessItemPointList(List<Vector3> newPoints) { }

    public virtual void InsertItemPatternsFromKeypoints(Keypoint[] points) { }

    /// <summary>
    /// Until the chasm items arrive with the placement rules, every chasm gets its floor trigger
    /// (tagged "Chasm") a little below its lower rim, spanning its width; a few are reused in turn.
    /// </summary>
    public virtual void PlaceChasmItems(Keypoint keypoint)
    {
        if (!keypoint.isChasm || keypoint.width <= 0f) return;
        var floor = chasmFloors[nextChasmFloor];
        if (!floor)
        {
            var go = new GameObject("Chasm Floor") { tag = "Chasm", layer = LayerMask.NameToLayer("Trigger") };
            floor = go.AddComponent<BoxCollider2D>();
            floor.isTrigger = true;
            chasmFloors[nextChasmFloor] = floor;
        }
        nextChasmFloor = (nextChasmFloor + 1) % chasmFloors.Length;
        float rim = MathF.Min(keypoint.y - keypoint.height, keypoint.y);
        floor!.transform.Position = new Vector3(keypoint.center, rim - ChasmFloorDrop - ChasmFloorHeight * 0.5f, 0f);
        floor.size = new Vector2(keypoint.width, ChasmFloorHeight);
    }

    const float ChasmFloorDrop = 10f;
    const float ChasmFloorHeight = 40f;
    readonly BoxCollider2D?[] chasmFloors = new BoxCollider2D?[4];
    int nextChasmFloor;
}
