using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Rendering;
using MinMaxFloat = Sandrift.Core.MinMaxFloat;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.Terrain;

namespace Sandrift.Rider;

/// <summary>
/// The rider's hub: its state, the active movement, what it rides on and its relation to water.
/// Each frame it probes the world around the rider; after all updates it samples the motion; each
/// physics step it samples the board angle and the vertical acceleration. Most of the game reads
/// its fields directly; the static events are the only notifications it gives.
/// </summary>
[ExecutionOrder(UpdateOrder)]
public partial class Player : Singleton<Player>
{
    /// <summary>After the input manager, before the board movement: the probes read last frame's surfaces.</summary>
    public const int UpdateOrder = -50;

    /// <summary>The rider's states; the names are also the values of the sound state "gameplay_player_state".</summary>
    public enum PlayerState
    {
        sitting = 0, boarding = 1, grinding = 2, jumping = 3, flipping = 4, freefalling = 5,
        falling = 6, wingsuit = 7, resetting = 8, wallriding = 9, floating = 10,
    }

    public enum Movement { Snowboarding = 0, Wingsuiting = 1 }

    public delegate void LandingCheckEvent(bool success);
    public delegate void IntroLandingEvent();
    public delegate void SurfaceEvent();
    public delegate void JumpEvent(SurfaceMaterial jumpSurface);
    public delegate void LandingEvent();
    public delegate void BoostEvent(int levelAdded);
    public delegate void WallrideEvent(WallrideSurface? wallrideSurface, bool toggle, float zDepth);
    public delegate void WallrideRelease(Vector3 pos);

    /// <summary>A landing was judged: true for a clean landing on terrain, false for a bad one or a landing from a fall.</summary>
    public static event LandingCheckEvent? landingCheckEvent;
    /// <summary>The first entry into boarding after the intro dive.</summary>
    public static event IntroLandingEvent? introLandingEvent;
    /// <summary>The surface material changed.</summary>
    public static event SurfaceEvent? surfaceEvent;
    /// <summary>A jump took effect (not the intro's).</summary>
    public static event JumpEvent? jumpEvent;
    /// <summary>The end of every landing.</summary>
    public static event LandingEvent? landingEvent;
    /// <summary>Boost levels were gained.</summary>
    public static event BoostEvent? boostEvent;
    public static event WallrideEvent? wallrideEvent;
    public static event WallrideRelease? wallrideRelease;

    internal static void RaiseLandingCheck(bool success) => landingCheckEvent?.Invoke(success);
    internal static void RaiseIntroLanding() => introLandingEvent?.Invoke();
    internal static void RaiseJump(SurfaceMaterial surface) => jumpEvent?.Invoke(surface);
    internal static void RaiseLanding() => landingEvent?.Invoke();
    internal static void RaiseBoost(int levels) => boostEvent?.Invoke(levels);
    internal static void RaiseWallride(WallrideSurface? surface, bool toggle, float zDepth) => wallrideEvent?.Invoke(surface, toggle, zDepth);
    internal static void RaiseWallrideRelease(Vector3 pos) => wallrideRelease?.Invoke(pos);

    /// <summary>Drops every listener of the rider's events (a fresh world in tests).</summary>
    public static void ClearEvents()
    {
        landingCheckEvent = null; introLandingEvent = null; surfaceEvent = null; jumpEvent = null;
        landingEvent = null; boostEvent = null; wallrideEvent = null; wallrideRelease = null;
    }

    // ---- state ----
    public Movement currentMovement = Movement.Snowboarding;
    public PlayerState currentPlayerState = PlayerState.sitting;
    public SurfaceMaterial currentMaterial = SurfaceMaterial.Air;
    public WaterState currentWaterState = WaterState.NotSet;
    /// <summary>The invincibility power-up runs.</summary>
    public bool invincible;
    public MovementSnowboard? snowboard;
    public MovementWingsuit? wingsuit;

    // ---- wingsuit charge ----
    public bool sandboardOnByDefault;
    /// <summary>The scarf length (0..1) that charges the wingsuit.</summary>
    public float wingsuitActivationLength = 0.8f;
    public MinMaxFloat wingsuitDeactivationLengthRange = new(0.5f, 0.05f);
    public float wingsuitWarningBuffer = 0.1f;
    public Color wingsuitGlowColor = Color.White;
    public Color chasmRescueColor = Color.White;
    public float wingsuitWarningFlashScale = 1f;
    public float wingsuitWarningFlashSpeed = 0.5f;
    public float wingsuitWarningFlashTimer = 1f;
    public bool throwBoardOnWingsuit = true;
    /// <summary>The rider may open the wingsuit in this run.</summary>
    public bool wingsuitAvailable;
    public bool wingsuitCharged;
    public bool wingsuitTrickLock;
    public bool wingsuitSessionActive;
    [NonSerialized] public PlayerColor.ColorRequest? wingsuitColorRequest;
    [NonSerialized] public PlayerColor.ColorRequest? chasmRescueColorRequest;

    // ---- motion samples ----
    Vector3 velocity;
    /// <summary>The rider's velocity as last sampled (the jump adds to it before the body flies).</summary>
    public Vector3 currentVelocity { get => velocity; set => velocity = value; }
    /// <summary>The rider's speed, metres per second.</summary>
    public float currentMagnitude;
    /// <summary>Speed within the character's speed limits, 0..1.</summary>
    public float speedScale;
    public Vector3 lastKnownVelocity;
    /// <summary>The rider's world position, refreshed every frame.</summary>
    public static Vector3 currentPosition;

    // Shared by every reader of the rider's place; a cleared world has no rider, so it goes back to the
    // origin. Its dead listeners (destroyed without their hooks) hear nothing of the next world.
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void ForgetPositionWithTheWorld() => Sandrift.Engine.Engine.WorldReset += () =>
    {
        currentPosition = default;
        landingCheckEvent = DeadListeners.Without(landingCheckEvent);
        introLandingEvent = DeadListeners.Without(introLandingEvent);
        surfaceEvent = DeadListeners.Without(surfaceEvent);
        jumpEvent = DeadListeners.Without(jumpEvent);
        landingEvent = DeadListeners.Without(landingEvent);
        boostEvent = DeadListeners.Without(boostEvent);
        wallrideEvent = DeadListeners.Without(wallrideEvent);
        wallrideRelease = DeadListeners.Without(wallrideRelease);
    };
#pragma warning restore CA2255
    public Vector3 previousPosition;
    /// <summary>Board angle in degrees, clockwise from +x: nose down 0..90, nose up just under 360.</summary>
    public float playerAngle;

    // ---- vertical acceleration ----
    /// <summary>Ring of vertical-acceleration samples; slot 0 is never written.</summary>
    public float[] accelSamples = new float[7];
    public int accelSampleCount = 6;
    public int accelSampleIndex;
    public float sampledAccelY;
    public float previousVelocityY;
    public float targetAccelY;
    /// <summary>Smoothed vertical acceleration, about −0.5..0.5; the rig crouches by it.</summary>
    public float currentAccelY;
    public float accelLerpSpeed = 8f;

    // ---- sonic boom ----
    public MinMaxFloat sonicBoomAlpha = new(0.5f, 0.8f);
    public Color sonicBoomTint = Color.White;
    public float currentSonicBoomAlpha;
    public bool sonicBoomActive;
    /// <summary>Seconds left of the sonic boom.</summary>
    public float sonicBoomTimer;
    public float shakeScaleRange = 0.15f;
    public float shakeTimeStep = 0.02f;
    public float shakeLerpSpeed = 100f;

    // ---- terrain ----
    /// <summary>The true terrain below, as the movement found it this frame.</summary>
    public TerrainInfo terrainBelow;
    /// <summary>The surface the board rides or will land on: rail or terrain.</summary>
    public TerrainInfo colliderBelow;
    public bool inChasm;
    public bool clearedChasm;
    public bool jumpingOverChasm;
    /// <summary>Height of the board base above the terrain curve, metres.</summary>
    public float heightFromTerrain;

    // ---- water ----
    public float waterSurface;
    public float poolDepth;
    public float waterDepthBelowPlayer;
    public ScoreEvent? poolDiveScoreEvent;
    /// <summary>Depth below the pool surface that counts as a dive, metres.</summary>
    public float poolDiveMinDepth = 3f;
    public bool poolDived;

    // ---- tornado ----
    public GameObject? currentVortex;
    public float windLerpSpeed = 10f;

    // ---- wall probe and silhouette ----
    public RaycastHit2D obscureHitInfo;
    public LayerMask wallrideLayerMask;
    public float silhouetteObscureDepth = 5f;
    public float silhouetteSmoothing = 10f;
    public float silhouetteIntensity;

    // ---- rescue and gear ----
    public bool teleporting;
    public bool helmetAvailable;
    public bool pickaxeAvailable;
    public bool pickaxeThrown;
    public bool hasWallJumpedAndIsAirborne;

    // ---- score events ----
    public ScoreEvent? chasmJumpScoreEvent;
    public ScoreEvent? activateWingsuitScoreEvent;

    // ---- intro dive ----
    public bool useDeterministicWingsuitDive = true;
    public Vector3 introJumpStrength = new(20f, 10f, 0f);
    /// <summary>Seconds of the intro dive before the rider pulls up, and of the pull-up.</summary>
    public float introWingsuitWaitTime = 1.12f;
    public float introWingsuitTouchTime = 0.6f;
    public Vector3 introStartPosition = new(-20f, 35f, 0f);
    public Vector3 introEndPosition = new(0f, 3f, 0f);
    public bool samplingPositions;
    public List<Vector3> positionSamples = new();
    public bool playingWingsuitIntro;

    // ---- object references ----
    /// <summary>The ring pulse effect around the rider.</summary>
    public Sandrift.Rendering.Pulse? pulse;
    /// <summary>The board as thrown gear.</summary>
    public ThrowObject? snowboardObject;
    public Transform? thisTrans;
    /// <summary>Child that carries the rider's rotation and depth offset, and its collider.</summary>
    public Transform? rotateTrans;
    /// <summary>A smoothed follower of the rider, for the camera.</summary>
    public Transform? smoothBufferTransform;
    public Material? windMaterial;
    public Collider2D? thisCollider;
    public Rigidbody2D? thisRigidbody;
    /// <summary>Draw the movement's terrain rays for the developer.</summary>
    public bool debugRays;
    public bool pulseDisabled;

    /// <summary>The rider's world x: its place along the course.</summary>
    public static float currentPosition_x
    {
        get => currentPosition.X;
        set => currentPosition.X = value;
    }

    /// <summary>The current character's stats.</summary>
    public static CharacterStats stats => CharacterManager.CurrentStats;
    public MinMaxFloat speedLimit => stats.speedLimit;
    public MinMaxFloat sonicBoomTime => stats.sonicBoomTime;
    public Vector3 sonicBoomPosition => stats.sonicBoomPosition;
    public Vector3 sonicBoomSize => stats.sonicBoomSize;
    public Vector3 sonicBoomWingsuitPosition => stats.sonicBoomWingsuitPosition;
    public Vector3 sonicBoomWingsuitSize => stats.sonicBoomWingsuitSize;

    /// <summary>The sandboard is owned (or on by default): wall rides are allowed.</summary>
    public bool sandboard
    {
        get
        {
            if (sandboardOnByDefault) return true;
            var s = StatsManager.Instance;
            return s && s!.statsProfile.sandboard > 0;
        }
    }

    /// <summary>
    /// The scarf length (0..1) at which an open wingsuit closes: 0.5 without upgrades, down to 0.05 at
    /// the top upgrade of the workshop.
    /// </summary>
    public float wingsuitDeactivationLength
    {
        get
        {
            var s = StatsManager.Instance;
            if (!s) return wingsuitDeactivationLengthRange.min;
            var profile = s!.statsProfile;
            float level = profile.wingsuitLevel_Max > 0 ? (float)profile.wingsuitLevel / profile.wingsuitLevel_Max : 0f;
            return wingsuitDeactivationLengthRange.Lerp(level);
        }
    }

    /// <summary>The rider's body is kinematic: it sits, boards or grinds.</summary>
    public bool IsKinematic => thisRigidbody != null && thisRigidbody.isKinematic;

    /// <summary>The rotation object, or the root when the rider has none.</summary>
    public Transform RotateTransform => rotateTrans != null ? rotateTrans : transform;

    protected override void Awake()
    {
        base.Awake();
        thisTrans = transform;
        thisRigidbody ??= GetComponent<Rigidbody2D>();
        // The rider turns on its rotation object; a body spun by a contact would turn every probe with it.
        if (thisRigidbody != null) thisRigidbody.freezeRotation = true;
        if (rotateTrans != null) thisCollider ??= rotateTrans.GetComponent<Collider2D>();
        snowboard ??= GetComponent<MovementSnowboard>();
        wingsuit ??= GetComponent<MovementWingsuit>();
        currentPosition = transform.Position;
        previousPosition = currentPosition;
        ScoreManager.riderIsBoarding = IsBoardingForScore;
        // The audio states the ride names: the first water or surface change comes mid-ride.
        EnumText<WaterState>.Prepare();
        EnumText<SurfaceMaterial>.Prepare();
        EnumText<PlayerState>.Prepare();
        Sandrift.Services.RecordRun.riderStateCode = StateCode;
        ReserveMovementSwitch();
    }

    static int StateCode()
    {
        var p = Instance;
        return p != null ? (int)p.currentPlayerState : 0;
    }

    static bool IsBoardingForScore()
    {
        var p = Instance;
        return p != null && p.currentPlayerState == PlayerState.boarding;
    }

    protected override void OnDisable()
    {
        if (windMaterial != null) windMaterial.SetFloat("_PlayerDragStart", -1000f);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    protected override void Update()
    {
        // Others may have moved the rider since the last sample (a teleport, a scene set-up).
        currentPosition = transform.Position;
        if (Time.TimeScale <= 0f) return;
        float dt = Time.DeltaTime;

        var pos2 = new Vector2(currentPosition.X, currentPosition.Y);
        obscureHitInfo = Physics2D.Raycast(pos2, Vector2.Zero, silhouetteObscureDepth, wallrideLayerMask);
        silhouetteIntensity = Mathx.Lerp(silhouetteIntensity, obscureHitInfo ? 1f : 0f, Time.UnscaledDeltaTime * silhouetteSmoothing);
        Shader.SetGlobalFloat("_SilhouetteIntensity", silhouetteIntensity);

        UpdateSonicBoom();

        inChasm = TerrainManager.InChasm(currentPosition.X, 0f);
        var basePos = snowboard != null ? snowboard.boardbasePosition : currentPosition;
        heightFromTerrain = basePos.Y - TerrainManager.GetTerrainHeight(basePos.X);

        if (inChasm) jumpingOverChasm = true;
        else if (jumpingOverChasm && currentPlayerState != PlayerState.resetting)
        {
            clearedChasm = true;
            jumpingOverChasm = false;
            ScoreManager.Instance?.TriggerScoreEvent(chasmJumpScoreEvent, false);
        }

        UpdateWingsuitCharge();

        currentWaterState = DetermineWateState();
        currentMaterial = DetermineSurfaceMaterial();

        if (thisRigidbody != null && !thisRigidbody.isKinematic && currentWaterState == WaterState.BeneathPool && snowboard != null)
            thisRigidbody.velocity += snowboard.waterBuoyancyForce * dt;

        if (currentPlayerState is PlayerState.boarding or PlayerState.grinding or PlayerState.wallriding)
            wingsuitSessionActive = false;

        if (windMaterial != null) windMaterial.SetFloat("_PlayerDragStart", currentPosition.X);
    }

    protected override void LateUpdate()
    {
        SampleMotion();
        playerAngle = BoardAngle();
    }

    protected override void FixedUpdate()
    {
        playerAngle = BoardAngle();
        accelSampleIndex++;
        if (accelSampleIndex < accelSamples.Length) accelSamples[accelSampleIndex] = sampledAccelY;
        if (accelSampleIndex >= accelSampleCount)
        {
            float sum = 0f;
            for (int i = 0; i < accelSamples.Length; i++) sum += accelSamples[i];
            float mean = sum / accelSampleCount;
            targetAccelY = Mathx.Clamp(mean + 1f, -40f, 40f) / 80f;
            accelSampleIndex = 0;
        }
        if (samplingPositions) positionSamples.Add(transform.Position);
    }

    /// <summary>The board angle in the game's convention: 360 minus the rotation object's local z angle.</summary>
    public float BoardAngle()
    {
        float a = 360f - RotateTransform.LocalEulerAngles.Z;
        return a >= 360f ? a - 360f : a;
    }

    void SampleMotion()
    {
        currentPosition = transform.Position;
        Shader.SetGlobalVector("_PlayerPosition", new Vector4(currentPosition.X, currentPosition.Y, 0f, 0f));
        Shader.SetGlobalFloat("_PlayerInvincibility", invincible ? 1f : 0f);
        float dt = Time.DeltaTime;
        if (Time.TimeScale > 0f && dt > 0f && currentPosition != previousPosition)
        {
            var v = IsKinematic || thisRigidbody == null
                ? (currentPosition - previousPosition) / dt
                : new Vector3(thisRigidbody.velocity, 0f);
            float length = v.Length();
            if (float.IsNaN(length))
            {
                v = lastKnownVelocity;
                length = v.Length();
            }
            else
            {
                sampledAccelY = (v.Y - previousVelocityY) / dt;
                previousVelocityY = v.Y;
                lastKnownVelocity = v;
            }
            velocity = v;
            currentMagnitude = length;
            float rate = targetAccelY > currentAccelY ? accelLerpSpeed : accelLerpSpeed * 0.5f;
            currentAccelY = Mathx.Lerp(currentAccelY, targetAccelY, dt * rate);
            Audio.SetParameter("gameplay_player_raw_speed", currentMagnitude, gameObject);
            speedScale = Mathx.Clamp01(speedLimit.Scale(currentMagnitude));
            if (snowboard != null) snowboard.boostScale = speedLimit.Scale(snowboard.boostSpeed);
        }
        previousPosition = currentPosition;
    }

    // ---- input, routed to the active movement ----

    /// <summary>The jump input was pressed this frame.</summary>
    public void TouchDown()
    {
        if (currentMovement == Movement.Wingsuiting) { if (wingsuit != null) wingsuit.TouchDown(); }
        else if (snowboard != null) snowboard.TouchDown();
    }

    /// <summary>The jump input was released this frame.</summary>
    public void TouchUp()
    {
        if (currentMovement == Movement.Wingsuiting) { if (wingsuit != null) wingsuit.TouchUp(); }
        else if (snowboard != null) snowboard.TouchUp();
    }

    /// <summary>The held state of the jump input, every frame without a press or release.</summary>
    public void Touching(bool touching)
    {
        if (currentMovement == Movement.Wingsuiting) { if (wingsuit != null) wingsuit.Touching(touching); }
        else if (snowboard != null) snowboard.Touching(touching);
    }

    /// <summary>Plays the ring pulse around the rider; a shrinking pulse is skipped while pulses are disabled.</summary>
    public void Pulse(float sizeStart, float sizeEnd, float opacityStart, float opacityEnd, float speed)
    {
        if (sizeStart > sizeEnd && pulseDisabled) return;
        if (pulse != null) pulse.ChangeAndPlay(sizeStart, sizeEnd, opacityStart, opacityEnd, speed);
    }

    /// <summary>Throws the board gear, with the rider's velocity × 0.7 added when <paramref name="inherit"/>.</summary>
    public void ThrowBoard(Vector3 strength, float torque, bool inherit, Vector3 startOffset)
    {
        if (inherit) strength += currentVelocity * 0.7f;
        if (snowboardObject != null) snowboardObject.StartThrow(strength, torque, RotateTransform, startOffset);
    }

    /// <summary>Re-arms the rider's consumables: clears helmet and pickaxe whatever the arguments, until the gear has its own work.</summary>
    public virtual void SetUpConsumables(bool enable, bool animate)
    {
        helmetAvailable = false;
        pickaxeAvailable = false;
        DisableConsumableSprites();
    }

    static IAudioEngine Audio => PlatformServices.Audio;
}
