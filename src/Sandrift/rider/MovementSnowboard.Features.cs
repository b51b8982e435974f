using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Physics;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.Services;

namespace Sandrift.Rider;

// The course features the board rides besides the terrain: grind rails (which surface is current,
// the grind boost, the depth taken on above a rail), wall-ride walls (the upward push and the wall
// jump), water (floating on a pool, landing under one) and whirlwinds (the lift).
public partial class MovementSnowboard
{
    // ---- grinding ----
    /// <summary>
    /// The merged parent grind surface the rider is on or above, or none. It follows the surface below
    /// while the rider is not grinding and holds still while it grinds; rails read it to keep the rider on.
    /// </summary>
    public GrindSurface? currentGrindSurface;
    /// <summary>Distance ground on the current rail since the last grind boost.</summary>
    public float grindDistance;
    /// <summary>Every this many units of one continuous grind give a boost level.</summary>
    public float grindBoostDistance = 60f;
    /// <summary>A grind ending with no rail below after at most this many units kisses the rail.</summary>
    public float grindKissDistance = 4f;
    public ScoreEvent? grindBoostScoreEvent;
    public ScoreEvent? kissTheRailScoreEvent;
    /// <summary>The highest height above the surface since the surface last changed, and the depth there.</summary>
    public float depthLerpStartHeight;
    public float depthLerpStartDepth;

    // ---- wall rides ----
    public WallrideSurface? currentWallrideSurface;
    public WallrideSurface? previousWallrideSurface;
    public Vector3 lastKnownWallPosition;
    /// <summary>A wall-ride wall stands behind the rider (it blocks the double jump).</summary>
    public bool inFrontOfWall;
    /// <summary>The jump input is held (and the rider is not falling): a wall ride holds on while it is.</summary>
    public bool wallrideIsTouching;
    public bool wallrideBoostGiven;
    /// <summary>Distance ridden on walls since the board last touched the ground.</summary>
    public float wallrideDistance;
    /// <summary>Distance on the current wall; every release of the input clears it.</summary>
    public float internalWallrideDistance;
    public float fallAbsorbTime;
    public float wallrideUpwardsForce = 37f;
    public float internalDistanceScaleFactor = 27f;
    public float totalDistanceScaleFactor = 100f;
    /// <summary>The push by the distance on this wall, and by the distance on walls since the ground (both 0..1).</summary>
    public Curve wallrideUpwardsCurve = Curve.Linear(0f, 1f, 1f, 0.2f);
    public Curve totalWallrideUpwardsCurve = Curve.Linear(0f, 1f, 1f, 0.2f);
    public float wallrideMinFallSpeed = -3f;
    public float wallrideBoostDistance = 30f;
    /// <summary>Seconds after leaving a wall in which a late release still jumps off it.</summary>
    public float wallrideJumpDelay = 0.15f;
    /// <summary>The wall jump: forward (x) and up (y) along the rider's own axes.</summary>
    public Vector2 wallrideJumpStrength = new(5f, 10f);
    public float maxWallrideJumpDistance = 15f;
    public Curve wallrideJumpDistanceCurve = Curve.Linear(0f, 0.5f, 1f, 1f);
    public ScoreEvent? wallrideJumpScoreEvent;
    public ScoreEvent? wallrideBoostScoreEvent;

    /// <summary>The current wall when there is one, else the last one ridden.</summary>
    public WallrideSurface? lastKnownWallrideSurface =>
        currentWallrideSurface != null && currentWallrideSurface ? currentWallrideSurface : previousWallrideSurface;

    public float wallrideJumpFactor => Stats.wallrideJumpFactor;
    public float wallrideUpwardsForceFactor => Stats.wallrideUpwardsForceFactor;

    // ---- water ----
    /// <summary>Seconds the board takes to settle onto a pool's surface: 0.5 at rest to 1 at full speed.</summary>
    public MinMaxFloat waterBuoyancySpeed = new(0.5f, 1f);
    public Curve waterBuoyancyCurve = Curve.Linear(0f, 0f, 1f, 1f);
    /// <summary>What a body beneath a pool's surface gains each second, metres per second: up to the surface and on towards the far bank.</summary>
    public Vector2 waterBuoyancyForce = new(8f, 40f);
    /// <summary>Under a deep pool the board lands only where the water over the ground is at most this deep.</summary>
    public float waterRideOutMaxDepth = 5f;
    public float waterBuoyancyTimer;
    public Vector3 waterPoolVelocity;
    public Vector3 waterBuoyancyPosition;
    /// <summary>The board is riding up out of a pool: the pool does not hold it.</summary>
    public bool ridingOutOfPool;

    /// <summary>
    /// Under a pool deeper than 4 the board lands only on a rising bank with little water over it:
    /// never where the water over the ground is deeper than <see cref="waterRideOutMaxDepth"/>, nor on
    /// level or downhill ground.
    /// </summary>
    public bool preventWaterLanding =>
        player != null && player.currentWaterState == WaterState.BeneathPool && player.poolDepth > 4f
        && (player.waterDepthBelowPlayer > waterRideOutMaxDepth || terrainBelow.angle < 180f);

    // ---- whirlwinds ----
    // The whirlwind the rider is in and the trigger it came in by (Player.currentVortex holds its object).
    Vortex? liftVortex;
    Collider2D? liftTrigger;

    /// <summary>The whirlwind lifting the rider, or none.</summary>
    public Vortex? currentLiftVortex => liftVortex;

    /// <summary>Which grind surface is current, the grind distance and its boost.</summary>
    protected virtual void UpdateGrind()
    {
        bool grinding = State == Player.PlayerState.grinding;
        if (!grinding)
        {
            var below = colliderBelow.surface;
            GrindSurface? next = below != null && below ? below.parent : null;
            GrindSurface? current = currentGrindSurface != null && currentGrindSurface ? currentGrindSurface : null;
            if (!ReferenceEquals(next, current))
            {
                depthLerpStartHeight = 0f;
                if (current != null) current.EndGrind();
            }
            currentGrindSurface = next;
        }

        if (grinding && currentGrindSurface != null && currentGrindSurface)
        {
            currentGrindSurface.UpdateGrind(Player.currentPosition.X);
            if (player != null) grindDistance += player.currentMagnitude * Time.DeltaTime;
        }
        else grindDistance = 0f;

        if (grindDistance > grindBoostDistance)
        {
            // Set to 0, not reduced: the next boost needs a full stretch again.
            grindDistance = 0f;
            IncreaseBoostLevel(1);
            ScoreManager.Instance?.TriggerScoreEvent(grindBoostScoreEvent);
            HapticPlugin.Play(HapticPlugin.Type.ImpactLight);
        }
    }

    /// <summary>The first air step with no rail below: a grind of at most <see cref="grindKissDistance"/> scores the kiss.</summary>
    protected virtual void CheckShortGrind()
    {
        if (grindDistance > 0f && grindDistance <= grindKissDistance)
            ScoreManager.Instance?.TriggerScoreEvent(kissTheRailScoreEvent);
    }

    /// <summary>
    /// The rider's depth (the rotation object's local z): the rail's depth when on or above one, eased
    /// from the depth at the highest point above it as the rider comes down.
    /// </summary>
    protected virtual void UpdatePlayerDepth()
    {
        var rot = RotateTransform;
        var local = rot.LocalPosition;
        float height = colliderBelow.height;
        if (height > depthLerpStartHeight)
        {
            depthLerpStartHeight = height;
            depthLerpStartDepth = local.Z;
        }

        float target = 0f;
        var surface = currentGrindSurface;
        if (surface != null && surface)
        {
            float length = surface.length;
            // As laid out, every x at or right of the left end takes the start's depth.
            float f = length > 0f ? Mathx.Clamp01((Player.currentPosition.X - (surface.start.X - length)) / length) : 1f;
            target = Mathx.Lerp(surface.end.Z, surface.start.Z, f);
        }

        if (IsKinematic) depthLerpStartDepth = target;
        else
        {
            // With no height recorded (0 / 0 at the surface) the blend is complete, as it is for every height at or below it.
            float blend = depthLerpStartHeight > 0f ? 1f - Mathx.Clamp01(height / depthLerpStartHeight) : 1f;
            target = Mathx.Lerp(depthLerpStartDepth, target, blend);
        }

        if (target != local.Z) rot.LocalPosition = new Vector3(local.X, local.Y, target);
    }

    /// <summary>Wall rides with the sandboard: catching the wall behind the rider, the upward push, the release.</summary>
    protected virtual void UpdateWallride()
    {
        if (player == null) return;
        var p = player;
        WallrideSurface? wall = null;
        var hit = p.obscureHitInfo;
        if (hit && hit.collider != null)
        {
            var w = hit.collider.GetComponent<WallrideSurface>();
            if (w) wall = w;
        }
        inFrontOfWall = wall != null;

        var state = State;
        bool cutOff = state is Player.PlayerState.sitting or Player.PlayerState.boarding or Player.PlayerState.grinding
                or Player.PlayerState.falling or Player.PlayerState.wingsuit or Player.PlayerState.resetting
            || (state == Player.PlayerState.flipping && !LandingAngleCheck(0f))
            || preventWallride > 0f;
        bool hasCurrent = currentWallrideSurface != null && currentWallrideSurface;

        if (cutOff)
        {
            if (hasCurrent)
            {
                var ended = currentWallrideSurface!;
                Player.RaiseWallride(ended, false, 0.15f);
                previousWallrideSurface = ended;
                ended.EndWallride();
                currentWallrideSurface = null;
            }
        }
        else if (!IsKinematic)
        {
            var candidate = wallrideIsTouching && state != Player.PlayerState.falling && !waitingToJump ? wall : null;
            if (candidate != null && !hasCurrent)
            {
                ChangePlayerState(Player.PlayerState.wallriding);
                currentWallrideSurface = candidate;
                Player.RaiseWallride(candidate, true, 0.15f);
            }
            else if (candidate == null && hasCurrent)
            {
                if (p.currentPlayerState == Player.PlayerState.wallriding)
                {
                    var analytics = AnalyticsManager.Instance;
                    if (analytics) analytics!.PostEvent(AnalyticsManager.PlayerAnalytic.WallrideReleaseRide, AnalyticsManager.PlayerInfo.Type.Increment, 1);
                }
                preventWallride = wallrideDelay;
                StartJump(Vector3.Zero, Player.PlayerState.jumping, p.currentMaterial);
                preventFlipping = flipDelay;
                var left = currentWallrideSurface!;
                previousWallrideSurface = left;
                left.EndWallride();
                currentWallrideSurface = null;
                allowWallrideJump = wallrideJumpDelay;
                Player.RaiseWallride(null, false, 0.15f);
            }
        }

        if (State == Player.PlayerState.wallriding) RideWall(p);
        else wallrideBoostGiven = false;

        if (IsKinematic) wallrideDistance = 0f;
    }

    void RideWall(Player p)
    {
        float dt = Time.DeltaTime;
        var wall = currentWallrideSurface;
        if (wall != null && wall) wall.UpdateWallride(Player.currentPosition.X);
        if (thisRigidbody != null)
        {
            float d = wallrideUpwardsCurve.Evaluate(Mathx.Clamp01(internalWallrideDistance / internalDistanceScaleFactor));
            float e = totalWallrideUpwardsCurve.Evaluate(Mathx.Clamp01(wallrideDistance / totalDistanceScaleFactor));
            var up = transform.Up;
            float push = wallrideUpwardsForce * wallrideUpwardsForceFactor * d * e * dt;
            var v = thisRigidbody.velocity + new Vector2(up.X, up.Y) * push;
            if (v.Y < wallrideMinFallSpeed)
            {
                // A fast fall onto the wall is eased to the slowest fall and turned a little forward.
                fallAbsorbTime += dt;
                v.Y = Mathx.Lerp(v.Y, wallrideMinFallSpeed, 2f * dt);
                v.X += totalWallrideUpwardsCurve.Evaluate(fallAbsorbTime) * (wallrideMinFallSpeed - v.Y) * 0.01f;
            }
            else fallAbsorbTime = 0f;
            thisRigidbody.velocity = v;
        }
        lastKnownWallPosition = transform.Position;
        float ridden = p.currentMagnitude * dt;
        wallrideDistance += ridden;
        internalWallrideDistance += ridden;
        if (!wallrideBoostGiven && internalWallrideDistance > wallrideBoostDistance)
        {
            IncreaseBoostLevel(1);
            ScoreManager.Instance?.TriggerScoreEvent(wallrideBoostScoreEvent);
            wallrideBoostGiven = true;
        }
    }

    /// <summary>
    /// The jump input was released on a wall, or within the grace time after leaving one, after more
    /// than 2 units on it: the wall jump. Every release that is not refused clears the wall distance.
    /// </summary>
    void WallJump()
    {
        if (player == null) return;
        var state = State;
        if (state == Player.PlayerState.resetting || waitingToJump || preventJump > 0f) return;
        if ((state == Player.PlayerState.wallriding || allowWallrideJump > 0f) && internalWallrideDistance > 2f)
        {
            var rot = RotateTransform;
            float k = wallrideJumpDistanceCurve.Evaluate(internalWallrideDistance / maxWallrideJumpDistance) * wallrideJumpFactor;
            var strength = (rot.Up * wallrideJumpStrength.Y + rot.Right * wallrideJumpStrength.X) * k;
            Jump(strength, Player.PlayerState.jumping, SurfaceMaterial.NotSet);
            player.hasWallJumpedAndIsAirborne = true;
            var analytics = AnalyticsManager.Instance;
            if (analytics) analytics!.PostEvent(AnalyticsManager.PlayerAnalytic.WallrideReleaseJump, AnalyticsManager.PlayerInfo.Type.Increment, 1);
            PlatformServices.Audio.PostEvent("gameplay_player_wall_jump", gameObject);
            var wall = lastKnownWallrideSurface;
            if (wall != null && wall && wall.WallrideJump()) ScoreManager.Instance?.TriggerScoreEvent(wallrideJumpScoreEvent);
            // On the wall (the grace time long spent) or late in the grace time: the release sparks.
            if (allowWallrideJump < wallrideJumpDelay * 0.5f) Player.RaiseWallrideRelease(lastKnownWallPosition);
            allowWallrideJump = 0f;
        }
        internalWallrideDistance = 0f;
    }

    /// <summary>The rider's collider came into a whirlwind's lift zone.</summary>
    void EnterVortex(Collider2D trigger)
    {
        if (player == null || liftVortex != null || State == Player.PlayerState.falling) return;
        var vortex = VortexOf(trigger);
        if (vortex == null) return;
        liftVortex = vortex;
        liftTrigger = trigger;
        player.currentVortex = vortex.gameObject;
        if (!IsKinematic)
        {
            vortex.PlayPulse();
            thisRigidbody!.gravityScale = 0f;
        }
    }

    /// <summary>The rider left a lift zone: only the current whirlwind's counts.</summary>
    void LeaveVortex(Collider2D trigger)
    {
        if (liftVortex == null || !ReferenceEquals(VortexOf(trigger), liftVortex)) return;
        ExitVortex();
    }

    void ExitVortex()
    {
        var vortex = liftVortex;
        liftVortex = null;
        liftTrigger = null;
        if (player != null) player.currentVortex = null;
        if (!IsKinematic && vortex != null && vortex) vortex.PlayerExitedVortex();
        if (thisRigidbody != null) thisRigidbody.gravityScale = Player.stats.gravityScale;
    }

    static Vortex? VortexOf(Collider2D trigger)
    {
        if (!trigger.CompareTag("Vortex")) return null;
        var parent = trigger.transform.Parent;
        if (parent == null) return null;
        var vortex = parent.GetComponent<Vortex>();
        return vortex ? vortex : null;
    }

    /// <summary>While a whirlwind is current, the body's velocity blends towards its lift.</summary>
    protected virtual void UpdateTornadoLift()
    {
        if (liftVortex == null) return;
        // A lift zone switched off or gone with the rider inside ends the lift, or the rider would stay weightless.
        if (!liftVortex || liftTrigger == null || !liftTrigger || !liftTrigger.enabled || !liftTrigger.gameObject.ActiveInHierarchy)
        {
            ExitVortex();
            return;
        }
        if (IsKinematic || player == null) return;
        var lift = liftVortex.playerLift;
        thisRigidbody!.velocity = Vector2.Lerp(thisRigidbody.velocity, new Vector2(lift.X, lift.Y), Mathx.Clamp01(Time.DeltaTime * player.windLerpSpeed));
    }
}
