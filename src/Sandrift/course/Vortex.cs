using System.Collections;
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Rendering;
using Sandrift.Engine.Tweening;
using MinMaxFloat = Sandrift.Core.MinMaxFloat;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.Rendering;
using Sandrift.Services;
using Sandrift.Terrain;

namespace Sandrift.Course;

/// <summary>
/// A whirlwind: it wanders back and forth along the ground near where it was placed, spinning,
/// never over pools or chasms. Coins may be spawned inside it and sweepable objects that come near
/// orbit its column of points. The rider lifted through it makes it pulse; when the rider leaves,
/// it is counted once and its caught coins fly to the rider.
/// </summary>
public class Vortex : VideoCaptureCachable
{
    /// <summary>The trail caught items draw.</summary>
    [Serializable]
    public class VortexTrail
    {
        public float lifetime = 0.1f;
        public Curve? widthOverTrail;
        public Material? material;
    }

    /// <summary>The world velocity the rider is drawn to inside the lift zone.</summary>
    public Vector3 playerLift = new(20f, 40f, 0f);
    [NonSerialized] public Vector3 origin;
    public MinMaxFloat left = new(-5f, -3f);
    public MinMaxFloat right = new(3f, 5f);
    /// <summary>Progress along each leg.</summary>
    public Curve movementCurve = Curve.Linear(0f, 0f, 1f, 1f);
    [NonSerialized] public Vector3 leftAnchor, rightAnchor;
    /// <summary>Only the minimum is read: a leg takes its length divided by it, in seconds.</summary>
    public MinMaxFloat moveSpeed = new(2f, 4f);
    /// <summary>Orbit speed of caught items (segments a second) and the strength of their throw.</summary>
    public float force = 10f;
    /// <summary>Coins spawned inside on each activation; the top is excluded.</summary>
    public MinMaxInt coinsInVortexOnSpawn = new(0, 5);
    public GameObject? coinPrefab;
    public Curve enterCurve = Curve.Linear(0f, 0f, 1f, 1f);
    public Curve pointCurve = Curve.Linear(0f, 0f, 1f, 1f);
    public VortexTrail vortexTrail = new();
    public Transform? rotator;
    [NonSerialized] public float vortexRotation;
    public List<VortexPoint> points = new();
    [NonSerialized] public List<VortexItem> items = new();
    [NonSerialized] public Vector3 targetPosition;
    [NonSerialized] public bool pooled;
    public Transform? pulseTransform;
    public VertexColorGlobal? pulseColor;
    public float pulseDuration = 1f;
    public Curve pulseAlphaCurve = Curve.Linear(0f, 1f, 1f, 0f);
    public Curve pulseSizeCurve = Curve.Linear(0f, 0f, 1f, 1f);
    [NonSerialized] public bool storedOriginalValues;
    [NonSerialized] public MinMaxFloat originalLeft, originalRight;
    /// <summary>Where coins go that find no free point: the whirlwind's position plus this, within the bounds.</summary>
    public Vector3 coinPlacementOffset;
    public Vector3 coinPlacementBounds;
    [NonSerialized] public int coinSpawnCount;
    /// <summary>The score event is triggered only when this is not empty.</summary>
    public string trickID = "";
    public ScoreEvent? vortexScoreEvent;
    public StatValue? incrementStat;
    /// <summary>The rider has used this whirlwind in this activation.</summary>
    [NonSerialized] public bool interacted;
    /// <summary>Random turning-point pairs.</summary>
    public int count = 20;
    [NonSerialized] public int countIndex;
    /// <summary>Tables of turning points; drawn on each activation unless <see cref="generateRandomNumbers"/> is off.</summary>
    public float[] leftLerpPositions = Array.Empty<float>();
    public float[] rightLerpPositions = Array.Empty<float>();
    [NonSerialized] public float interpolationPoint;
    public bool generateRandomNumbers = true;
    /// <summary>The next leg goes to the left turning point.</summary>
    public bool alternate = true;
    [NonSerialized] public Coroutine? moveRoutine;
    [NonSerialized] public Vector3 start, end;

    static readonly WaitForEndOfFrame endOfFrame = new();
    Action<float>? pulseStep;
    Action? pulseEnd;
    bool warnedTables;

    /// <summary>Up the whirlwind's own axis by the lift's y, plus world right by its x.</summary>
    public Vector3 playerLiftDirection => transform.Up * playerLift.Y + Vector3.UnitX * playerLift.X;

    // Spawn-option targets, in declaration order (stored options address them by position).
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterSpawnModifiers() => SpawnModifierTable.Register(typeof(Vortex),
        SpawnModifierTable.Row(nameof(SetStatic), "Static Vortex", SpawnModifier.Type.Void, null, static (c, a) => ((Vortex)c).SetStatic()));
#pragma warning restore CA2255

    protected override void Awake()
    {
        for (int i = 0; i < points.Count; i++)
        {
            if (!points[i]) continue;
            points[i].index = i;
            points[i].vortex = this;
        }
        pulseStep = PulseStep;
        pulseEnd = PulseEnd;
        wanderHandle = ReserveCoroutine(Move());
        // Made as the whirlwind's pool fills: the catches of a ride take ready items.
        VortexItem.Reserve(ReservedItems);
        if (items.Capacity < ReservedItems) items.Capacity = ReservedItems;
        // The first wander draws into tables of this size (208 B at a whirlwind's first showing).
        // Tables from the data (random numbers off) are left as they are: the wander checks them.
        if (generateRandomNumbers) SizeTables();
    }

    /// <summary>Caught items made ahead for all whirlwinds together, and the room each one's list has.</summary>
    const int ReservedItems = 24;

    protected override void OnEnable()
    {
        if (!pooled)
        {
            // The pool's warm-up enable is set-up, not a spawn.
            pooled = true;
            return;
        }
        var analytics = AnalyticsManager.Instance;
        if (analytics) analytics!.PostEvent(AnalyticsManager.InteractionAnalytic.Vortex, AnalyticsManager.InteractionInfo.Type.Spawn, 0);
        // The routine runs to its first wait inside the call, so the coin count below is this activation's.
        if (moveRoutine == null || moveRoutine.IsDone) moveRoutine = wanderHandle = RestartCoroutine(wanderHandle, Move());
        var state = GameStateManager.Instance;
        if (!(state && state!.zenModeActive)) SpawnCoins();
    }

    protected override void OnDisable()
    {
        if (storedOriginalValues)
        {
            left = originalLeft;
            right = originalRight;
            storedOriginalValues = false;
        }
        if (moveRoutine != null) StopCoroutine(moveRoutine);
        moveRoutine = null;
        interacted = false;
        Stop();
    }

    void SpawnCoins()
    {
        if (coinSpawnCount <= 0) return;
        if (!coinPrefab)
        {
            Log.Warning("[Vortex] No coin template; no coins spawned", this);
            return;
        }
        var pool = PoolManager.Instance;
        if (!pool) return;
        int next = 0;
        var here = transform.Position;
        for (int j = 0; j < coinSpawnCount; j++)
        {
            while (next < points.Count && !points[next]) next++;
            Vector3 at;
            if (next < points.Count) at = points[next++].position;
            else
            {
                float x = Rng.Range(-coinPlacementBounds.X, coinPlacementBounds.X);
                float y = Rng.Range(-coinPlacementBounds.Y, coinPlacementBounds.Y);
                at = here + coinPlacementOffset + new Vector3(x, y, 0f);
            }
            pool!.Spawn(coinPrefab, at, Quaternion.Identity, Vector3.One, true, true, null);
        }
    }

    /// <summary>Spawn option "Static Vortex": the turning points close in to within 0.1 of the origin.</summary>
    public void SetStatic()
    {
        StoreOriginalValues();
        left = new MinMaxFloat(-0.1f, 0f);
        right = new MinMaxFloat(0f, 0.1f);
    }

    /// <summary>Saves the turning ranges once, until the next disable puts them back.</summary>
    public virtual void StoreOriginalValues()
    {
        if (storedOriginalValues) return;
        originalLeft = left;
        originalRight = right;
        storedOriginalValues = true;
    }

    /// <summary>Fills the turning-point tables and draws this activation's coin count.</summary>
    public void GenerateRandomValues()
    {
        int n = SizeTables();
        for (int i = 0; i < n; i++)
        {
            leftLerpPositions[i] = left.random;
            rightLerpPositions[i] = right.random;
        }
        coinSpawnCount = coinsInVortexOnSpawn.random;
    }

    /// <summary>Turning-point tables of <see cref="count"/> entries; the count.</summary>
    int SizeTables()
    {
        int n = Math.Max(0, count);
        if (leftLerpPositions.Length != n) leftLerpPositions = new float[n];
        if (rightLerpPositions.Length != n) rightLerpPositions = new float[n];
        return n;
    }

    /// <summary>The turning points of the pair at <see cref="countIndex"/>, on the ground below them (the origin over a chasm or no ground).</summary>
    public void UpdateAnchors()
    {
        if (countIndex >= leftLerpPositions.Length || countIndex >= rightLerpPositions.Length)
        {
            leftAnchor = rightAnchor = origin;
            return;
        }
        leftAnchor = Anchor(origin + Vector3.UnitX * leftLerpPositions[countIndex]);
        rightAnchor = Anchor(origin + Vector3.UnitX * rightLerpPositions[countIndex]);
    }

    Vector3 Anchor(Vector3 probe)
    {
        var info = TerrainManager.GetTerrainBelow(probe);
        if (!info.found || info.keypoint.isChasm) return origin;
        return new Vector3(info.x, info.y, 0f);
    }

    /// <summary>The wander from its start (the routine is the whirlwind's own, reused on each activation).</summary>
    IEnumerator Move() => (wander ??= new Wander(this)).Begin();

    [NonSerialized] Wander? wander;
    [NonSerialized] Coroutine? wanderHandle;

    /// <summary>
    /// Swings between the turning points, each leg to a new pair, on the last good ground below its
    /// path, spinning as it goes: one reusable routine, so an activation starts nothing new.
    /// </summary>
    sealed class Wander(Vortex v) : IEnumerator
    {
        bool started, inLeg;
        float speed;
        TerrainInfo ground;

        public IEnumerator Begin()
        {
            started = inLeg = false;
            return this;
        }

        public object? Current => endOfFrame;

        public void Reset() => started = inLeg = false;

        public bool MoveNext()
        {
            var self = v.transform;
            if (!started)
            {
                started = true;
                if (v.generateRandomNumbers) v.GenerateRandomValues();
                else if (v.leftLerpPositions.Length < v.count || v.rightLerpPositions.Length < v.count)
                {
                    // Without tables from its data a whirlwind would have nowhere to turn: draw them once.
                    if (!v.warnedTables)
                    {
                        Log.Warning($"[Vortex] {v.name}: turning-point tables shorter than {v.count} with random numbers off; drawn instead", v);
                        v.warnedTables = true;
                    }
                    v.GenerateRandomValues();
                }
                v.origin = self.Position;
            }
            while (true)
            {
                if (!inLeg)
                {
                    v.UpdateAnchors();
                    v.countIndex = v.count > 0 ? (v.countIndex + 1) % v.count : 0;
                    v.start = self.Position;
                    v.end = v.alternate ? v.leftAnchor : v.rightAnchor;
                    // A zero-length leg reads as infinitely fast: it ends after one frame.
                    speed = v.moveSpeed.min / Vector3.Distance(v.start, v.end);
                    ground = TerrainManager.GetTerrainBelow(v.origin);
                    inLeg = true;
                }
                if (v.interpolationPoint < 1f)
                {
                    float dt = TimeManager.smoothDeltaTime;
                    v.targetPosition = Vector3.Lerp(v.start, v.end, Mathx.Clamp01(v.movementCurve.Evaluate(v.interpolationPoint)));
                    var below = TerrainManager.GetTerrainBelow(v.targetPosition);
                    // No ground found reads like a pool or a chasm: stay on the last good ground.
                    if (below.found && !below.keypoint.isChasm && !WaterSource.IsInPoolBounds(below.x)) ground = below;
                    if (ground.found) self.Position = new Vector3(ground.x, ground.y, 0f);

                    var direction = new Vector3(ground.direction, 0f);
                    var look = direction != Vector3.Zero ? Quat.LookRotation(direction, Vector3.UnitY) : Quaternion.Identity;
                    var target = look * Quat.AngleAxis(-90f, Vector3.UnitY);
                    self.Rotation = Quat.Slerp(self.Rotation, target, dt * 4f);

                    if (v.rotator) v.rotator!.LocalRotation = Quat.Euler(0f, v.vortexRotation, 0f);
                    v.vortexRotation += dt * 150f;

                    float step = dt * speed;
                    v.interpolationPoint += float.IsFinite(step) ? step : 1f;
                    return true;
                }
                v.interpolationPoint = 0f;
                v.alternate = !v.alternate;
                inLeg = false;
            }
        }
    }

    /// <summary>Every caught item, last to first, is released where it is.</summary>
    public void Stop()
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            if (i >= items.Count) continue;
            var item = items[i];
            if (item) item.RemoveImmediate();
        }
        items.Clear();
    }

    /// <summary>The rider entered the lift zone with a body in flight.</summary>
    public void PlayPulse()
    {
        DebugManager.AudioLog("[Vortex] gameplay_tornado_boost");
        PlatformServices.Audio.PostEvent("gameplay_tornado_boost", gameObject);
        if (!pulseTransform) return;
        pulseTransform!.gameObject.SetActive(true);
        Tween.Value(this, 0f, 1f, pulseDuration, pulseStep ??= PulseStep).OnComplete(pulseEnd ??= PulseEnd);
    }

    void PulseStep(float value)
    {
        if (pulseTransform) pulseTransform!.LocalScale = Vector3.One * pulseSizeCurve.Evaluate(value);
        if (pulseColor)
        {
            var c = pulseColor!.globalColor;
            c.a = pulseAlphaCurve.Evaluate(value);
            pulseColor.globalColor = c;
            pulseColor.UpdateVertexColors();
        }
    }

    void PulseEnd()
    {
        Tween.Cancel(this);
        if (pulseTransform) pulseTransform!.gameObject.SetActive(false);
    }

    /// <summary>The rider left the lift zone: counted once an activation; every caught item is magnetised each time.</summary>
    public void PlayerExitedVortex()
    {
        if (!interacted)
        {
            interacted = true;
            ItemRewards.AddStat(incrementStat);
            var analytics = AnalyticsManager.Instance;
            if (analytics) analytics!.PostEvent(AnalyticsManager.InteractionAnalytic.Vortex, AnalyticsManager.InteractionInfo.Type.Used, 0);
            if (!string.IsNullOrEmpty(trickID))
            {
                var score = ScoreManager.Instance;
                if (score) score!.TriggerScoreEvent(vortexScoreEvent, false);
            }
        }
        // Magnetising may remove the item from the list: walk from the end.
        for (int i = items.Count - 1; i >= 0; i--)
        {
            if (i >= items.Count) continue;
            var item = items[i];
            if (item) item.Magnetise();
        }
    }

    /// <summary>Catches an object: it gets a caught-item component with this whirlwind's trail and starts entering the column.</summary>
    public VortexItem AddItem(GameObject obj, Color startColor, Color endColor, Gradient? gradient)
    {
        var item = VortexItem.AddTo(obj);
        item.Setup(this, startColor, endColor, gradient);
        items.Add(item);
        item.item = obj;
        item.Begin();
        return item;
    }

    public void RemoveItem(VortexItem item)
    {
        // By reference: the list's own search makes an equality comparer on first use.
        for (int i = 0; i < items.Count; i++)
        {
            if (!ReferenceEquals(items[i], item)) continue;
            items.RemoveAt(i);
            return;
        }
    }

    /// <summary>The point at the index; at or beyond the end, the last point; none without points.</summary>
    public VortexPoint? GetPoint(int index)
    {
        if (points.Count == 0) return null;
        if (index >= points.Count) index = points.Count - 1;
        if (index < 0) index = 0;
        return points[index];
    }

    public bool IsLastIndex(int index) => index + 1 == points.Count;

    /// <summary>The nearest point (3D distance; the earlier point on a tie) and its index; none without points.</summary>
    public VortexPoint? GetClosestPoint(Vector3 position, out int index)
    {
        index = -1;
        VortexPoint? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            if (!p) continue;
            float d = Vector3.Distance(p.position, position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p;
                index = i;
            }
        }
        return best;
    }
}
