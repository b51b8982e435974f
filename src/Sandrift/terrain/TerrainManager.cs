using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Sandrift.Rider;
using Sandrift.Wildlife;

namespace Sandrift.Terrain;

/// <summary>
/// Keeps the landscape ahead of the camera: owns the keypoint window, appends the start hills,
/// extends the terrain every frame of a run, turns keypoints into terrain points for the mesh and
/// the items, and inserts hand-made sequences and zone changes on a timer.
/// </summary>
public partial class TerrainManager : Singleton<TerrainManager>
{
    /// <summary>Where the window starts; keep its y off 0, since a curve height of exactly 0 reads as no terrain.</summary>
    public Vector2 keypointOrigin = new(0f, 100f);
    public Keypoint[] titleScreenHills = Array.Empty<Keypoint>();
    public Keypoint[] startingHills = Array.Empty<Keypoint>();
    /// <summary>X at which the run starts.</summary>
    public float gameStart;
    /// <summary>Run time: summed width of the title-screen and starting hills.</summary>
    public float terrainStart;

    /// <summary>The keypoint window, read by most of the game.</summary>
    public static KeypointGenerator? keypoints;
    /// <summary>Some stored slot of the window is a chasm (fast exit of <see cref="InChasm"/>).</summary>
    public static bool keypointListContainsChasm;

    /// <summary>Window index of the last keypoint whose terrain points have been computed.</summary>
    public int lastUsedKeypointIndex;
    public int lastUsedItemIndex;
    public TerrainZone[] terrainZones = Array.Empty<TerrainZone>();
    public int currentTerrainZoneIndex;
    public float nextTerrainZoneInsertPosition;
    public CustomSequence[] allCustomSequences = Array.Empty<CustomSequence>();
    /// <summary>Gap between the end of one custom sequence and the next insertion point.</summary>
    public MinRangeFloat sequenceSpacing = new(true, 150f, 150f);
    public int lastUsedSequenceCount = 10;
    public float nextSequenceInsertPosition;
    public CustomSequence?[] lastUsedSequences = Array.Empty<CustomSequence?>();
    public bool autoTerrainTypeSwitch = true;
    public bool autoInsertSequences = true;
    /// <summary>Terrain points computed but not yet drawn, in x order.</summary>
    public List<Vector3> terrainPoints = new();
    /// <summary>Scratch list returned by every terrain-point computation.</summary>
    public List<Vector3> points = new();
    public float _meshWidth;
    /// <summary>Delay and period of the sequence and zone timer, in game seconds.</summary>
    public float terrainUpdateDelay = 10f, terrainUpdatePeriod = 5f;

    public Transform? cameraTrans;
    public AutomatedTerrain? automatedTerrain;
    public TutorialManager? tutorialManager;
    public CameraScript? cameraScript;
    public ItemManager? itemManager;

    public LayerMask terrainLayerMask;
    public LayerMask terrainGrindLayerMask;

    /// <summary>Delegate of <see cref="OnNextSequence"/>.</summary>
    public delegate void TerrainSequence();

    /// <summary>Raised by the scripted-mode routine when the camera nears the end of the terrain.</summary>
    public static event TerrainSequence? OnNextSequence;

#pragma warning disable CA2255
    // Listeners destroyed with a cleared world (without their hooks) hear no later sequence.
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void ForgetDeadSequenceListenersWithTheWorld() => Sandrift.Engine.Engine.WorldReset += () => OnNextSequence = DeadListeners.Without(OnNextSequence);
#pragma warning restore CA2255

    const int PointRoom = 512;

    bool spawnItemsNextFrame;
    bool reportedStall;

    public TerrainZone? currentZone =>
        currentTerrainZoneIndex >= 0 && currentTerrainZoneIndex < terrainZones.Length ? terrainZones[currentTerrainZoneIndex] : null;

    /// <summary>Width of one chunk: the widest visible terrain over the ring's chunk count less one, worked out once.</summary>
    public float meshWidth
    {
        get
        {
            if (_meshWidth == 0f)
            {
                var cam = cameraScript ? cameraScript : CameraScript.Instance;
                var mesh = MeshGenerator.Instance;
                if (cam && mesh && mesh!.terrainObjectCount > 1) _meshWidth = cam!.maxVisibleTerrainWidth / (mesh.terrainObjectCount - 1);
            }
            return _meshWidth;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        automatedTerrain = AutomatedTerrain.Instance;
        tutorialManager = TutorialManager.Instance;
        cameraScript = CameraScript.Instance;
        itemManager = ItemManager.Instance;

        keypoints = new KeypointGenerator(keypointOrigin);
        // Room for a few chunks' points (about 110 were seen pending at once), so the lists do not grow while riding.
        terrainPoints.EnsureCapacity(PointRoom);
        points.EnsureCapacity(PointRoom);
        keypointListContainsChasm = false;
        cameraTrans = cameraScript ? cameraScript!.transform : null;
        transform.Position = Vector3.Zero;

        float d = 0f;
        for (int i = 0; i < titleScreenHills.Length; i++) d += titleScreenHills[i].width;
        for (int i = 0; i < startingHills.Length; i++) d += startingHills[i].width;
        terrainStart = d;
        SetInitialSpacing(d);

        if (automatedTerrain && automatedTerrain!.enabled) StartCoroutine(ScriptedSequenceSignal());
        else InvokeRepeating(nameof(TerrainUpdate), terrainUpdateDelay, terrainUpdatePeriod);

        lastUsedSequences = new CustomSequence?[Math.Max(1, lastUsedSequenceCount)];
        if (terrainLayerMask.value == 0) terrainLayerMask = LayerMask.GetMask("Terrain", "Ramp");
        if (terrainGrindLayerMask.value == 0) terrainGrindLayerMask = LayerMask.GetMask("Terrain", "GrindRail", "Ramp");
    }

    protected override void Start()
    {
        // Every component has woken: the title hills can become terrain now. The window is still
        // empty, so this first leaves the origin keypoint as its only one.
        InsertKeypoints(titleScreenHills, true);
    }

    public void SetInitialSpacing(float distance)
    {
        var scripted = automatedTerrain && automatedTerrain!.enabled ? automatedTerrain : null;
        nextSequenceInsertPosition = distance + (scripted ? scripted!.GetSequenceSpacing() : sequenceSpacing.random);
        nextTerrainZoneInsertPosition = distance;
        var lemurs = LemurManager.Instance;
        if (lemurs) lemurs!.nextLemurInsert = lemurs.firstLemurInsert + distance;
    }

    protected override void Update()
    {
        var state = GameStateManager.currentGameState;
        if (state != GameState.Gameplay && state != GameState.GameOver) return;
        var window = keypoints;
        if (window == null) return;

        if (spawnItemsNextFrame)
        {
            spawnItemsNextFrame = false;
            var mesh = MeshGenerator.Instance;
            if (itemManager && mesh) itemManager!.SpawnItemsBehindPoint(mesh!.lastGeneratedVert.X);
        }

        if (TutorialManager.tutorialActiveInsert && tutorialManager) tutorialManager!.TutorialUpdate();

        bool chasm = false;
        var slots = window.list;
        for (int i = 0; i < slots.Length; i++) if (slots[i].isChasm) { chasm = true; break; }
        keypointListContainsChasm = chasm;

        var builder = MeshGenerator.Instance;
        var cam = cameraScript ? cameraScript : CameraScript.Instance;
        if (!builder || !cam) return;
        if (builder!.lastGeneratedVert.X > cam!.cameraBoundsItems.Max.X) return;

        ResetKeypointsToCurrentPosition();
        int s = lastUsedKeypointIndex;
        float p = builder.lastGeneratedVert.X + meshWidth;
        float limit = p + (itemManager ? itemManager!.itemLookAheadOffset : 0f);
        AdvanceUsedKeypoints(limit, TutorialManager.tutorialActiveInsert);
        if (lastUsedKeypointIndex > s) CalculateTerrainPoints(s, lastUsedKeypointIndex);
        DrawMeshToPoint(p);
        spawnItemsNextFrame = true;
    }

    /// <summary>
    /// Moves <see cref="lastUsedKeypointIndex"/> on while its keypoint ends before <paramref name="limit"/>.
    /// Stops (logging once) when the window cannot give the next keypoint, so a zone without hills or a
    /// full window cannot hang the frame.
    /// </summary>
    void AdvanceUsedKeypoints(float limit, bool existingOnly)
    {
        var window = keypoints!;
        while (window[lastUsedKeypointIndex].end < limit)
        {
            int next = lastUsedKeypointIndex + 1;
            if (existingOnly && !window.IndexInRange(next)) break;
            if (next >= KeypointGenerator.Capacity || window[next].width == 0f && !window.IndexInRange(next))
            {
                if (!reportedStall)
                {
                    reportedStall = true;
                    Log.Warning($"[TerrainManager] The terrain cannot extend past keypoint {lastUsedKeypointIndex}: the zone has no hills or the window is full");
                }
                break;
            }
            lastUsedKeypointIndex = next;
        }
    }

    /// <summary>Drops the keypoints behind the rider's keypoint.</summary>
    public void ResetKeypointsToCurrentPosition()
    {
        int i = InKeypoint(Player.currentPosition_x);
        if (i <= 0) return;
        keypoints!.ResetToIndex(i);
        lastUsedKeypointIndex = Math.Max(lastUsedKeypointIndex - i, 0);
        lastUsedItemIndex = Math.Max(lastUsedItemIndex - i, 0);
        reportedStall = false;
    }

    /// <summary>Resets to the rider's keypoint and forgets every keypoint after the last used one.</summary>
    public void DeleteUnusedTerrainData()
    {
        ResetKeypointsToCurrentPosition();
        keypoints!.ClearAfterIndex(lastUsedKeypointIndex);
        lastUsedItemIndex = lastUsedKeypointIndex;
    }

    /// <summary>
    /// Terrain points of keypoints start+1..end (keypoint start only supplies the start point). A chasm
    /// gives one point at its start whose z is its width (when <paramref name="addChasmPoints"/>).
    /// Returns the shared <see cref="points"/> list: use or copy it before the next call.
    /// </summary>
    public List<Vector3> CalculateTerrainPoints(Keypoint[] keypointList, int startIndex, int endIndex, bool includeEndKeypoint, bool addChasmPoints, bool useManualSpacing, float manualSpacing)
    {
        points.Clear();
        if (startIndex < 0 || startIndex >= keypointList.Length) return points;
        endIndex = Math.Min(endIndex, keypointList.Length - 1);
        var prev = keypointList[startIndex];
        var builder = MeshGenerator.Instance;
        float segmentWidth = builder ? builder!.terrainSegmentWidth : 2f;
        for (int k = startIndex + 1; k <= endIndex; k++)
        {
            var cur = keypointList[k];
            if (cur.isChasm)
            {
                points.Add(new Vector3(prev.x, prev.y, addChasmPoints ? cur.width : 0f));
            }
            else
            {
                float step = useManualSpacing ? manualSpacing : segmentWidth * (cur.segmentScale != 0f ? cur.segmentScale : 1f);
                int n = step > 0f ? (int)MathF.Ceiling(cur.width / step) : 1;
                var point = new Vector3(prev.x, prev.y, 0f);
                for (int i = 1; i <= n; i++)
                {
                    points.Add(point);
                    point = new Vector3(prev.x + cur.width / n * i, Utilities.EaseCurve(cur.shape, prev.y, cur.height, i, n), 0f);
                }
            }
            prev = cur;
        }
        if (includeEndKeypoint) points.Add(new Vector3(keypointList[endIndex].x, keypointList[endIndex].y, 0f));
        return points;
    }

    /// <summary>Computes the window's points over start..end for the mesh, and hands the item points to the item manager.</summary>
    public void CalculateTerrainPoints(int startIndex, int endIndex)
    {
        var window = keypoints!;
        if (itemManager) itemManager!.AddExcludesToPeaks(window.list, startIndex, lastUsedKeypointIndex);
        terrainPoints.AddRange(CalculateTerrainPoints(window.list, startIndex, endIndex, false, true, false, 0f));
        if (itemManager) itemManager!.ProcessItemPointList(CalculateTerrainPoints(window.list, startIndex, endIndex, false, false, true, itemManager.itemSpacing));
    }

    /// <summary>Draws every pending terrain point up to x into the next chunk, starting from the last drawn vertex.</summary>
    public void DrawMeshToPoint(float point)
    {
        points.Clear();
        int keep = 0;
        for (int i = 0; i < terrainPoints.Count; i++)
        {
            var tp = terrainPoints[i];
            if (tp.X <= point) points.Add(tp);
            else terrainPoints[keep++] = tp;
        }
        terrainPoints.RemoveRange(keep, terrainPoints.Count - keep);
        if (points.Count == 0) return;
        var builder = MeshGenerator.Instance;
        if (!builder) return;
        points.Insert(0, builder!.lastGeneratedVert);
        builder.DrawMesh(points);
    }

    /// <summary>Appends hand-made keypoints; immediately also draws them and places their items.</summary>
    public void InsertKeypoints(Keypoint[] keypointList, bool spawnImmediate)
    {
        var window = keypoints;
        if (window == null || keypointList == null) return;
        if (spawnImmediate) DeleteUnusedTerrainData();
        int s = lastUsedKeypointIndex;
        window.Add(keypointList);
        if (itemManager)
        {
            itemManager!.InsertItemPatternsFromKeypoints(keypointList);
            for (int i = 0; i < keypointList.Length; i++)
                if (keypointList[i].isChasm) itemManager.PlaceChasmItems(keypointList[i]);
        }
        if (!spawnImmediate) return;
        lastUsedKeypointIndex = window.lastGeneratedIndex;
        var builder = MeshGenerator.Instance;
        if (builder) builder!.DrawMesh(s, lastUsedKeypointIndex);
        if (itemManager)
        {
            itemManager!.ProcessItemPointList(CalculateTerrainPoints(window.list, s, lastUsedKeypointIndex, false, false, true, itemManager.itemSpacing));
            itemManager.AddExcludesToPeaks(window.list, s, lastUsedKeypointIndex);
        }
    }

    /// <summary>Scripted mode: at the end of every frame, signal the next entry when the camera nears the end of the terrain.</summary>
    System.Collections.IEnumerator ScriptedSequenceSignal()
    {
        var endOfFrame = new WaitForEndOfFrame();
        while (true)
        {
            yield return endOfFrame;
            var cam = cameraScript ? cameraScript : CameraScript.Instance;
            if (!cam) continue;
            float ahead = itemManager ? itemManager!.itemLookAheadOffset : 0f;
            if (cam!.cameraBoundsItems.Max.X >= nextSequenceInsertPosition - meshWidth - ahead) OnNextSequence?.Invoke();
        }
    }

    public static float GetDistance(Vector3 P1, Vector3 P2) => (P2 - P1).Length();
}
