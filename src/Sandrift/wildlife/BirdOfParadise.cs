using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Animation;
using Sandrift.Engine.Rendering;
using MinMaxFloat = Sandrift.Core.MinMaxFloat;
using Sandrift.Progress;
using Sandrift.Rider;
using Sandrift.Services;
using Sandrift.Terrain;

namespace Sandrift.Wildlife;

/// <summary>
/// A long-tailed bird perched beside the course. The rider coming near wakes it with a flourish;
/// it then flies along with the rider for a while, sending coins within reach to the rider and
/// kicking up sand when low, and finally drifts off ahead and upwards and vanishes. Each bird is
/// varied when spawned: a kind fixes its ranges, a palette its colours.
/// </summary>
public class BirdOfParadise : VideoCaptureCachable
{
    public enum State { None, Perch, Wake, Follow, Escape }
    public enum TriggerDetectionType { xPoint, radial }

    public BirdType? birdType;
    public BirdPalette? currentPalette;
    public BirdType?[] birdTypes = Array.Empty<BirdType?>();
    public State currentState = State.Perch;
    /// <summary>Added to every perch position.</summary>
    public Vector3 perchOffset = new(0f, -0.15f, 0f);
    [NonSerialized] public float currentWakeDuration;
    /// <summary>Counted at every wake.</summary>
    public StatValue spookStat = new();
    [NonSerialized] public float currentFollowDuration, totalFollowDuration;
    [NonSerialized] public float currentCrashEscapeDuration, totalCrashEscapeDuration;
    [NonSerialized] public float wanderTimeOffset;
    [NonSerialized] public float verticalWander, horizontalWander;
    [NonSerialized] public float currentEscapeDuration, totalEscapeDuration;
    /// <summary>Added to every target.</summary>
    public Vector3 zOffset = new(0f, 0f, -1f);
    [NonSerialized] public Vector3 targetOffset;
    /// <summary>Aim at the rider's position plus <see cref="targetPositionOverride"/> instead.</summary>
    public bool overridePosition;
    public Vector3 targetPositionOverride;
    /// <summary>The wander clock: seconds in every frame out of <see cref="State.None"/>.</summary>
    [NonSerialized] public float time;
    [NonSerialized] public TerrainInfo terrainBelow;
    [NonSerialized] public float turnMultiplier = 1f;
    [NonSerialized] public float smoothFollowSpeed, currentFollowSpeed;
    /// <summary>Height above the ground at which the target height fully follows the target offset.</summary>
    public float terrainHeightToMatchPlayerY = 5f;
    public Transform? sandParticleTrans;
    public ParticleSystem? sandParticleSystem;
    public TrailRenderer? windTrail;
    [NonSerialized] public float windTrailWidth;
    public AnimalTail? tail;
    /// <summary>Tail length at scale 1 while perched.</summary>
    public float startingTailLength = 2f;
    public Animator? animator;
    [NonSerialized] public float smoothVerticalChange;
    public TriggerDetectionType triggerDetectionType;
    public Transform? birdRig, wingLeft, wingRight;
    public ColorVertexFromGreyscale? colorise;
    [NonSerialized] public float tailLength, totalScale = 1f;
    [NonSerialized] public Vector3 wingScale = Vector3.One;
    /// <summary>The bird's world position, refreshed every frame.</summary>
    [NonSerialized] public Vector3 currentPosition;
    [NonSerialized] public Vector3 previousPosition, deltaPosition;
    [NonSerialized] public ParadisePointOfInterest? point;
    [NonSerialized] public int frameCounter;
    /// <summary>Frames between terrain queries for this bird: one more for every bird made, so the queries spread over frames.</summary>
    [NonSerialized] public int frameUpdate;
    public static int frameUpdateGlobal = 1;

    // The stagger counts birds made in the world; a cleared world counts from the first again, or a
    // seeded run's birds would query the terrain on other frames than in a fresh process.
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void ForgetStaggerWithTheWorld() => Sandrift.Engine.Engine.WorldReset += () => frameUpdateGlobal = 1;
#pragma warning restore CA2255

    /// <summary>Half the side of the square around a coin within which a following bird sends the coin to the rider.</summary>
    public static float collectableRadius = 1f;
    /// <summary>The roost point: it sways with a rail.</summary>
    public Transform? roostTarget;
    [NonSerialized] public Vector3 previousRoostPosition;
    public GrindRailObject? railObject;
    public float railPerchChance = 0.7f;
    /// <summary>Head and body parts follow their targets, or return to rest.</summary>
    public RotateTowardsParent? rotateTowardsParent;
    [NonSerialized] public Collectable? collectable;
    [NonSerialized] public Player? player;
    [NonSerialized] public Transform? playerTrans, thisTrans;
    [NonSerialized] public BirdPerch? perch;
    /// <summary>The first enable, at pool creation, has happened.</summary>
    [NonSerialized] public bool pooled;
    public bool randomiseOnEnable = true;
    public bool findPerchPointOnEnable = true;

    static readonly int SpeedHash = Animator.NameToHash("Speed");
    static readonly int VerticalChangeHash = Animator.NameToHash("VerticalChange");

    protected override void Awake()
    {
        thisTrans = transform;
        frameUpdate = frameUpdateGlobal++;
        var perches = BirdPerchManager.Instance;
        if (perches) perches!.AddBirdOfParadise(this);
        // Looked up as the pool fills, not when the bird is first lent out in play.
        gameObject.PrepareMessage(nameof(FindPerchPoint));
        ReserveTimers();
    }

    protected override void OnEnable()
    {
        // The pool makes every bird switched on once; it is set up when it is lent out.
        if (!pooled)
        {
            pooled = true;
            return;
        }
        player = Player.Instance;
        playerTrans = player ? player!.transform : null;
        thisTrans = transform;
        collectable = GetComponent<Collectable>();
        if (randomiseOnEnable)
        {
            SelectBird();
            SetupBird();
        }
        if (rotateTowardsParent) rotateTowardsParent!.SetOrigin(true);
        if (tail) tail!.length = startingTailLength * totalScale;
        AttachToRail(true);
        if (findPerchPointOnEnable) Invoke(nameof(FindPerchPoint), 0.2f);
        currentState = State.None;
        ChangeState(State.Perch);
    }

    protected override void OnDisable()
    {
        // Retired while awake (by the pool or a reload): its escape never ends, so it stops counting here.
        if (currentState is State.Wake or State.Follow or State.Escape)
        {
            BirdPerchManager.birdOfParadiseCount--;
            currentState = State.None;
        }
        if (perch) perch!.currentBird = null;
        perch = null;
        CancelInvoke();
        AttachToRail(false);
    }

    public void SelectBird()
    {
        if (birdTypes.Length == 0) return;
        birdType = birdTypes[Math.Min(birdTypes.Length - 1, (int)(Rng.Value * birdTypes.Length))];
    }

    /// <summary>Varies this bird from its kind: size, wings, tail, palette and timings.</summary>
    public void SetupBird()
    {
        var type = birdType;
        if (type == null)
        {
            Log.Warning($"[BirdOfParadise] {gameObject.name}: no bird type; left as it is");
            return;
        }
        targetOffset = type.targetOffset.random;
        horizontalWander = type.horizontalTargetWander.random;
        verticalWander = type.verticalTargetWander.random;
        wanderTimeOffset = Rng.Value;
        wingScale = type.thisWingScale;
        if (wingLeft) wingLeft!.LocalScale = wingScale;
        if (wingRight) wingRight!.LocalScale = new Vector3(wingScale.X, wingScale.Y, -wingScale.Z);
        totalScale = type.totalScale.random;
        if (birdRig) birdRig!.LocalScale = new Vector3(totalScale, totalScale, totalScale);
        if (tail) tail!.SetTailThickness(totalScale);
        tailLength = type.tailLength.random * totalScale;
        windTrailWidth = totalScale * type.windTrailOriginalWidth;
        if (windTrail)
        {
            windTrail!.widthMultiplier = windTrailWidth;
            windTrail.time = 0.3f * totalScale;
        }
        if (type.palettes.Length > 0) currentPalette = type.palettes[Math.Min(type.palettes.Length - 1, (int)(Rng.Value * type.palettes.Length))];
        if (currentPalette != null)
        {
            if (colorise) colorise!.Colorise(currentPalette);
            if (tail) tail!.ColorTailVertices(currentPalette.tailColor);
        }
        totalFollowDuration = type.followDuration.random;
        totalEscapeDuration = type.escapeDuration.random;
        totalCrashEscapeDuration = Rng.Range(0f, 2f);
        if (rotateTowardsParent) rotateTowardsParent!.SetOrigin(true);
        currentWakeDuration = currentFollowDuration = currentEscapeDuration = 0f;
        currentFollowSpeed = smoothFollowSpeed = smoothVerticalChange = 0f;
        if (collectable) collectable!.detectionRadius = type.triggerDistance;
        Invoke(nameof(FindPerchPoint), 0.2f);
    }

    /// <summary>Takes a perch point at the bird, else stands on the ground or a rail below; with nothing below it stays where it is.</summary>
    public void FindPerchPoint()
    {
        var manager = BirdPerchManager.Instance;
        var found = manager ? manager!.FindNearbyPerch(transform.Position, gameObject) : null;
        if (found)
        {
            perch = found;
            transform.Position = found!.position + Vector3.UnitY * (0.5f * totalScale) + perchOffset;
        }
        else
        {
            var hit = TerrainManager.GetTerrainBelowRay(transform.Position, Rng.Value < railPerchChance, 50f);
            if (hit.found)
            {
                var p = hit.position + hit.normal * (0.5f * totalScale);
                transform.Position = new Vector3(p.X, p.Y, transform.Position.Z) + perchOffset;
                if (hit.isRail && railObject)
                {
                    var owner = hit.surface!.grindRail!.parentGrindPoint;
                    if (owner) owner!.AddRailObject(railObject!, false);
                }
            }
        }
        if (roostTarget)
        {
            roostTarget!.Position = transform.Position;
            previousRoostPosition = roostTarget.LocalPosition;
        }
        ChangeState(State.Perch);
    }

    /// <summary>The nearest free point of interest within reach becomes the bird's target.</summary>
    public void FindPointOfInterest()
    {
        var m = ParadisePointOfInterestManager.Instance;
        point = m ? m!.FindNearbyPoint(transform.Position, gameObject) : null;
    }

    public void ChangeState(State nextState)
    {
        if (nextState == currentState) return;
        if (currentState == State.Escape) BirdPerchManager.birdOfParadiseCount--;
        if (currentState == State.Perch && rotateTowardsParent) rotateTowardsParent!.SetOrigin(false);
        switch (nextState)
        {
            case State.Wake:
                BirdPerchManager.birdOfParadiseCount++;
                if (sandParticleSystem) sandParticleSystem!.Play();
                AttachToRail(false);
                HapticPlugin.Play(HapticPlugin.Type.ImpactLight);
                spookStat.Add(1);
                break;
            case State.Perch:
                if (rotateTowardsParent) rotateTowardsParent!.SetOrigin(true);
                transform.Rotation = Quat.Euler(0f, 90f, 0f);
                if (sandParticleSystem) sandParticleSystem!.Stop();
                AttachToRail(true);
                break;
        }
        currentState = nextState;
    }

    protected override void LateUpdate()
    {
        if (currentState == State.None) return;
        float dt = Time.DeltaTime;
        float smoothDt = TimeManager.smoothDeltaTime;
        var pos = transform.Position;
        if (++frameCounter >= frameUpdate)
        {
            frameCounter = 0;
            terrainBelow = TerrainManager.GetTerrainBelow(pos);
        }
        time += dt;
        previousPosition = currentPosition;
        currentPosition = pos;
        deltaPosition = currentPosition - previousPosition;
        var type = birdType;
        switch (currentState)
        {
            case State.Perch:
                // The roost marks where the bird stands (offsets included), so a swaying roost carries it one for one.
                if (roostTarget && roostTarget!.LocalPosition != previousRoostPosition) transform.Position = roostTarget.Position;
                if (type != null && Woken(type))
                {
                    ChangeState(State.Wake);
                    break;
                }
                if (roostTarget) previousRoostPosition = roostTarget!.LocalPosition;
                Animate();
                UpdateParticles();
                break;
            case State.Wake:
            {
                if (type == null) break;
                currentWakeDuration += dt;
                float t = Mathx.Clamp01(type.wakeDuration > 0f ? currentWakeDuration / type.wakeDuration : 1f);
                smoothFollowSpeed = GetSmoothFollowSpeed(true, t);
                TurnTowardsTarget(dt * type.turnSpeed * turnMultiplier);
                if (tail) tail!.length = Mathx.Lerp(startingTailLength * totalScale, tailLength, t);
                if (currentWakeDuration < type.wakeDuration)
                {
                    transform.Position += new Vector3(type.wakeCurveHorizontal.Evaluate(t), type.wakeCurveVertical.Evaluate(t), 0f) * (smoothFollowSpeed * smoothDt);
                    Animate();
                    UpdateParticles();
                }
                else
                {
                    transform.Position += transform.Forward * (smoothFollowSpeed * smoothDt);
                    ChangeState(State.Follow);
                }
                break;
            }
            case State.Follow:
                if (type == null) break;
                if (currentFollowDuration < totalFollowDuration)
                {
                    currentFollowDuration += dt;
                    if (player && player!.currentPlayerState is Player.PlayerState.falling or Player.PlayerState.sitting)
                    {
                        currentCrashEscapeDuration += dt;
                        if (currentCrashEscapeDuration >= totalCrashEscapeDuration)
                        {
                            ChangeState(State.Escape);
                            break;
                        }
                    }
                    if (tail) tail!.length = tailLength;
                    Steer(type, smoothDt);
                }
                else ChangeState(State.Escape);
                break;
            case State.Escape:
                if (type == null) break;
                if (currentEscapeDuration < totalEscapeDuration)
                {
                    currentEscapeDuration += dt;
                    Steer(type, smoothDt);
                }
                else
                {
                    // Deactivating first: the disable hook ends the count, so the change below counts nothing twice.
                    gameObject.SetActive(false);
                    ChangeState(State.None);
                }
                break;
        }
    }

    // xPoint tests the circle around the bird, radial whether the rider has come within reach along x.
    bool Woken(BirdType type)
    {
        if (!playerTrans) return false;
        var r = playerTrans!.Position;
        var b = transform.Position;
        if (triggerDetectionType == TriggerDetectionType.xPoint)
            return Vector2.DistanceSquared(new Vector2(r.X, r.Y), new Vector2(b.X, b.Y)) < type.triggerDistance * type.triggerDistance;
        return r.X > b.X - type.triggerDistance;
    }

    void Steer(BirdType type, float smoothDt)
    {
        TurnTowardsTarget(smoothDt * type.turnSpeed * turnMultiplier);
        smoothFollowSpeed = GetSmoothFollowSpeed(false, 0f);
        transform.Position += transform.Forward * (smoothFollowSpeed * smoothDt);
        Animate();
        UpdateParticles();
    }

    void TurnTowardsTarget(float factor)
    {
        var to = targetPosition - transform.Position;
        if (to.LengthSquared() < 1e-8f) return;
        transform.Rotation = Quat.Slerp(transform.Rotation, Quat.LookRotation(to), factor);
    }

    static float Towards(float value, float target, float f) => Mathx.Lerp(value, target, Mathx.Clamp01(f));

    /// <summary>Where the bird flies: a point of interest, the rider's smoothed position with this bird's offset and wander, pulled up near the ground.</summary>
    public Vector3 targetPosition
    {
        get
        {
            if (point) return point!.transform.Position + zOffset;
            var type = birdType;
            float dt = Time.DeltaTime;
            var riderPos = playerTrans ? playerTrans!.Position : Player.currentPosition;
            if (overridePosition)
            {
                if (type != null) turnMultiplier = Towards(turnMultiplier, type.turnMultiplierNormal, 10f * dt);
                return riderPos + targetPositionOverride + zOffset;
            }
            var smooth = player && player!.smoothBufferTransform ? player.smoothBufferTransform!.Position : riderPos;
            var p = smooth + targetOffset + zOffset;
            float y = p.Y;
            if (type == null) return p;
            bool proximity = false;
            if (GameStateManager.currentGameState == GameState.Gameplay && terrainBelow.found)
            {
                float height = terrainBelow.height;
                y = Mathx.Lerp(p.Y, smooth.Y, MathF.Min(terrainHeightToMatchPlayerY > 0f ? height / terrainHeightToMatchPlayerY : 0.9f, 0.9f));
                if (type.steerProximityHeight > 0f && height < type.steerProximityHeight)
                {
                    proximity = true;
                    float a = 1f - height / type.steerProximityHeight;
                    if (height < type.steerProximityHeight * 0.25f && currentState == State.Follow)
                    {
                        turnMultiplier = Towards(turnMultiplier, 10f, 3f * a);
                        y += 10f * a;
                    }
                    else
                    {
                        turnMultiplier = Towards(turnMultiplier, type.turnMultiplierProximity, a);
                        y += 5f * a;
                    }
                }
            }
            if (!proximity) turnMultiplier = Towards(turnMultiplier, type.turnMultiplierNormal, 10f * dt);
            float w = MathF.Sin((time + wanderTimeOffset) * 0.25f);
            var result = new Vector3(p.X + w * horizontalWander, y + w * verticalWander, p.Z);
            if (currentState == State.Escape && totalEscapeDuration > 0f)
                result += new Vector3(0.5f, 0.35f, 0.15f) * (type.speed.max * currentEscapeDuration / totalEscapeDuration);
            return result;
        }
    }

    /// <summary>The speed for the distance to the target, from the kind's range by its curve.</summary>
    public float GetSmoothFollowSpeed(bool useLerp, float lerp)
    {
        var type = birdType;
        if (type == null) return 0f;
        float d = Vector3.Distance(transform.Position, targetPosition);
        float span = type.speed.max - type.speed.min;
        float s = Mathx.Clamp01(span > 0f ? d / span : 1f);
        currentFollowSpeed = type.speed.Lerp(type.speedCurveFromDistance.Evaluate((useLerp ? lerp : 1f) * s));
        return currentFollowSpeed;
    }

    public void Animate()
    {
        var type = birdType;
        if (!animator || type == null) return;
        animator!.SetFloat(SpeedHash, smoothFollowSpeed);
        smoothVerticalChange = Towards(smoothVerticalChange, deltaPosition.Y, 10f * Time.DeltaTime);
        animator.SetFloat(VerticalChangeHash, 2f * type.flapCurve.Evaluate(Mathx.Clamp01((smoothVerticalChange + 1f) * 0.5f)));
        animator.speed = type.animationSpeed.Lerp(type.speed.max > 0f ? smoothFollowSpeed / type.speed.max : 0f);
    }

    public void UpdateParticles()
    {
        var type = birdType;
        if (type == null) return;
        if (windTrail) windTrail!.widthMultiplier = Mathx.Clamp01((deltaPosition.Y + 1f) * 0.5f) * windTrailWidth;
        if (!sandParticleSystem) return;
        float height = terrainBelow.height;
        bool low = currentState >= State.Wake && terrainBelow.found && !terrainBelow.keypoint.isChasm && height < type.sandProximityHeight;
        if (!low)
        {
            sandParticleSystem!.SetEmissionRate(0f, type.emissionRateType);
            return;
        }
        // Under the bird, just above the sand.
        if (sandParticleTrans) sandParticleTrans!.Position = new Vector3(transform.Position.X, terrainBelow.y + 0.1f, 0f);
        sandParticleSystem!.SetEmissionRate(type.emissionRate * type.emissionRateScale, type.emissionRateType);
        float speedShare = smoothFollowSpeed > 0f ? Mathx.Clamp01((type.speed.max - type.speed.min) / smoothFollowSpeed) : 1f;
        float h = type.sandProximityHeight > 0f ? (type.sandProximityHeight - height) / type.sandProximityHeight * speedShare : 0f;
        var main = sandParticleSystem!.main;
        main.startSizeMultiplier = type.startSize.Lerp(h);
        main.startLifetimeMultiplier = type.startLifetime.Lerp(h);
        main.startSpeedMultiplier = type.startSpeed.Lerp(h);
        main.gravityModifier = type.gravityModifier.Lerp(h);
    }

    // The rail object carries the roost along the rail's sag while attached; the bird flies off free of it.
    void AttachToRail(bool attach)
    {
        if (railObject) railObject!.Attach(attach);
    }
}
