using System.Collections;
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Rendering;
using Sandrift.Progress;
using Sandrift.Rendering;
using Sandrift.Rider;
using Sandrift.Services;
using Sandrift.Terrain;
using Sandrift.Wildlife;

namespace Sandrift.Course;

/// <summary>
/// A spring on the course. Once placed it lays water over the terrain around it: a waterfall drops
/// onto it, a stream runs downhill thinning as it goes, fills valley pools that may overflow into
/// further streams, and pours off chasm edges. Everything is drawn with the fixed child pieces of
/// its template. The static queries answer what the rider, particles and obstacles ask of water.
/// </summary>
public partial class WaterSource : VideoCaptureCachable
{
    public enum FlowDirection { Unknown = 0, Left = 1, Right = 2 }

    public LineRenderer[] waterfalls = Array.Empty<LineRenderer>();
    public LineRenderer? waterfallChasm;
    public LineRenderer[] waterStreams = Array.Empty<LineRenderer>();
    public Transform[] waterPools = Array.Empty<Transform>();
    public FlockGlobal[] fishs = Array.Empty<FlockGlobal>();
    public MeshFilter[] waterPoolMeshes = Array.Empty<MeshFilter>();
    public Transform[] sprayParticles = Array.Empty<Transform>();
    public Transform[] bubbleParticles = Array.Empty<Transform>();
    public Item? edgeItem;
    public float edgeItemSpawnProbabilty = 1f;
    public float edgeItemOffset = 2f;
    public Mesh? waterPoolMeshLeft;
    public Mesh? waterPoolMeshRight;
    public Mesh? waterPoolMeshNone;
    public float streamResolution = 2f;
    public float startThickness = 3f;
    public float fadeDistance = 10f;
    public float poolOverflowStrength = 0.2f;
    public float waterfallHeight = 200f;
    /// <summary>The falls' shared textured material, scrolled so the water visibly runs down; none leaves them still.</summary>
    public Material? waterfallMaterial;
    /// <summary>Texture lengths a second the falls' streaks travel.</summary>
    public float waterfallScrollSpeed = 1.2f;
    /// <summary>The rock each ordinary fall pours from, by renderer index (a child of that renderer, so it goes off with it).</summary>
    public Transform[] waterfallLips = Array.Empty<Transform>();
    /// <summary>From the top of a fall to the centre of its rock.</summary>
    public Vector3 waterfallLipOffset = Vector3.Zero;
    public Curve? streamToPoolCurve;
    public Vector3 poolPositionOffset = new(0f, 0f, 0.11f);
    public Vector3 streamPointOffset = new(0f, 0f, 0.012f);
    public Vector3 sprayParticleOffset = new(0f, -2f, -0.1f);
    public Vector3 bubbleParticleOffset = new(0f, 0f, -0.1f);
    public ScoreEvent? streamSkimTrick;
    public ScoreEvent? poolSkimTrick;
    public StatValue? waterPoolsSkimmedStat;
    public float minFishBoundsHeight = 2f;

    [NonSerialized] public Transform? thisTransform;
    [NonSerialized] public Vector3 previousPosition;
    [NonSerialized] public readonly List<Keypoint> activeKeypointList = new();
    [NonSerialized] public int lastKeypointIndex = -1;
    [NonSerialized] public bool flowDrawn;
    [NonSerialized] public bool storedOriginalValues;
    [NonSerialized] public float fadeDistanceOriginal;
    [NonSerialized] public bool pooled;

    /// <summary>Every stream renderer of every source, in creation order.</summary>
    public static readonly List<LineRenderer> waterStreamsAll = new();
    /// <summary>Every pool body of every source, in creation order.</summary>
    public static readonly List<Transform> waterPoolsAll = new();
    public static ScoreEvent? scoreStreamSkimEvent;
    public static ScoreEvent? scorePoolSkimEvent;
    public static StatValue? waterPoolsSkimmedStatStatic;
    public const float waterStreamSkimUpdateInterval = 2f;
    public const float waterPoolSkimUpdateInterval = 2f;
    public static float nextStreamSkimDistance;
    public static float nextPoolSkimDistance;
    public static bool isBeingStreamSkimmed;
    public static bool isBeingPoolSkimmed;

    /// <summary>A flow this weak has dried up.</summary>
    const float DryStrength = 1e-5f;
    /// <summary>How many pool bodies have a fish school and a mesh filter beside them.</summary>
    int poolCount;
    Vector3[] pointBuffer = new Vector3[32];

    public WaterSource() => applyTransformProperties = true;

    protected override void Awake()
    {
        thisTransform = transform;
        scoreStreamSkimEvent = streamSkimTrick;
        scorePoolSkimEvent = poolSkimTrick;
        waterPoolsSkimmedStatStatic = waterPoolsSkimmedStat;
        if (streamResolution <= 0f)
        {
            Log.Warning($"[WaterSource] {name}: streamResolution {streamResolution} is not above 0; using 2", this);
            streamResolution = 2f;
        }
        poolCount = Math.Min(waterPools.Length, Math.Min(fishs.Length, waterPoolMeshes.Length));
        if (waterPools.Length != fishs.Length || waterPools.Length != waterPoolMeshes.Length)
            Log.Warning($"[WaterSource] {name}: {waterPools.Length} pools, {fishs.Length} fish schools and {waterPoolMeshes.Length} pool meshes; using the first {poolCount}", this);
        for (int i = 0; i < waterStreams.Length; i++) if (waterStreams[i]) waterStreamsAll.Add(waterStreams[i]);
        for (int i = 0; i < poolCount; i++) if (waterPools[i]) waterPoolsAll.Add(waterPools[i]);
        EnsurePoolMeshes();
        ReserveRoutines();
        // The spray and bubble effects wait switched off until a pool or fall is placed; their particles are made now.
        ReserveParticles(sprayParticles);
        ReserveParticles(bubbleParticles);
        // The falls wait switched off too: the rocks they pour from are built now.
        for (int i = 0; i < waterfalls.Length; i++) BuildRocks(waterfalls[i]);
        BuildRocks(waterfallChasm);
    }

    static void BuildRocks(Component? piece)
    {
        if (!piece) return;
        var meshes = new List<SkyMesh>();
        piece!.GetComponentsInChildren(true, meshes);
        for (int i = 0; i < meshes.Count; i++) meshes[i].Build();
    }

    static void ReserveParticles(Transform[] set)
    {
        for (int i = 0; i < set.Length; i++)
        {
            var ps = set[i] ? set[i].GetComponent<ParticleSystem>() : null;
            if (ps) ps!.ReserveParticles();
        }
    }

    protected override void OnEnable()
    {
        if (!pooled)
        {
            // The pool's warm-up enable: nothing is placed yet.
            pooled = true;
            return;
        }
        activeKeypointList.Clear();
        lastKeypointIndex = -1;
        if (Application.IsPlaying) UpdateKeypointList();
        flowDrawn = false;
        previousPosition = transform.Position;
    }

    protected override void OnDisable()
    {
        if (storedOriginalValues)
        {
            fadeDistance = fadeDistanceOriginal;
            storedOriginalValues = false;
        }
    }

    protected override void Update()
    {
        var position = transform.Position;
        if (!flowDrawn || position != previousPosition)
        {
            BeginWaterFlow();
            flowDrawn = true;
            previousPosition = position;
        }
        if (Application.IsPlaying) UpdateKeypointList();
        if (waterfallMaterial != null) ScrollWaterfall(waterfallMaterial, waterfallScrollSpeed, Time.GameTime);
        var cam = CameraScript.Instance;
        if (cam) DisableWaterBehindPoint(cam!.cameraBoundsItems.Min.X);
    }

    /// <summary>Appends the terrain keypoints generated since the last copy, so indexes stay put while the window slides.</summary>
    public void UpdateKeypointList()
    {
        var window = TerrainManager.keypoints;
        if (window == null || window.Length == 0) return;
        var list = window.list;
        if (list[window.Length - 1].index == lastKeypointIndex) return;
        for (int i = 0; i < window.Length; i++)
        {
            if (list[i].index <= lastKeypointIndex) continue;
            activeKeypointList.Add(list[i]);
            lastKeypointIndex = list[i].index;
        }
    }

    public void StoreOriginalValues()
    {
        if (storedOriginalValues) return;
        fadeDistanceOriginal = fadeDistance;
        storedOriginalValues = true;
    }

    /// <summary>Spawn-option target: how far a full flow runs before it dries up.</summary>
    public void SetFadeDistance(float newFadeDistance)
    {
        StoreOriginalValues();
        fadeDistance = newFadeDistance;
    }

    /// <summary>Throws away whatever this source drew and pours its water again from the top.</summary>
    public void BeginWaterFlow()
    {
        StopAllCoroutines();
        Array.Clear(poolHeld);
        for (int i = 0; i < waterfalls.Length; i++) SetOff(waterfalls[i]);
        SetOff(waterfallChasm);
        for (int i = 0; i < waterStreams.Length; i++) SetOff(waterStreams[i]);
        for (int i = 0; i < waterPools.Length; i++) SetOff(waterPools[i]);
        for (int i = 0; i < sprayParticles.Length; i++) SetOff(sprayParticles[i]);
        for (int i = 0; i < bubbleParticles.Length; i++) SetOff(bubbleParticles[i]);
        Run(DrawStream(transform.Position, 1f, false, FlowDirection.Unknown));
    }

    static void SetOff(Component? c)
    {
        if (c) c!.gameObject.SetActive(false);
    }

    /// <summary>Switches off the pieces the camera has left behind, and the whole source once nothing is left.</summary>
    public void DisableWaterBehindPoint(float point)
    {
        if (isCached) return;
        bool anyOn = false;
        for (int i = 0; i < waterStreams.Length; i++)
        {
            var s = waterStreams[i];
            if (!s || !s.gameObject.ActiveSelf) continue;
            if (s.positionCount == 0 || s.GetPosition(s.positionCount - 1).X < point) s.gameObject.SetActive(false);
            else anyOn = true;
        }
        for (int i = 0; i < waterfalls.Length; i++)
        {
            var f = waterfalls[i];
            if (!f || !f.gameObject.ActiveSelf) continue;
            if (f.positionCount == 0 || f.GetPosition(f.positionCount - 1).X < point) f.gameObject.SetActive(false);
        }
        for (int i = 0; i < waterPools.Length; i++)
        {
            var p = waterPools[i];
            if (!p || !p.gameObject.ActiveSelf) continue;
            if (p.Position.X + p.LocalScale.X < point)
            {
                p.gameObject.SetActive(false);
                if (i < fishs.Length && fishs[i]) fishs[i].gameObject.SetActive(false);
            }
            else anyOn = true;
        }
        if (!anyOn) gameObject.SetActive(false);
    }

    /// <summary>The first piece that is switched off, switched on; none when all are in use.</summary>
    /// <summary>
    /// Sets the falls' texture offset from the game time rather than stepping it, so every source sharing
    /// the material may call it in a frame without speeding the flow up. The line's u runs from the top
    /// down, so a falling offset carries the streaks downwards.
    /// </summary>
    public static void ScrollWaterfall(Material material, float speed, float time)
    {
        float turns = time * speed;
        var offset = material.mainTextureOffset;
        offset.X = -(turns - MathF.Floor(turns));
        material.mainTextureOffset = offset;
    }

    public static LineRenderer? GetAvailableLine(LineRenderer[] renderers) => FirstOff(renderers);

    /// <summary>As <see cref="GetAvailableLine"/>, for transforms.</summary>
    public static Transform? GetAvailableTransform(Transform[] transforms) => FirstOff(transforms);

    static T? FirstOff<T>(T[] pieces) where T : Component
    {
        for (int i = 0; i < pieces.Length; i++)
        {
            var p = pieces[i];
            if (!p || p.gameObject.ActiveSelf) continue;
            p.gameObject.SetActive(true);
            return p;
        }
        return null;
    }

    // ---- Queries, newest source first ----

    static LineRenderer? FindStream(float x)
    {
        for (int i = waterStreamsAll.Count - 1; i >= 0; i--)
        {
            var s = waterStreamsAll[i];
            if (!s) { waterStreamsAll.RemoveAt(i); continue; }
            if (!s.gameObject.ActiveInHierarchy) continue;
            int n = s.positionCount;
            if (n == 0) continue;
            if (s.GetPosition(0).X <= x && x <= s.GetPosition(n - 1).X) return s;
        }
        return null;
    }

    static Transform? FindPool(float x)
    {
        for (int i = waterPoolsAll.Count - 1; i >= 0; i--)
        {
            var p = waterPoolsAll[i];
            if (!p) { waterPoolsAll.RemoveAt(i); continue; }
            if (!p.gameObject.ActiveInHierarchy) continue;
            float left = p.Position.X;
            if (left <= x && x <= left + p.LocalScale.X) return p;
        }
        return null;
    }

    public static bool IsInStreamBounds(float position) => FindStream(position);

    public static float GetStreamWidth(float position)
    {
        var s = FindStream(position);
        if (!s) return 0f;
        float start = StartWidth(s!), end = EndWidth(s!);
        float first = s!.GetPosition(0).X, last = s.GetPosition(s.positionCount - 1).X;
        // A segment of one point (placed at the terrain's end) has no length: its start width stands.
        if (last <= first) return start;
        return start + (end - start) * Mathx.Clamp01((position - first) / (last - first));
    }

    static float StartWidth(LineRenderer s) =>
        (s.widthCurve is { Length: > 0 } c ? c.Evaluate(0f) : s.startWidth) * s.widthMultiplier;

    static float EndWidth(LineRenderer s) =>
        (s.widthCurve is { Length: > 0 } c ? c.Evaluate(1f) : s.endWidth) * s.widthMultiplier;

    public static bool IsInPoolBounds(float position) => FindPool(position);

    public static float GetPoolSurface(float position) => FindPool(position) is { } p && p ? p.Position.Y : 0f;

    public static float GetPoolDepth(float position) => FindPool(position) is { } p && p ? p.LocalScale.Y : 0f;

    /// <summary>Skim scoring: a new event on the first frame on a stream or pool, one increment every 2 units after.</summary>
    public static void UpdateWaterSurfaceSkid(float x, WaterState waterState)
    {
        var score = ScoreManager.Instance;
        switch (waterState)
        {
            case WaterState.OnStream:
                if (!isBeingStreamSkimmed)
                {
                    isBeingStreamSkimmed = true;
                    if (score) score!.TriggerScoreEvent(scoreStreamSkimEvent, false);
                    nextStreamSkimDistance = x + waterStreamSkimUpdateInterval;
                }
                else if (x >= nextStreamSkimDistance)
                {
                    if (score) score!.IncrementScoreEvent(scoreStreamSkimEvent);
                    nextStreamSkimDistance += waterStreamSkimUpdateInterval;
                }
                isBeingPoolSkimmed = false;
                break;
            case WaterState.OnPool:
                isBeingStreamSkimmed = false;
                if (!isBeingPoolSkimmed)
                {
                    isBeingPoolSkimmed = true;
                    if (score) score!.TriggerScoreEvent(scorePoolSkimEvent, false);
                    waterPoolsSkimmedStatStatic?.Add(1);
                    nextPoolSkimDistance = x + waterPoolSkimUpdateInterval;
                }
                else if (x >= nextPoolSkimDistance)
                {
                    if (score) score!.IncrementScoreEvent(scorePoolSkimEvent);
                    nextPoolSkimDistance += waterPoolSkimUpdateInterval;
                }
                break;
            default:
                isBeingStreamSkimmed = false;
                isBeingPoolSkimmed = false;
                break;
        }
    }

    // ---- Streams ----

    /// <summary>How far a step may rise before it counts as uphill (float noise on a level run).</summary>
    const float RiseTolerance = 1e-3f;

    /// <summary>Runs water downhill from the start over the copied keypoints, segment by segment.</summary>
    public IEnumerator DrawStream(Vector3 startPosition, float currentFlowStrength, bool skipWaterfall, FlowDirection previousOverflowDirection) =>
        Take(streamFlows, this).Set(startPosition, currentFlowStrength, skipWaterfall, previousOverflowDirection);

    /// <summary>
    /// The stream as a reusable routine (the source keeps a few and their handles), so pouring
    /// water makes nothing: the first step runs until the water dries up, meets a chasm or a
    /// valley, or, flowing right, waits at the end of the copied keypoints for more.
    /// </summary>
    sealed class StreamFlow(WaterSource w) : WaterRoutine(w)
    {
        Vector3 startPosition, pos;
        float currentFlowStrength, startFlowStrength, waterfallPosition;
        bool skipWaterfall, flow, started, waiting;
        FlowDirection previousOverflowDirection, direction;
        int current, startIndex, sign;
        readonly List<Vector3> points = new(64);

        public StreamFlow Set(Vector3 startPosition, float currentFlowStrength, bool skipWaterfall, FlowDirection previousOverflowDirection)
        {
            Claim();
            this.startPosition = startPosition;
            this.currentFlowStrength = currentFlowStrength;
            this.skipWaterfall = skipWaterfall;
            this.previousOverflowDirection = previousOverflowDirection;
            started = waiting = false;
            points.Clear();
            return this;
        }

        public void Reserve(int room)
        {
            if (points.Capacity < room) points.Capacity = room;
        }

        protected override bool Step()
        {
            var keys = w.activeKeypointList;
            if (!started)
            {
                started = true;
                if (!Begin(keys)) return false;
            }
            else if (waiting)
            {
                if (current >= keys.Count) return true;
                waiting = false;
            }
            while (flow)
            {
                if (direction == FlowDirection.Right && current >= keys.Count)
                {
                    if (!w.PlaceStream(startFlowStrength, currentFlowStrength, points, false)) return false;
                    startFlowStrength = currentFlowStrength;
                    if (current >= keys.Count)
                    {
                        waiting = true;
                        return true;
                    }
                    continue;
                }
                if (direction == FlowDirection.Left && current == 0) break;

                var next = keys[direction == FlowDirection.Right ? current : current - 1];
                if (next.isChasm)
                {
                    var edge = next.startPoint;
                    w.Run(w.DrawWaterfall(new Vector3(edge.X, edge.Y, 0f), currentFlowStrength, true));
                    w.PlaceStream(startFlowStrength, currentFlowStrength, points, false);
                    return false;
                }
                if (next.y > pos.Y)
                {
                    int poolIndex = direction == FlowDirection.Right ? current - 1 : current;
                    bool isStart = direction == FlowDirection.Right ? poolIndex == startIndex : poolIndex == startIndex - 1;
                    // The pool shapes its body before the last segment is placed, so the segment already sees it.
                    w.Run(w.PlaceWaterPool(poolIndex, isStart, 0f, direction, previousOverflowDirection, currentFlowStrength, waterfallPosition));
                    w.PlaceStream(startFlowStrength, currentFlowStrength, points, true);
                    return false;
                }

                var k = keys[current];
                float boundary = direction == FlowDirection.Right ? k.end : k.start;
                float d = MathF.Abs(boundary - pos.X);
                int n = (int)(d / w.streamResolution);
                if (n >= 1)
                {
                    float step = d / n;
                    for (int s = 1; s <= n; s++)
                    {
                        float x = s == n ? boundary : pos.X + sign * step;
                        float y = k.HeightAt(x);
                        // A kicker's hollow rises again to its lip within the one hill: the water
                        // gathers at the bottom instead of climbing out.
                        if (y > pos.Y + RiseTolerance) { flow = false; break; }
                        pos.X = x;
                        pos.Y = y;
                        points.Add(pos + w.streamPointOffset);
                        currentFlowStrength -= step / w.fadeDistance;
                        // Five steps of 0.2 leave a float crumb above zero; that crumb is dry ground.
                        if (currentFlowStrength <= DryStrength) { flow = false; break; }
                    }
                }
                current += sign;
            }
            w.PlaceStream(startFlowStrength, currentFlowStrength, points, false);
            return false;
        }

        // Where the water starts: false when there is nothing to pour over or water there already.
        bool Begin(List<Keypoint> keys)
        {
            startFlowStrength = currentFlowStrength;
            waterfallPosition = 0f;
            current = -1;
            for (int i = 0; i < keys.Count; i++)
                if (keys[i].end > startPosition.X) { current = i; break; }
            if (current < 0)
            {
                Log.Warning("[WaterSource] No keypoint found for point " + startPosition.X, w);
                return false;
            }
            if (IsInStreamBounds(startPosition.X) || IsInPoolBounds(startPosition.X)) return false;

            pos = new Vector3(startPosition.X, keys[current].HeightAt(startPosition.X), startPosition.Z);
            startIndex = current;
            direction = keys[current].y > pos.Y ? FlowDirection.Left : FlowDirection.Right;
            sign = direction == FlowDirection.Right ? 1 : -1;

            if (skipWaterfall)
            {
                // Back towards where the water comes from, so the line visibly leaves the pool it spills out of.
                points.Add(startPosition + new Vector3(direction == FlowDirection.Left ? 2f : -2f, 0f, 0f) + w.streamPointOffset);
            }
            else
            {
                w.Run(w.DrawWaterfall(pos, currentFlowStrength, false));
                points.Add(pos + w.streamPointOffset);
                waterfallPosition = startPosition.X;
            }
            flow = !TerrainManager.InChasm(pos.X, 0f);
            return true;
        }
    }

    /// <summary>Puts the gathered points on a free stream renderer; the list keeps its last point for the next segment.</summary>
    public bool PlaceStream(float startFlowStrength, float currentFlowStrength, List<Vector3> streamPoints, bool flowInToPool)
    {
        var line = GetAvailableLine(waterStreams);
        if (!line)
        {
            Log.Warning("[WaterSource] No more stream renderers available", this);
            return false;
        }
        int count = streamPoints.Count;
        Curve curve;
        CurveKey[] keys;
        if (!flowInToPool)
        {
            // The last step may overshoot the dry point; a negative width would turn the ribbon inside out.
            keys = StreamKeys(line!, 2, out curve);
            keys[0] = new CurveKey(0f, startThickness * MathF.Max(0f, startFlowStrength));
            keys[1] = new CurveKey(1f, startThickness * MathF.Max(0f, currentFlowStrength));
        }
        else
        {
            int a = count - 1;
            for (int i = count - 1; i >= 0; i--)
                if (!IsInPoolBounds(streamPoints[i].X)) { a = i; break; }
            float from = count > 0 ? (float)a / count : 0f;
            var profile = streamToPoolCurve;
            int profileKeys = profile?.Length ?? 0;
            keys = StreamKeys(line!, 1 + profileKeys, out curve);
            keys[0] = new CurveKey(0f, startThickness);
            for (int i = 0; i < profileKeys; i++)
            {
                var c = profile![i];
                keys[i + 1] = new CurveKey(from + (1f - from) * c.time, startThickness * c.value);
            }
        }
        curve.KeysChanged();
        line!.widthCurve = curve;
        line.startWidth = curve.Evaluate(0f);
        line.endWidth = curve.Evaluate(1f);
        line.widthMultiplier = 1f;
        if (pointBuffer.Length < count) pointBuffer = new Vector3[Math.Max(count, pointBuffer.Length * 2)];
        streamPoints.CopyTo(pointBuffer);
        line.SetPositions(pointBuffer, count);
        line.gameObject.SetActive(true);
        if (count > 1) streamPoints.RemoveRange(0, count - 1);
        return true;
    }
}
