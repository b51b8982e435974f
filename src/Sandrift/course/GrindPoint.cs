using System.Collections;
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Progress;
using Sandrift.Rider;
using Sandrift.Services;

namespace Sandrift.Course;

/// <summary>
/// An end post of ropes, vines and bridges. When enabled it links to the nearest earlier enabled
/// point with its connection id and strings its rails from that point to itself; a point left
/// without a partner switches its template off before it comes into view.
/// </summary>
public class GrindPoint : VideoCaptureCachable
{
    public enum Type { Any = 0, Rope = 1, Vine = 2, Ropebridge = 3 }

    public Type type;
    public int railConnectionId;
    public float maxConnectDistance = 60f;
    public GrindRail[] rails = Array.Empty<GrindRail>();
    public GameObject? hangingItem;
    public bool hangingItemOnEndsOnly = true;
    public GameObject?[] grindRailOriginItem = Array.Empty<GameObject?>();
    [NonSerialized] public float railLength;
    [NonSerialized] public Vector3 start, end;
    [NonSerialized] public bool hasIncomingRail, hasOutgoingRail;
    [NonSerialized] public Transform? thisTransform;
    [NonSerialized] public GrindPoint? connectedGrindPoint;
    public StatValue breakStat = new();
    [NonSerialized] public bool init;
    [NonSerialized] public GameObject? parentObj;
    [NonSerialized] public CameraScript? camScript;
    [NonSerialized] public Transform? cameraTrans;
    [NonSerialized] public int pointIndex;
    [NonSerialized] public bool storedOriginalValues;
    [NonSerialized] public int defaultID;

    /// <summary>Every enabled point, in the order they were enabled.</summary>
    public static readonly List<GrindPoint> activeGrindPoints = new(GrindRail.Room);

    bool warnedMissingCounterpart;

    // A cleared world drops its objects without their disable hooks, so the registries go with it.
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void ForgetRailsWithTheWorld() => Sandrift.Engine.Engine.WorldReset += () =>
    {
        activeGrindPoints.Clear();
        GrindRail.allRails.Clear();
        GrindSurface.activeGrindSurfaces.Clear();
        WallrideSurface.activeWallrideSurfaces.Clear();
    };

    // Spawn-option targets, in declaration order (stored options address them by position).
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterSpawnModifiers() => SpawnModifierTable.Register(typeof(GrindPoint),
        SpawnModifierTable.Row(nameof(ChangeID), "Change Rail ID", SpawnModifier.Type.Int, "Rail ID", static (c, a) => ((GrindPoint)c).ChangeID(a[0].intValue)));
#pragma warning restore CA2255

    protected override void Awake()
    {
        if (!init) Init();
    }

    /// <summary>Takes the point's transform and template, makes every rail's objects and finds the camera.</summary>
    public void Init()
    {
        init = true;
        thisTransform = transform;
        var parent = transform.Parent;
        parentObj = parent != null ? parent.gameObject : gameObject;
        for (int i = 0; i < rails.Length; i++)
        {
            rails[i] ??= new GrindRail();
            rails[i].Init(thisTransform, i);
        }
        FindCamera();
    }

    void FindCamera()
    {
        camScript = CameraScript.Instance;
        cameraTrans = camScript != null ? camScript.transform : null;
    }

    protected override void OnEnable()
    {
        if (!init) Init();
        transform.LocalRotation = Quaternion.Identity;
        RegisterPoint();
        ConnectRails();
    }

    /// <summary>Appends the point to the registry once.</summary>
    public void RegisterPoint()
    {
        if (activeGrindPoints.Contains(this)) return;
        pointIndex = activeGrindPoints.Count;
        activeGrindPoints.Add(this);
    }

    /// <summary>Links to the nearest earlier registered point with the same id and builds the span when its length is in range.</summary>
    public void ConnectRails()
    {
        for (int i = 0; i < rails.Length; i++) rails[i].SetActive(false);
        connectedGrindPoint = null;
        for (int i = pointIndex - 1; i >= 0; i--)
        {
            if (i >= activeGrindPoints.Count) continue;
            var other = activeGrindPoints[i];
            if (other == this || other.railConnectionId != railConnectionId) continue;
            connectedGrindPoint = other;
            break;
        }
        var linked = connectedGrindPoint;
        if (linked == null) return;
        end = transform.Position;
        start = linked.transform.Position;
        railLength = end.X - start.X;
        if (railLength < 0f || railLength > maxConnectDistance) return;

        for (int i = 0; i < rails.Length; i++)
        {
            // A rail starts where the same rail of the linked point ends: without one there, nothing is strung.
            if (i >= linked.rails.Length)
            {
                if (!warnedMissingCounterpart)
                {
                    warnedMissingCounterpart = true;
                    Log.Warning(string.Format("[GrindPoint] {0} has rail {1} but the point it links to, {2}, has only {3}; that rail is left out", gameObject.name, i, linked.gameObject.name, linked.rails.Length), this);
                }
                continue;
            }
            var rail = rails[i];
            rail.SetActive(true);
            rail.UpdateRailPoints();
            rail.SpawnItems();
        }
        hasOutgoingRail = true;
        linked.hasIncomingRail = true;
        linked.SetHangingObject();
        SetHangingObject();
    }

    /// <summary>Shows the hanging item (not at a chain's middle points when asked) and places the rails' end pieces.</summary>
    public void SetHangingObject()
    {
        if (hangingItem != null) hangingItem.SetActive(!(hangingItemOnEndsOnly && hasIncomingRail && hasOutgoingRail));
        if (grindRailOriginItem.Length == 0 || grindRailOriginItem.Length > rails.Length) return;
        var pos = transform.Position;
        for (int i = 0; i < grindRailOriginItem.Length; i++)
        {
            var item = grindRailOriginItem[i];
            if (item == null)
            {
                Log.Warning(string.Format("[GrindPoint] Grind rail origin item number {0} not set for {1}", i, gameObject.name), this);
                continue;
            }
            item.transform.Position = pos + rails[i].totalOffset + rails[i].originItemOffset;
            item.SetActive(hasOutgoingRail || hasIncomingRail);
        }
    }

    protected override void Update()
    {
        if (camScript == null || cameraTrans == null) FindCamera();
        var pos = transform.Position;
        if (camScript != null && cameraTrans != null && !hasIncomingRail && !hasOutgoingRail
            && pos.X <= cameraTrans.Position.X + camScript.visibleTerrainWidth * 0.5f
            && parentObj != null)
        {
            parentObj.SetActive(false);
            return;
        }

        bool railHasMoved = false;
        if (hasOutgoingRail)
        {
            var currentEnd = pos;
            var linked = connectedGrindPoint;
            var currentStart = linked != null ? linked.transform.Position : start;
            if (currentEnd != end || currentStart != start)
            {
                end = currentEnd;
                start = currentStart;
                railLength = end.X - start.X;
                railHasMoved = true;
            }
        }
        for (int i = 0; i < rails.Length; i++)
            if (rails[i].active) rails[i].Update(railHasMoved);
    }

    protected override void OnDisable()
    {
        if (storedOriginalValues)
        {
            railConnectionId = defaultID;
            storedOriginalValues = false;
        }
        hasIncomingRail = false;
        hasOutgoingRail = false;
        connectedGrindPoint = null;
        DeregisterPoint();
        for (int i = 0; i < rails.Length; i++) rails[i].SetActive(false);
    }

    /// <summary>Leaves the registry, renumbers the rest and unlinks every point linked to this one.</summary>
    public void DeregisterPoint()
    {
        int at = activeGrindPoints.IndexOf(this);
        if (at < 0) return;
        activeGrindPoints.RemoveAt(at);
        for (int i = 0; i < activeGrindPoints.Count; i++)
        {
            var p = activeGrindPoints[i];
            p.pointIndex = i;
            if (p.connectedGrindPoint == this) p.connectedGrindPoint = null;
        }
    }

    /// <summary>Keeps the designer's connection id once, until the next disable puts it back.</summary>
    public virtual void StoreOriginalValues()
    {
        if (storedOriginalValues) return;
        storedOriginalValues = true;
        defaultID = railConnectionId;
    }

    /// <summary>Spawn-option target: joins another chain of points. Applied before the point is enabled.</summary>
    public void ChangeID(int id)
    {
        StoreOriginalValues();
        railConnectionId = id;
    }

    /// <summary>Hangs an object on the first rail; none without rails.</summary>
    public void AddRailObject(GrindRailObject railObject, bool rotate)
    {
        if (rails.Length == 0) return;
        rails[0].AddRailObject(railObject, rotate);
    }

    /// <summary>Breaks every breakable rail at the middle of the span.</summary>
    public void BreakAllRails()
    {
        float x = (start.X + end.X) * 0.5f;
        for (int i = 0; i < rails.Length; i++)
            if (rails[i].breakable) rails[i].Break(x);
    }

    static readonly WaitForFixedUpdate nextStep = new();

    /// <summary>
    /// A snapped rail's fall: after a short random wait a rider still on it is tossed up, the rail
    /// hides and its halves swing down from the posts. Each rail keeps its own routine, rewound here.
    /// </summary>
    public IEnumerator Collapse(GrindRail rail) => (rail.collapse ??= new CollapseRoutine(this, rail)).Begin();

    /// <summary>Starts the rail's fall in the rail's own routine and handle, so a bridge giving way allocates nothing.</summary>
    internal void StartCollapse(GrindRail rail) => rail.collapseHandle = RestartCoroutine(rail.collapseHandle, Collapse(rail));

    /// <summary>The fall as a reusable routine: wait, toss a rider still on the rail, hide it, swing the halves down.</summary>
    internal sealed class CollapseRoutine(GrindPoint point, GrindRail rail) : IEnumerator
    {
        int stage;
        float until, p;

        public IEnumerator Begin()
        {
            stage = 0;
            Current = null;
            return this;
        }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            Current = null;
            switch (stage)
            {
                case 0:
                    point.breakStat.Add(1);
                    until = Time.GameTime + rail.breakDelay.random;
                    stage = 1;
                    goto case 1;
                case 1:
                    if (Time.GameTime < until) return true;
                    stage = 2;
                    if (rail.PlayerOnRail())
                    {
                        var board = Player.Instance!.snowboard;
                        if (board != null && board)
                        {
                            board.Jump(new Vector3(1f, 3f, 0f), Player.PlayerState.jumping, SurfaceMaterial.NotSet);
                            Current = nextStep;
                            return true;
                        }
                    }
                    goto case 2;
                case 2:
                    if (rail.breakEffectPulse != null && rail.breakEffectPulse) rail.breakEffectPulse.Play();
                    if (rail.breakEffectParticles != null && rail.breakEffectParticles) rail.breakEffectParticles.Play();
                    rail.Hide();
                    p = 0f;
                    goto case 3;
                case 3:
                    rail.leftGrindrail?.Move(p);
                    rail.rightGrindrail?.Move(p);
                    rail.UpdateRailObjects();
                    float duration = rail.collapseTimeInSeconds;
                    p = duration > 0f ? p + Time.DeltaTime / duration : 1f;
                    stage = 4;
                    return true;
                case 4:
                    if (p < 1f) goto case 3;
                    stage = 5;
                    Log.Info("[GrindPoint] Collapsed", point);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => Begin();
    }
}
