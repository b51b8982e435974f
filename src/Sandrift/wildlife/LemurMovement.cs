using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Rider;
using Sandrift.Terrain;
using Sandrift.Engine.Curves;

namespace Sandrift.Wildlife;

/// <summary>
/// Moves one chasing creature: it runs the terrain and rails behind the rider in 0.1 s steps,
/// catching up by how far behind it is, hops onto other surfaces ahead on arcs, leaps at the rider's
/// back once it has stayed close for a moment, drops back when the rider boosts and rides on the
/// back while attached. With Kivo it runs ahead of the rider and never leaps. The state machine owns
/// the states; this component reacts to them and ends its own jumps by changing the state.
/// </summary>
public partial class LemurMovement : ScriptBehaviour
{
    /// <summary>Height above a point from which the ground rays start, metres.</summary>
    const float RayHeight = 20f;
    /// <summary>Length of the wake-up and terrain-jump rays, metres.</summary>
    const float ShortRayLength = 100f;
    /// <summary>Ground further below a step than this is not followed (the creature runs level).</summary>
    const float MaxStepDrop = 5f;
    /// <summary>
    /// The steepest downhill the course lays (a steep ease ends at about 78°). A step at chase speed
    /// (3–6 m) down such ground drops well over <see cref="MaxStepDrop"/>; that is the ground to follow,
    /// not a drop to run level over.
    /// </summary>
    static readonly float SteepestRunSlope = MathF.Tan(80f * MathF.PI / 180f);
    /// <summary>A rider more than this far below is leapt at on the high arc.</summary>
    const float HighJumpDrop = 5f;
    /// <summary>Speed modifier of a low leap at the rider and of a jump back to the terrain.</summary>
    const float LowJumpModifier = 0.8f;
    /// <summary>Turning rate while running and while in the air.</summary>
    const float RunTurnSpeed = 15f, JumpTurnSpeed = 50f;
    /// <summary>The look-ahead distance is given for this speed, m/s.</summary>
    const float LookAheadSpeed = 30f;

    public LemurStateManager? lemurState;
    public LemurAnimation? lemurAnimation;
    /// <summary>Width and height in metres; x is also the visibility margin.</summary>
    public Vector2 thisSize = new(1.6f, 1f);
    /// <summary>Speed kept while the rider sits or has fallen, and the speed on becoming attached, m/s.</summary>
    public float minimumSpeed = 24f;
    /// <summary>Speed smoothing factor per second.</summary>
    public float lerpSpeed = 6f;
    /// <summary>Gap error (m) over which the catch-up rises from nothing to full.</summary>
    public MinMaxFloat slowApproachRange = new(1f, 10f);
    /// <summary>The same for Kivo.</summary>
    public MinMaxFloat slowApproachRangeTevo = new(-10f, 0f);
    /// <summary>Speed taken off the rider's when too close or falling back, m/s.</summary>
    public float maxEscapeSpeed = 15f;
    /// <summary>Target speeds at or below this become 0; a stopping creature at or below it has stopped.</summary>
    public float stopSpeed = 4f;
    /// <summary>Catch-up multiplier while the creature is left of the view.</summary>
    public float offscreenSpeedMultiplier = 4f;
    /// <summary>Speed along x, m/s.</summary>
    [NonSerialized] public float currentSpeed;
    /// <summary>Rider x minus creature x: positive while the creature is behind.</summary>
    [NonSerialized] public float distanceFromPlayer;
    /// <summary>Creature position minus rider position.</summary>
    [NonSerialized] public Vector3 distanceFromPlayer3D;
    /// <summary>Metres added to the fall-back target per boost level.</summary>
    public float fallbackIncrement = 4f;
    /// <summary>Seconds a fall-back lasts at least.</summary>
    public float fallbackWaitTime = 1f;
    /// <summary>Gap the creature aims at, metres behind the rider.</summary>
    public float targetPlayerDistance = 1f;
    /// <summary>The same for Kivo (negative: ahead of the rider).</summary>
    public float targetPlayerDistanceTevo = -10f;
    [NonSerialized] public float fallbackTarget;
    [NonSerialized] public float fallbackWaitTimer;
    [NonSerialized] public bool fallingBack;
    /// <summary>Offset box (creature minus rider) in which the creature leaps at the rider.</summary>
    public MinMaxVector2 jumpToPlayerDistance = new(new Vector2(-2.5f, -3f), new Vector2(0f, 3f));
    /// <summary>Offset box in which the tail shows alarm.</summary>
    public MinMaxVector2 jumpAlertDistance = new(new Vector2(-8f, -6f), new Vector2(0f, 6f));
    [NonSerialized] public bool withinJumpAlertDistance;
    /// <summary>Look-ahead for surfaces in metres at 30 m/s (scaled by speed).</summary>
    public float jumpLookAheadDistance = 30f;
    /// <summary>Arc height of surface jumps and low leaps at the rider, metres.</summary>
    public float jumpApexHeight = 2f;
    /// <summary>Arc height of a leap at a rider far below, metres (along the chord's normal).</summary>
    public float jumpApexHeightPlayer = 5f;
    /// <summary>Divides every jump's duration.</summary>
    public float jumpFallBackModifier = 1.1f;
    /// <summary>Speed modifier of a leap at a rider far below.</summary>
    public float jumpToPlayerModifier = 0.3f;
    /// <summary>Bounds of a jump's duration, seconds.</summary>
    public MinMaxFloat jumpDurationLimits = new(1f, 3f);
    /// <summary>Blend (0..1) from the arc towards the take-off and landing directions, read at 1 at the ends.</summary>
    public Curve jumpSoftenCurve = Curve.Linear(0f, 0f, 1f, 0.7f);
    [NonSerialized] public Vector3 jumpStartPosition;
    [NonSerialized] public bool waitingForJump;
    [NonSerialized] public bool preventJump;
    [NonSerialized] public float jumpDelayTimer;
    [NonSerialized] public float waitForNextJumpTimer;
    /// <summary>Seconds per movement step.</summary>
    public float terrainCheckInterval = 0.1f;
    [NonSerialized] public TerrainInfo surfaceBelow;
    [NonSerialized] public TerrainInfo previousJumpSurface;
    [NonSerialized] public Vector3 nextDestination, previousDestination;
    [NonSerialized] public float positionLerpTime;
    [NonSerialized] public Transform? attachmentAnchor;
    [NonSerialized] public Transform? thisTrans, playerTrans;
    [NonSerialized] public CameraScript? camScript;

    /// <summary>The creature's feet: its position less half its height along its own up.</summary>
    public Vector3 basePosition => thisTrans!.Position - thisTrans.Up * (thisSize.Y * 0.5f);

    bool levelRunLogged;

    LemurState State => lemurState ? lemurState!.currentState : LemurState.Sleeping;
    LemurDifficulty Difficulty => lemurState ? lemurState!.difficulty : DefaultDifficulty;
    static readonly LemurDifficulty DefaultDifficulty = new();

    protected override void Awake() => FindSceneObjects();

    protected override void OnEnable()
    {
        // The pooled creature outlives a scene reload; the rider and camera it cached do not.
        FindSceneObjects();
        Player.boostEvent += BoostEvent;
        Reset();
        var feet = basePosition + new Vector3(LookAhead(), 0f, 0f);
        var hits = TerrainRay.CastAll(new Vector2(feet.X, feet.Y), -Vector2.UnitY, RayHeight, ShortRayLength, TerrainRay.terrainAndGrindMask, false);
        surfaceBelow = TerrainRay.GetSurfaceBelow(hits, 0f);
    }

    protected override void OnDisable()
    {
        Player.boostEvent -= BoostEvent;
        StopJump();
        waitingForJump = false;
        preventJump = false;
    }

    void FindSceneObjects()
    {
        thisTrans = transform;
        RiderLookup.Refresh(ref playerTrans, ref camScript);
    }

    /// <summary>Both step ends at the current position and the leap delay of this creature's rung.</summary>
    public void Reset()
    {
        var p = thisTrans!.Position;
        nextDestination = p;
        previousDestination = p;
        positionLerpTime = 1f;
        jumpDelayTimer = Difficulty.jumpDelay;
    }

    protected override void Update()
    {
        var player = Player.Instance;
        if (Time.TimeScale <= 0f || !player) return;
        float riderVelocityX = player!.currentVelocity.X;
        if (float.IsNaN(riderVelocityX)) return;
        float dt = Time.DeltaTime;
        var state = State;
        var riderPosition = Player.currentPosition;

        distanceFromPlayer = riderPosition.X - thisTrans!.Position.X;
        switch (state)
        {
            case LemurState.Chasing:
                UpdateChaseSpeed(player, riderVelocityX, dt);
                break;
            case LemurState.Attached:
            case LemurState.Hanging:
                RideOnBack(player, riderVelocityX);
                break;
            case LemurState.Stopping:
                currentSpeed = Mathx.Lerp(currentSpeed, 0f, Mathx.Clamp01(2f * dt));
                break;
            case LemurState.Stopped:
                currentSpeed = 0f;
                break;
        }

        if (state == LemurState.Chasing || state == LemurState.Stopping) Move(dt);
        else previousDestination = thisTrans.Position;

        distanceFromPlayer3D = thisTrans.Position - riderPosition;
        UpdateLeapAtRider(player, dt);
    }

    void UpdateChaseSpeed(Player player, float riderVelocityX, float dt)
    {
        var riderState = player.currentPlayerState;
        float target;
        if ((riderState == Player.PlayerState.sitting || riderState == Player.PlayerState.falling) && currentSpeed < minimumSpeed)
            target = minimumSpeed;
        else
            target = riderVelocityX + GetSpeedDiff(distanceFromPlayer);
        if (target <= stopSpeed) target = 0f;
        currentSpeed = Mathx.Lerp(currentSpeed, target, Mathx.Clamp01(lerpSpeed * dt));
    }

    void RideOnBack(Player player, float riderVelocityX)
    {
        // A rig without a back anchor carries the creature on the rider's own transform.
        attachmentAnchor = RiderBackAnchor();
        var anchor = attachmentAnchor ? attachmentAnchor : player.transform;
        thisTrans!.Rotation = anchor!.Rotation;
        thisTrans.Position = anchor.Position;
        currentSpeed = riderVelocityX;
    }

    void UpdateLeapAtRider(Player player, float dt)
    {
        if (GameStateManager.currentGameState != GameState.Gameplay || State != LemurState.Chasing || player.invincible || CompanionActive()) return;
        var offset = new Vector2(distanceFromPlayer3D.X, distanceFromPlayer3D.Y);
        withinJumpAlertDistance = player.currentPlayerState != Player.PlayerState.sitting && InBox(jumpAlertDistance, offset);
        if (!preventJump && InBox(jumpToPlayerDistance, offset) && waitForNextJumpTimer <= 0f)
        {
            if (jumpDelayTimer <= 0f) JumpToPlayer();
            else jumpDelayTimer -= dt;
        }
        else jumpDelayTimer = Difficulty.jumpDelay;
        if (waitForNextJumpTimer > 0f) waitForNextJumpTimer -= dt;
    }

    static bool InBox(in MinMaxVector2 box, Vector2 p) =>
        box.min.X <= p.X && p.X <= box.max.X && box.min.Y <= p.Y && p.Y <= box.max.Y;

    /// <summary>The speed added to the rider's: catch-up by the gap error, escape when too close, or the fall-back.</summary>
    public float GetSpeedDiff(float d)
    {
        if (fallingBack)
        {
            float result = d < fallbackTarget ? -maxEscapeSpeed : 0f;
            if (d > fallbackTarget && fallbackWaitTimer <= 0f) fallingBack = false;
            fallbackWaitTimer -= Time.DeltaTime;
            return result;
        }
        bool companion = CompanionActive();
        float gap = companion ? targetPlayerDistanceTevo : targetPlayerDistance;
        var range = companion ? slowApproachRangeTevo : slowApproachRange;
        float scale = range.Scale(MathF.Abs(gap - d));
        float multiplier = !camScript || camScript!.cameraBoundsItems.Min.X <= thisTrans!.Position.X + thisSize.X ? 1f : offscreenSpeedMultiplier;
        if (d > gap) return multiplier * scale * Difficulty.maxCatchupSpeed;
        if (d < gap) return -maxEscapeSpeed;
        return 0f;
    }

    /// <summary>One frame of running: a new step every interval, interpolation and turning between.</summary>
    public void Move() => Move(Time.DeltaTime);

    void Move(float dt)
    {
        positionLerpTime += dt / terrainCheckInterval;
        if (positionLerpTime >= 1f)
        {
            CheckForJumpSurfaces();
            previousDestination = thisTrans!.Position;
            nextDestination = GetNextDestination();
            positionLerpTime = dt / terrainCheckInterval;
        }
        if (State == LemurState.Jumping) return;

        thisTrans!.Position = Vector3.Lerp(previousDestination, nextDestination, Mathx.Clamp01(positionLerpTime));
        Utilities.RotateToFaceDirection(thisTrans, new Vector3(surfaceBelow.direction, 0f), RunTurnSpeed, 0f, true);
        if (surfaceBelow.isRail)
        {
            var feet = basePosition;
            feet.Y = surfaceBelow.surface!.grindRail!.GetHeightForPoint(feet.X);
            thisTrans.Position = feet + thisTrans.Up * (thisSize.Y * 0.5f);
        }
    }

    /// <summary>The end of the next step on the surface below it; halts at a chasm, runs level over a drop.</summary>
    public Vector3 GetNextDestination()
    {
        float step = currentSpeed * terrainCheckInterval;
        var feet = basePosition;
        var point = new Vector3(feet.X + step, feet.Y, feet.Z);
        GrindRail.UpdateCollidersNearPoint(point.X, 1f);
        var hits = TerrainRay.CastAll(new Vector2(point.X, point.Y), -Vector2.UnitY, RayHeight, float.PositiveInfinity, TerrainRay.terrainAndGrindMask, false);
        var below = TerrainRay.GetSurfaceBelow(hits, 0f);
        if (!below.found && TerrainManager.keypoints != null) below = TerrainManager.GetTerrainBelow(point);
        surfaceBelow = below;

        if (below.found && below.keypoint.isChasm)
        {
            // Halts where it stands: stepping to its own feet would sink it half its height each step.
            currentSpeed = 0f;
            return thisTrans!.Position;
        }
        if (below.found && point.Y - below.y < MathF.Max(MaxStepDrop, MathF.Abs(step) * SteepestRunSlope))
        {
            levelRunLogged = false;
            return new Vector3(below.position + below.normal * (thisSize.Y * 0.5f), thisTrans!.Position.Z);
        }
        // One line for each stretch run level, not one a step: a creature that ran on past a
        // stopped rider beyond the course would fill the log ten lines a second.
        if (!levelRunLogged) Log.Warning("[LemurMovement] Lemur Failsafe, Move Along!");
        levelRunLogged = true;
        return thisTrans!.Position + new Vector3(step, 0f, 0f);
    }

    /// <summary>Once a step: looks ahead for a different surface (a rail above, or the ground again) and hops onto it.</summary>
    public void CheckForJumpSurfaces()
    {
        float ahead = LookAhead();
        var feet = basePosition;
        float x = feet.X + ahead;
        GrindRail.UpdateCollidersNearPoint(x, 1f);
        var hits = TerrainRay.CastAll(new Vector2(x, feet.Y), -Vector2.UnitY, RayHeight, float.PositiveInfinity, TerrainRay.terrainAndGrindMask, false);
        var candidate = TerrainRay.GetRailAbove(hits, 0f);
        if (!candidate.found) candidate = TerrainRay.GetSurfaceBelow(hits, 0f);

        // The first look-ahead after waking has nothing to compare with: it only records the surface.
        if (candidate.found && previousJumpSurface.found && !SameSurface(candidate, previousJumpSurface) && !candidate.keypoint.isChasm)
        {
            if (candidate.x > feet.X)
            {
                if (!preventJump) StartJump(candidate, candidate.direction, jumpApexHeight, false, null, State, false, 1f);
            }
            else if (!preventJump)
                Log.Error(string.Format("[LemurMovement] Wanted to jump backwards to {0} from {1}; not jumping.", candidate.x, feet.X));
        }
        previousJumpSurface = candidate;
    }

    static bool SameSurface(in TerrainInfo a, in TerrainInfo b)
    {
        if (a.found && b.found && a.isTerrain && b.isTerrain) return true;
        return a.obj && b.obj && a.obj == b.obj;
    }

    float LookAhead() => jumpLookAheadDistance / LookAheadSpeed * currentSpeed;

    /// <summary>Boosts push a creature that has been on screen back.</summary>
    public void BoostEvent(int levelAdded)
    {
        if (lemurState && lemurState!.seenOnce) Fallback(levelAdded);
    }

    /// <summary>Drops back by the increment per level beyond the current gap, for at least the wait time.</summary>
    public void Fallback(int fallbackLevel)
    {
        fallbackTarget = MathF.Max(distanceFromPlayer, 0f) + fallbackIncrement * fallbackLevel;
        fallbackWaitTimer = fallbackWaitTime;
        fallingBack = true;
    }

    /// <summary>Animation event of each run footfall: a pending jump takes off from here.</summary>
    public void FootfallEvent()
    {
        if (!waitingForJump) return;
        jumpStartPosition = thisTrans!.Position;
        waitingForJump = false;
    }

    /// <summary>Told of every state change before it takes effect (the state manager still holds the old state).</summary>
    public virtual void ChangeState(LemurState newState, LemurState oldState)
    {
        if (oldState == LemurState.Attached && newState != LemurState.Attached) Fallback(1);
        if (newState == LemurState.Attached)
        {
            currentSpeed = minimumSpeed;
            attachmentAnchor = RiderBackAnchor();
        }
        if (newState == LemurState.Dropping) JumpToTerrain();
    }

    /// <summary>The back anchor of the rider's active rig, or of the first rig when none is active.</summary>
    public static Transform? RiderBackAnchor()
    {
        var characters = CharacterManager.Instance;
        var rig = characters ? characters!.currentCharacterScript : null;
        var anchors = rig ? rig!.characterAnchors : null;
        if (!anchors) anchors = CharacterAnchors.Instance;
        return anchors ? anchors!.GetAnchor(CharacterAnchors.Anchor.Back) : null;
    }

    static bool CompanionActive()
    {
        var characters = CharacterManager.Instance;
        return characters && characters!.currentCharacter == Character.Type.Kivo;
    }
}
