using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Rendering;
using Sandrift.Engine.Tweening;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.Rendering;
using Sandrift.Rider;
using Sandrift.Services;
using Sandrift.Wildlife;

namespace Sandrift.Course;

/// <summary>
/// A pickup along the course: coins, super coins that burst into coins, and the power-up bubbles.
/// It is picked up by touching the rider or within a radius of it, can be drawn to the rider
/// (magnet flight), and on pickup plays its effects, counts its coins and statistic and starts its
/// timed power-up.
/// </summary>
public class Collectable : IVortex
{
    public enum CollectableType { coin = 0, coinMagnet = 1, invincibility = 2, llama = 3, superCoin = 4, llamaHorn = 5, crateDrop = 6, Bird = 7 }

    public enum DetectionType { Collider = 0, Distance = 1 }

    public CollectableType collectableType = CollectableType.coin;
    /// <summary>Switched off on pickup, on again when the collectable is switched off.</summary>
    public GameObject[] disableOnCollect = Array.Empty<GameObject>();
    /// <summary>Game states in which it can be picked up.</summary>
    public GameState[] permittedGameStates = Array.Empty<GameState>();
    /// <summary>May be picked up while the rider stands still.</summary>
    public bool collectWhenSitting = true;
    /// <summary>Effect name of the timed power-up started on pickup; empty for none.</summary>
    public string powerupName = "";
    public DetectionType detectionType = DetectionType.Collider;
    public float detectionRadius = 1.5f;
    /// <summary>The part that spins with every other coin.</summary>
    public Transform? rotateTrans;
    public Pulse? pulse;
    public string[] collectSounds = Array.Empty<string>();
    public CallbackList onCollect = new();
    public StatValue? incrementStat;
    public ParticleSystem? particlesBurst;
    /// <summary>Counted for a coin picked up while a whirlwind carries it.</summary>
    public StatValue? vortexStat;
    public float magnetSpeed = 10f;
    /// <summary>Growth of the magnet speed factor per second.</summary>
    public float magnetAcceleration = 8f;
    public float magnetSpeedMax = 100f;
    public float magnetSpeedRandomiser = 2f;
    public bool attractedToMagnet;
    /// <summary>Super coin: the template of the burst pieces.</summary>
    public GameObject? explodePrefab;
    public int explodeCount = 10;
    public float explodeTime = 2f;
    public float explodeForce = 20f;

    // ---- run time ----
    [NonSerialized] public DetectionType originalDetectionType;
    /// <summary>A whirlwind carries it.</summary>
    [NonSerialized] public bool inVortex;
    [NonSerialized] public bool magnetised;
    [NonSerialized] public bool isCollected;
    /// <summary>Distance pickup paused while a burst throws it out.</summary>
    [NonSerialized] public bool ignoreCollection;
    [NonSerialized] public float useExplodeForce;
    [NonSerialized] public Vector3 explodeDirection;
    [NonSerialized] public float mMagnetSpeed;
    [NonSerialized] public float mMagnetScale;
    [NonSerialized] public bool initialOnEnable = true;
    [NonSerialized] public bool isCoin;
    [NonSerialized] public Vector3 pulseStart;

    [NonSerialized] public Player? player;
    [NonSerialized] public Transform? playerTrans;
    [NonSerialized] public BirdPerchManager? birdManager;
    [NonSerialized] public Transform? managerTrans;
    [NonSerialized] public GameObject? thisObj;
    [NonSerialized] public Transform? thisTrans;
    [NonSerialized] public Collider2D? thisCollider;
    [NonSerialized] public Renderer? rotateRenderer;
    [NonSerialized] public Transform? pulseTrans;

    // The registry clear this collectable last registered after; a newer clear means register again.
    int registeredGeneration = -1;
    Action<float>? explodeStep;

    protected override void Awake()
    {
        thisObj = gameObject;
        thisTrans = transform;
        FindRider();
        birdManager = BirdPerchManager.Instance;
        thisCollider = GetComponent<Collider2D>();
        if (rotateTrans)
        {
            rotateRenderer = rotateTrans!.GetComponent<Renderer>();
            var manager = CollectableManager.Instance;
            managerTrans = manager ? manager!.transform : null;
        }
        Register();
        if (pulse)
        {
            pulseTrans = pulse!.transform;
            pulseStart = pulseTrans.LocalPosition;
            // The ring is switched off in the template, so it never wakes by itself: set it up with
            // the copy while the pool fills, not at the first pickup.
            if (!pulse.thisObj) pulse.Init();
        }
        originalDetectionType = detectionType;
        SetDetectionType(detectionType);
        isCoin = collectableType == CollectableType.coin;
        explodeStep = ExplodeUpdate;
    }

    // Pooled copies outlive a return to the title, while the registry is cleared with the scene:
    // a copy that has not registered since the last clear registers again, or the magnet and the
    // whirlwinds would never see it.
    void Register()
    {
        registeredGeneration = CollectableManager.registryGeneration;
        if (attractedToMagnet) CollectableManager.AddMagnetisedCollectable(gameObject);
        CollectableManager.AddCollectable(gameObject);
    }

    bool FindRider() => RiderLookup.Refresh(ref player, ref playerTrans);

    protected override void OnEnable()
    {
        if (registeredGeneration != CollectableManager.registryGeneration) Register();
        isCollected = false;
        magnetised = false;
        ignoreCollection = false;
        if (originalDetectionType == DetectionType.Collider && detectionType != DetectionType.Collider)
            SetDetectionType(DetectionType.Collider);
        if (thisCollider && !thisCollider!.enabled) thisCollider.enabled = true;
        if (pulseTrans) pulseTrans!.LocalPosition = pulseStart;
        if (initialOnEnable)
        {
            // The pool's warm-up enable is set-up, not a spawn.
            initialOnEnable = false;
            return;
        }
        var analytics = AnalyticsManager.Instance;
        if (analytics && AnalyticKind(collectableType, out var kind))
            analytics!.PostEvent(kind, AnalyticsManager.CollectableInfo.Type.Spawn);
    }

    protected override void OnDisable()
    {
        Tween.Cancel(this);
        if (particlesBurst && particlesBurst!.isPlaying)
        {
            particlesBurst.Stop();
            particlesBurst.Clear();
        }
        for (int i = 0; i < disableOnCollect.Length; i++)
            if (disableOnCollect[i]) disableOnCollect[i].SetActive(true);
        transform.LocalScale = Vector3.One;
        inVortex = false;
    }

    static bool AnalyticKind(CollectableType type, out AnalyticsManager.CollectableAnalytic kind)
    {
        switch (type)
        {
            case CollectableType.coin: kind = AnalyticsManager.CollectableAnalytic.Coin; return true;
            case CollectableType.coinMagnet: kind = AnalyticsManager.CollectableAnalytic.CoinMagnet; return true;
            case CollectableType.invincibility: kind = AnalyticsManager.CollectableAnalytic.Invincibility; return true;
            case CollectableType.superCoin: kind = AnalyticsManager.CollectableAnalytic.SuperCoin; return true;
            case CollectableType.crateDrop: kind = AnalyticsManager.CollectableAnalytic.CrateDrop; return true;
            default: kind = default; return false;
        }
    }

    protected override void Update()
    {
        var pos = thisTrans!.Position;

        // 1. A following bird of paradise sends nearby coins to the rider.
        if (isCoin && !isCollected && !magnetised)
        {
            if (!birdManager) birdManager = BirdPerchManager.Instance;
            if (birdManager)
            {
                var birds = birdManager!.birdsOfParadise;
                var half = BirdOfParadise.collectableRadius;
                for (int i = 0; i < birds.Count; i++)
                {
                    var bird = birds[i];
                    if (!bird || bird.currentState != BirdOfParadise.State.Follow) continue;
                    if (!DistanceUtility.InSquareRadius(half, new Vector2(pos.X, pos.Y), new Vector2(bird.currentPosition.X, bird.currentPosition.Y))) continue;
                    var particles = ParticleManager.Instance;
                    if (particles) particles!.PlayCoins(pos);
                    MagnetStart();
                }
            }
        }

        // 2. Every coin spins in step with the manager.
        if (rotateTrans && rotateRenderer && managerTrans && rotateRenderer!.isVisible)
            rotateTrans!.LocalRotation = managerTrans!.LocalRotation;

        bool riderKnown = FindRider();

        // 3. Magnet flight.
        if (magnetised && riderKnown)
        {
            if (mMagnetScale < magnetSpeedMax) mMagnetScale += Time.DeltaTime * magnetAcceleration;
            pos = Mathx.MoveTowards(pos, playerTrans!.Position, mMagnetScale * mMagnetSpeed * TimeManager.smoothDeltaTime);
            thisTrans.Position = pos;
        }

        // 4. Distance pickup.
        if (detectionType == DetectionType.Distance && !isCollected && !ignoreCollection && riderKnown
            && (collectWhenSitting || player!.speedScale > 0f) && StatePermitted())
        {
            var rider = playerTrans!.Position;
            if (DistanceUtility.InCircleRadius(detectionRadius, new Vector2(pos.X, pos.Y), new Vector2(rider.X, rider.Y))) Collect();
        }
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (other == null || isCollected || !other.CompareTag("Player")) return;
        if (!FindRider()) return;
        if ((collectWhenSitting || player!.speedScale > 0f) && StatePermitted()) Collect();
    }

    bool StatePermitted()
    {
        var state = GameStateManager.currentGameState;
        for (int i = 0; i < permittedGameStates.Length; i++)
            if (permittedGameStates[i] == state) return true;
        return false;
    }

    /// <summary>Starts magnet flight towards the rider at a randomised speed.</summary>
    public void Magnetise() => MagnetStart();

    void MagnetStart()
    {
        magnetised = true;
        mMagnetScale = 0f;
        mMagnetSpeed = magnetSpeed + Rng.Range(1f - magnetSpeedRandomiser, 1f + magnetSpeedRandomiser);
    }

    /// <summary>Sets the detection; switching to distance detection switches an enabled collider off.</summary>
    public void ChangeDetectionType(DetectionType type)
    {
        detectionType = type;
        if (type == DetectionType.Distance && thisCollider && thisCollider!.enabled) thisCollider.enabled = false;
    }

    /// <summary>Sets the detection; the collider is on exactly for collider detection.</summary>
    public void SetDetectionType(DetectionType type)
    {
        detectionType = type;
        if (thisCollider) thisCollider!.enabled = type == DetectionType.Collider;
    }

    /// <summary>Sets the collider's enabled flag (designer callbacks).</summary>
    public void EnableCollider(bool enable)
    {
        if (thisCollider) thisCollider!.enabled = enable;
    }

    /// <summary>The pickup: effects, sounds, power-up, callbacks, statistics and the kind's own reward.</summary>
    public void Collect()
    {
        magnetised = false;
        isCollected = true;
        if (thisCollider && thisCollider!.enabled) thisCollider.enabled = false;

        if (particlesBurst) particlesBurst!.Play();
        if (pulse) pulse!.Play();
        for (int i = 0; i < disableOnCollect.Length; i++)
            if (disableOnCollect[i]) disableOnCollect[i].SetActive(false);

        var audio = PlatformServices.Audio;
        for (int i = 0; i < collectSounds.Length; i++)
        {
            DebugManager.AudioLog("[Collectable] Post event: ", collectSounds[i]);
            audio.PostEvent(collectSounds[i], gameObject);
        }

        if (!string.IsNullOrEmpty(powerupName))
        {
            var manager = CollectableManager.Instance;
            if (manager) manager!.BeginPowerUp(powerupName);
        }

        onCollect.Invoke();
        ItemRewards.AddStat(incrementStat);

        var analytics = AnalyticsManager.Instance;
        switch (collectableType)
        {
            case CollectableType.coin:
                var stats = StatsManager.Instance;
                if (stats)
                {
                    // Every coin counts twice.
                    stats!.currentRun.coinsCollected += 2;
                    stats.statsProfile.coins += 2;
                }
                var glow = CollectableManager.Instance;
                if (glow) glow!.coinDoublerGlowTimer = glow.coinDoublerGlowDuration;
                var particles = ParticleManager.Instance;
                if (particles) particles!.PlayCoins(thisTrans!.Position);
                if (inVortex) ItemRewards.AddStat(vortexStat);
                break;
            case CollectableType.superCoin:
                if (explodePrefab) SpawnExplosion(explodePrefab, explodeCount, thisTrans!.Position, explodeTime, explodeForce);
                break;
        }
        if (analytics && AnalyticKind(collectableType, out var kind))
            analytics!.PostEvent(kind, AnalyticsManager.CollectableInfo.Type.Pickup);
    }

    /// <summary>
    /// Throws <paramref name="count"/> pieces out of <paramref name="origin"/> evenly round the circle;
    /// each flies out for <paramref name="time"/> seconds at <paramref name="force"/> while it is drawn back to the rider.
    /// </summary>
    public static void SpawnExplosion(GameObject? prefab, int count, Vector3 origin, float time, float force)
    {
        if (count < 1 || !prefab) return;
        int start = -(count / 2) * 360;
        for (int i = 0; i < count; i++)
        {
            var piece = PoolManager.SpawnPrefab(prefab, origin, Quaternion.Identity, Vector3.One, true, true, null);
            if (!piece) continue;
            var collectable = piece!.GetComponent<Collectable>();
            if (!collectable)
            {
                Log.Warning("[Collectable] No collectable script found for exploded prefab: " + prefab!.name, piece);
                continue;
            }
            collectable!.Explode(BurstAngle(start, i, count), time);
            collectable.useExplodeForce = force;
        }
    }

    /// <summary>The angle of piece <paramref name="i"/> of <paramref name="count"/>, whole degrees as integer division gives them.</summary>
    public static int BurstAngle(int start, int i, int count) => (start + i * 360) / count;

    /// <summary>Throws this piece along <paramref name="angleDirection"/> degrees from straight up; it starts magnet flight at once.</summary>
    public void Explode(float angleDirection, float time)
    {
        ignoreCollection = true;
        explodeDirection = Vector3.Transform(Vector3.UnitY, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angleDirection * MathF.PI / 180f));
        if (thisCollider) thisCollider!.enabled = false;
        explodeStep ??= ExplodeUpdate;
        // Scaled time: a burst stands still while the game is paused.
        Tween.Value(this, 1f, 0f, time, explodeStep).SetClock(TweenClock.Scaled);
        MagnetStart();
    }

    void ExplodeUpdate(float v)
    {
        thisTrans!.Position += explodeDirection * useExplodeForce * Time.DeltaTime * v;
        if (v > 0.8f) return;
        if (detectionType == DetectionType.Distance) ignoreCollection = false;
        else if (detectionType == DetectionType.Collider && thisCollider && !thisCollider!.enabled) thisCollider.enabled = true;
    }
}
