using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Rider;
using Sandrift.Terrain;

namespace Sandrift.Wildlife;

/// <summary>
/// A pacer that runs the terrain at a distance ahead of the rider: it catches up or drops back by
/// the gap error, holds back while the rider flies high, falls back on boosts and, once stopped,
/// switches itself off when out of view.
/// </summary>
public class NpcMovement : ScriptBehaviour
{
    public enum State { chasing = 0, escaping = 1, stopping = 2, stopped = 3, idle = 4 }

    /// <summary>Height above a step's end from which the ground ray starts, metres.</summary>
    const float RayOffset = 10f;
    /// <summary>Rider heights above <see cref="holdbackHeight"/> over which the hold-back grows to full, metres.</summary>
    const float HoldbackRamp = 20f;
    const float TurnSpeed = 15f;

    public State currentState = State.chasing;
    public Vector2 thisSize = Vector2.One;
    public float targetDistanceFromPlayerMultiplier = 1f;
    /// <summary>Metres ahead of the rider the pacer aims at.</summary>
    public float targetDistanceFromPlayer = 20f;
    /// <summary>Full correction speed, m/s.</summary>
    public float catchupSpeed = 8f;
    public float lerpSpeed = 6f;
    public MinMaxFloat slowApproachRange = new(1f, 5f);
    public float stopSpeed = 4f;
    /// <summary>Speed kept while the rider sits or has fallen, m/s.</summary>
    public float crashedSpeed = 10f;
    /// <summary>Correction multiplier while left of the view (its inverse while right of it).</summary>
    public float offscreenSpeedMultiplier = 2.5f;
    [NonSerialized] public float currentSpeed;
    [NonSerialized] public float targetDistance;
    [NonSerialized] public bool isVisible;
    public bool fallbackWithTricks = true;
    public float fallbackSpeed = 15f;
    public float fallbackIncrement = 8f;
    public float fallbackTime = 2f;
    [NonSerialized] public float fallbackTarget, fallbackTimer;
    [NonSerialized] public bool fallingBack;
    public bool holdWhileAirborne = true;
    /// <summary>Rider height above the ground from which the pacer holds back, metres.</summary>
    public float holdbackHeight = 5f;
    public float holdbackDistance = 4f;
    /// <summary>Metres added per degree of the pacer's descent while holding back.</summary>
    public float holdbackAngleModifier = 0.2f;
    public float terrainCheckInterval = 0.1f;
    [NonSerialized] public TerrainInfo terrainBelow;
    [NonSerialized] public Vector3 nextDestination, previousDestination;
    [NonSerialized] public float positionLerpTime;
    [NonSerialized] public Transform? thisTrans, playerTrans;
    [NonSerialized] public CameraScript? camScript;

    protected override void Awake() => FindSceneObjects();

    protected override void OnEnable()
    {
        // Pooled pacers outlive a scene reload; the rider and camera they cached do not.
        FindSceneObjects();
        Player.boostEvent += BoostEvent;
        ResetNPC();
    }

    protected override void OnDisable() => Player.boostEvent -= BoostEvent;

    void FindSceneObjects()
    {
        thisTrans = transform;
        RiderLookup.Refresh(ref playerTrans, ref camScript);
    }

    /// <summary>Both step ends at the current position.</summary>
    public void ResetNPC()
    {
        if (!IsActiveAndEnabled) return;
        nextDestination = previousDestination = thisTrans!.Position;
        positionLerpTime = 1f;
    }

    /// <summary>Changes the state; a return to the chase starts by dropping back.</summary>
    public void ChangeState(State newState)
    {
        if (newState == currentState) return;
        if (newState == State.chasing) StartFallback(targetDistance - 2f * fallbackIncrement);
        currentState = newState;
    }

    /// <summary>Boosts push the pacer back by the increment per level.</summary>
    public void BoostEvent(int levelAdded) => StartFallback(targetDistance - fallbackIncrement * levelAdded);

    void StartFallback(float target)
    {
        fallbackTarget = target;
        fallbackTimer = fallbackTime;
        fallingBack = true;
    }

    protected override void Update()
    {
        var player = Player.Instance;
        if (Time.TimeScale <= 0f || !player) return;
        float riderVelocityX = player!.currentVelocity.X;
        if (float.IsNaN(riderVelocityX)) return;
        float dt = Time.DeltaTime;
        float x = thisTrans!.Position.X;
        isVisible = !camScript || camScript!.cameraBounds.Min.X <= x + thisSize.X;

        switch (currentState)
        {
            case State.stopping:
                currentSpeed = Mathx.Lerp(currentSpeed, 0f, Mathx.Clamp01(2f * dt));
                if (currentSpeed <= stopSpeed) currentState = State.stopped;
                break;
            case State.stopped:
                currentSpeed = 0f;
                if (!isVisible) gameObject.SetActive(false);
                return;
            case State.idle:
                return;
            default:
            {
                var riderState = player.currentPlayerState;
                float target;
                if ((riderState == Player.PlayerState.sitting || riderState == Player.PlayerState.falling) && currentSpeed < crashedSpeed)
                    target = crashedSpeed;
                else
                    target = riderVelocityX + GetSpeedDiff(player, x, dt);
                if (target <= stopSpeed) target = 0f;
                currentSpeed = Mathx.Lerp(currentSpeed, target, Mathx.Clamp01(lerpSpeed * dt));
                break;
            }
        }
        if (currentSpeed > 0f) Move(TimeManager.smoothDeltaTime);
    }

    /// <summary>The correction added to the rider's speed, from the pacer's lead over the rider.</summary>
    public float GetSpeedDiff(Player player, float x, float dt)
    {
        float p = x - Player.currentPosition.X;
        if (fallingBack && fallbackWithTricks)
        {
            targetDistance = fallbackTarget;
            float result = p > targetDistance ? -fallbackSpeed : 0f;
            if (p < targetDistance && fallbackTimer <= 0f) fallingBack = false;
            fallbackTimer -= dt;
            return result;
        }
        targetDistance = TargetDistance(player);
        float scale = slowApproachRange.Scale(MathF.Abs(targetDistance - p));
        float view = 1f;
        if (camScript)
        {
            var items = camScript!.cameraBoundsItems;
            if (x + thisSize.X < items.Min.X) view = offscreenSpeedMultiplier;
            else if (x > items.Max.X) view = 1f / offscreenSpeedMultiplier;
        }
        if (p < targetDistance) return view * scale * catchupSpeed;
        if (p > targetDistance) return -view * scale * catchupSpeed;
        return 0f;
    }

    /// <summary>The lead aimed at: the normal one, or more while the rider flies high (scaled in by the height).</summary>
    public float TargetDistance(Player player)
    {
        float normal = targetDistanceFromPlayer * targetDistanceFromPlayerMultiplier;
        float height = player.heightFromTerrain;
        if (!holdWhileAirborne || height <= holdbackHeight) return normal;
        float held = normal + holdbackDistance;
        if (player.currentPlayerState != Player.PlayerState.grinding)
            held *= Math.Clamp(height - holdbackHeight, 0f, HoldbackRamp) / HoldbackRamp;
        float angle = terrainBelow.angle;
        if (angle > 0f && angle < 90f) held += angle * holdbackAngleModifier;
        return held;
    }

    void Move(float dt)
    {
        positionLerpTime += dt / terrainCheckInterval;
        if (positionLerpTime >= 1f)
        {
            float step = currentSpeed * terrainCheckInterval;
            var feet = thisTrans!.Position - thisTrans.Up * (thisSize.Y * 0.5f);
            previousDestination = thisTrans.Position;
            terrainBelow = TerrainManager.GetTerrainBelowRay(feet + new Vector3(step, 0f, 0f), false, RayOffset);
            nextDestination = terrainBelow.found
                ? new Vector3(terrainBelow.position + terrainBelow.normal * (thisSize.Y * 0.5f), previousDestination.Z)
                : previousDestination + new Vector3(step, 0f, 0f);
            positionLerpTime = dt / terrainCheckInterval;
        }
        thisTrans!.Position = Vector3.Lerp(previousDestination, nextDestination, Mathx.Clamp01(positionLerpTime));
        Utilities.RotateToFaceDirection(thisTrans, new Vector3(terrainBelow.direction, 0f), TurnSpeed, 0f, true);
    }
}
