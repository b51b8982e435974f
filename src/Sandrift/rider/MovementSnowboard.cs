using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Physics;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.Terrain;

namespace Sandrift.Rider;

/// <summary>
/// The rider's board movement. On the ground the rider is moved kinematically along the surface
/// the terrain rays find, at a speed of its own that follows hills, momentum and boost; in the air
/// the body flies under gravity while rays look down for the surface to land on. Jumps take effect
/// on the physics step after they are asked for. One file a concern: speed, ground, air, jumps,
/// flips, landings, crashes, boost and the course features.
/// </summary>
[ExecutionOrder(UpdateOrder)]
public partial class MovementSnowboard : ScriptBehaviour
{
    /// <summary>Right after the player's probes, so both keep one order every frame.</summary>
    public const int UpdateOrder = Player.UpdateOrder + 10;

    // ---- speed ----
    /// <summary>Current ground speed along the surface, metres per second.</summary>
    public float playerSpeed;
    public float hillMomentum;
    /// <summary>The landing speed, counted for the one frame after a landing.</summary>
    public float fallMomentum;
    public float boostSpeed;
    /// <summary>Speed floor and ceiling of the current boost level.</summary>
    public MinMaxFloat boost;
    public float boostTimer;
    public float boostLerpSpeed = 10f;
    public float boostIncreaseLerp = 100f;
    public float boostDecreaseLerp = 5f;
    public float iceSpeed = 1.4f;
    /// <summary>Easing rate of a seated rider's speed towards rest: 4 at rest down to 2 at full speed.</summary>
    public MinRangeFloat lerpSpeedSitting = new(true, 4f, -2f);
    public bool previouslyOnWaterStream;
    public int boostLevelsTotal = 12;
    public int currentBoostLevel;
    /// <summary>Boost speed within the speed limits, written by the player's sampling.</summary>
    public float boostScale;

    // ---- surfaces ----
    public TerrainInfo colliderBelow;
    public TerrainInfo terrainBelow;
    /// <summary>The last true terrain found; only meaningful once <see cref="terrainFoundOnce"/>.</summary>
    public TerrainInfo lastKnownTerrainInfo;
    /// <summary>Some true terrain has been found since the movement started.</summary>
    public bool terrainFoundOnce;
    public bool onRamp;
    public ScoreEvent? rampKickerScoreEvent;

    // ---- take-off ----
    /// <summary>Extra nose-down tilt of the surface that lifts the board off, degrees: 15 at rest to 5 at full speed.</summary>
    public MinMaxFloat detatchAngleBoarding = new(15f, 5f);
    /// <summary>Seconds after a landing in which no tilt lifts the board off.</summary>
    public float landingDetatchDelay = 0.08f;
    public float preventLandingDetatch;
    public float preventLandingCollision;
    /// <summary>Seconds after a take-off in which no landing counts.</summary>
    public float collisionDelay = 0.2f;

    // ---- rotation ----
    public float rotateTerrainSpeedBoarding = 20f;
    public float rotateTerrainSpeedInvincible = 15f;
    public float rotateTerrainSpeedWater = 5f;
    public Curve rotateTerrainHeightCurveInvincible = Curve.Linear(0f, 0f, 1f, 1f);

    // ---- jumps ----
    /// <summary>The push that gets a seated rider going: forward and up, metres per second.</summary>
    public Vector3 sittingJumpStrength = new(20f, 5f, 0f);
    public float rampJumpBoost = 5f;
    public bool jumpedOnce;
    public bool doubleJumped;
    /// <summary>Seconds since the last jump from the ground; a double jump needs at most 1.</summary>
    public float doubleJumpTimer;
    /// <summary>A jump was asked for and waits for the physics step.</summary>
    public bool waitingToJump;
    public Vector3 jumpStartPosition;
    /// <summary>Seconds in which jumps are refused and a boarding rider is seated.</summary>
    public float preventJump;
    /// <summary>Seconds a crash keeps the rider seated.</summary>
    public float crashJumpDelay = 1.5f;
    public float wallrideDelay = 0.2f;
    public float preventWallride;
    public float allowWallrideJump;
    /// <summary>The run's first jump, from the intro dive, has not landed yet: no automatic take-offs.</summary>
    public bool introJump = true;
    public bool previouslyAirborne;

    // ---- flips ----
    /// <summary>Seconds after a take-off before holding the input flips.</summary>
    public float flipDelay = 0.1f;
    public float preventFlipping;
    /// <summary>Progress through one backflip: 0 waiting for 180..200, 1 waiting for 160..180, 2 waiting for 70..90.</summary>
    public int flipCheck;
    public int flipCounter;
    /// <summary>A first flip this close above the ground scores the proximity flip, metres.</summary>
    public float proximityFlipHeight = 7f;
    public ScoreEvent? proxBackflipScoreEvent;
    public ScoreEvent? backflipScoreEvent;
    public ScoreEvent? doubleBackflipScoreEvent;
    public ScoreEvent? tripleBackflipScoreEvent;
    public ScoreEvent? quadrupleBackflipScoreEvent;

    // ---- landing ----
    public bool giveBoostOnLand;
    public bool crashedInChasm;
    public int bounceCount;
    /// <summary>The game-over message of the last crash: "crash", "chasmEdge".</summary>
    public string lastCrashMessage = "";

    // ---- references ----
    public Player? player;
    public Transform? rotateTrans;
    public Rigidbody2D? thisRigidbody;
    public Transform? thisTrans;

    /// <summary>The middle of the board's underside.</summary>
    public Vector3 boardbasePosition => Player.currentPosition - RotateTransform.Up * (thisSize.Y * 0.5f);

    /// <summary>The current character's board size.</summary>
    public Vector2 thisSize
    {
        get
        {
            var rig = CharacterManager.CurrentRig;
            return rig != null ? rig.boardSize : DefaultBoardSize;
        }
    }

    static readonly Vector2 DefaultBoardSize = new(2f, 2f);

    public MinMaxFloat detatchAngle => detatchAngleBoarding;
    public float rotateTerrainSpeed => WaterStateNow == WaterState.OnPool ? rotateTerrainSpeedWater : rotateTerrainSpeedBoarding;

    static CharacterStats Stats => CharacterManager.CurrentStats;
    public MinMaxFloat boostTime => Stats.boostTime;
    public float boostOffset => Stats.boostOffset;
    public float lerpSpeedBoarding => Stats.accelerationSpeed;
    public float hillMomentumFactor => Stats.hillMomentumFactor;
    public float jumpStrength => Stats.jumpStrength;
    public bool canDoubleJump => Stats.canDoubleJump;
    public float doubleJumpStrength => Stats.doubleJumpStrength;
    public float backflipSpeed => Stats.backflipSpeed;
    public float unwindSpeed => Stats.unwindSpeed;
    public int landingTargetSize => Stats.landingTargetSize;
    public float defaultAirDrag => Stats.defaultAirDrag;
    public float flippingAirDrag => Stats.flippingAirDrag;

    Transform RotateTransform => rotateTrans != null ? rotateTrans : transform;
    Player.PlayerState State => player != null ? player.currentPlayerState : Player.PlayerState.sitting;
    WaterState WaterStateNow => player != null ? player.currentWaterState : WaterState.NotSet;
    bool IsKinematic => thisRigidbody == null || thisRigidbody.isKinematic;

    protected override void Awake()
    {
        player ??= GetComponent<Player>();
        if (player != null) rotateTrans ??= player.rotateTrans;
        thisRigidbody ??= GetComponent<Rigidbody2D>();
        thisTrans = transform;
        ReserveJump();
    }

    protected override void Start()
    {
        if (player == null) return;
        boostSpeed = player.speedLimit.min;
        boost.min = player.speedLimit.min;
        boost.max = Math.Max(boost.max, boost.min);
    }

    protected override void OnEnable() => currentGrindSurface = null;

    protected override void OnDisable()
    {
        flipCheck = 0;
        flipCounter = 0;
        jumpStartPosition = Vector3.Zero;
    }

    protected override void Update()
    {
        if (player == null || Time.TimeScale <= 0f) return;
        float dt = Time.DeltaTime;

        playerSpeed = GetPlayerSpeed(playerSpeed, dt);
        if (State != Player.PlayerState.resetting) MovePlayer(playerSpeed, dt);

        UpdateGrind();
        if (player.sandboard) UpdateWallride();
        UpdatePlayerDepth();
        UpdateTornadoLift();

        UpdateFlipCheck(player.playerAngle);

        doubleJumpTimer += dt;
        preventLandingDetatch -= dt;
        preventLandingCollision -= dt;
        preventJump -= dt;
        preventFlipping -= dt;
        preventWallride -= dt;
        allowWallrideJump -= dt;

        var game = GameStateManager.currentGameState;
        bool forceSit = game is GameState.GameOver or GameState.LevelUp or GameState.EndOfRun || preventJump > 0f;
        if (forceSit && State is Player.PlayerState.boarding or Player.PlayerState.grinding)
            ChangePlayerState(Player.PlayerState.sitting);

        if (thisRigidbody != null && thisRigidbody.isKinematic && IsAirState(State))
        {
            Log.Warning("[MovementSnowboard] isKinematic when should be jumping!", this);
            player.currentPlayerState = Player.PlayerState.boarding;
            ChangePlayerState(Player.PlayerState.jumping);
        }

        bool airborne = IsAirState(State);
        if (airborne != previouslyAirborne)
        {
            PlatformServices.Audio.SetSwitch("player_airborne", airborne ? "True" : "False", gameObject);
            previouslyAirborne = airborne;
        }
    }

    static bool IsAirState(Player.PlayerState s) =>
        s is Player.PlayerState.jumping or Player.PlayerState.flipping or Player.PlayerState.falling or Player.PlayerState.wallriding;

    /// <summary>
    /// Changes the rider's state with the new state's entry actions, its sound state and a run
    /// record sample. A request for the current state does nothing.
    /// </summary>
    public void ChangePlayerState(Player.PlayerState newState)
    {
        if (player == null || player.currentPlayerState == newState) return;
        if (player.currentPlayerState == Player.PlayerState.sitting && !introJump)
            PlayerParticles.Instance?.SetMovementAudio(true);
        switch (newState)
        {
            case Player.PlayerState.sitting:
                SetKinematic(true);
                UpdateBoostValues(0, 0);
                preventJump = crashJumpDelay;
                break;
            case Player.PlayerState.boarding:
                SetKinematic(true);
                if (introJump)
                {
                    introJump = false;
                    Player.RaiseIntroLanding();
                }
                break;
            case Player.PlayerState.grinding:
                SetKinematic(true);
                break;
            case Player.PlayerState.jumping:
            case Player.PlayerState.flipping:
                SetKinematic(false);
                if (player.snowboardObject != null) player.snowboardObject.Hide();
                preventFlipping = flipDelay;
                break;
            case Player.PlayerState.falling:
                SetKinematic(false);
                player.currentPlayerState = newState;
                Utilities.RotateToFaceDirection(RotateTransform, player.currentVelocity, 100f, 0f, false);
                break;
            case Player.PlayerState.wallriding:
                SetKinematic(false);
                if (player.snowboardObject != null) player.snowboardObject.Hide();
                preventFlipping = flipDelay;
                PlatformServices.Audio.SetSwitch("gameplay_player_surface", "Rock", gameObject);
                break;
        }
        PlatformServices.Audio.SetState("gameplay_player_state", EnumText<Player.PlayerState>.Of(newState));
        var recorder = Sandrift.Services.RecordRun.Instance;
        if (recorder != null) recorder.AddKeypoint();
        player.currentPlayerState = newState;
    }

    void SetKinematic(bool kinematic)
    {
        if (thisRigidbody == null) return;
        if (kinematic && !thisRigidbody.isKinematic)
        {
            thisRigidbody.isKinematic = true;
            // The ground step moves the rider itself; a kinematic body keeping its flight velocity would drift.
            thisRigidbody.velocity = Vector2.Zero;
            thisRigidbody.angularVelocity = 0f;
        }
        else if (!kinematic && thisRigidbody.isKinematic) thisRigidbody.isKinematic = false;
    }

    /// <summary>Clears the speed model: boost, flips, bounces and momentum.</summary>
    public void ResetSpeed()
    {
        previouslyOnWaterPool = false;
        boostTimer = 0f;
        boostSpeed = 0f;
        flipCheck = 0;
        flipCounter = 0;
        bounceCount = 0;
        boost = default;
        fallMomentum = 0f;
        hillMomentum = 0f;
        preventLandingCollision = 0f;
    }
}
