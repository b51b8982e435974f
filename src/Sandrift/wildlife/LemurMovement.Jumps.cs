using System.Collections;
using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Rider;
using Sandrift.Terrain;

namespace Sandrift.Wildlife;

// Jumps: hops onto surfaces ahead, the leap at the rider and the jump back down, all on one arc routine.
public partial class LemurMovement
{
    /// <summary>Seconds before landing at which the landing state's trigger fires, so the pose is ready.</summary>
    const float LandingTriggerLead = 0.1f;

    Coroutine? jumpRoutine;

    /// <summary>Leaps at the rider's back: the high, slow arc when the rider is far below, else a low one.</summary>
    public void JumpToPlayer()
    {
        var anchor = RiderBackAnchor();
        var target = anchor ? anchor : playerTrans;
        if (!target) return;
        StopJump();
        var start = thisTrans!.Position;
        bool high = start.Y - target!.Position.Y > HighJumpDrop;
        float apex = high ? jumpApexHeightPlayer : jumpApexHeight;
        float modifier = high ? jumpToPlayerModifier : LowJumpModifier;
        var forward = playerTrans ? playerTrans!.Forward : Vector3.UnitZ;
        StartJump(TerrainInfo.empty, new Vector2(forward.X, forward.Y), apex, high, target, LemurState.Attached, false, modifier);
        waitForNextJumpTimer = Difficulty.waitForNextJump;
    }

    /// <summary>Jumps at once back to the real terrain ahead; nothing when there is none below.</summary>
    public virtual void JumpToTerrain()
    {
        positionLerpTime = 1f;
        var feet = basePosition;
        float x = feet.X + LookAhead();
        var hits = TerrainRay.CastAll(new Vector2(x, feet.Y), -Vector2.UnitY, RayHeight, ShortRayLength, TerrainRay.terrainAndGrindMask, false);
        var ground = TerrainRay.GetTrueTerrain(hits);
        if (!ground.found) return;
        StartJump(ground, ground.direction, jumpApexHeight, false, null, LemurState.Chasing, true, LowJumpModifier);
    }

    /// <summary>Starts the arc routine; a jump asked for while one is in the air ends at once.</summary>
    public void StartJump(TerrainInfo target, Vector2 jumpEndSurfaceDirection, float apexHeight, bool useApexNormal,
        Transform? targetTransform, LemurState nextState, bool jumpImmediately, float jumpSpeedModifier)
    {
        if (!gameObject.ActiveInHierarchy) return;
        jumpRoutine = StartCoroutine(Jump(target, jumpEndSurfaceDirection, apexHeight, useApexNormal, targetTransform, nextState, jumpImmediately, jumpSpeedModifier));
    }

    /// <summary>The jump: waits for a footfall (unless immediate), flies the arc and lands in the next state.</summary>
    public IEnumerator Jump(TerrainInfo target, Vector2 jumpEndSurfaceDirection, float apexHeight, bool useApexNormal,
        Transform? targetTransform, LemurState nextState, bool jumpImmediately, float jumpSpeedModifier)
    {
        if (State == LemurState.Jumping) yield break;
        waitingForJump = true;
        preventJump = true;
        if (!jumpImmediately)
            while (waitingForJump) yield return null;
        waitingForJump = false;
        if (lemurState) lemurState!.ChangeState(LemurState.Jumping, true);

        var start = jumpImmediately ? thisTrans!.Position : jumpStartPosition;
        var end = JumpEnd(ref target, targetTransform, start.Z);
        var startDirection = surfaceBelow.direction;
        var endDirection = jumpEndSurfaceDirection;
        float duration = (end.X - start.X) / currentSpeed / jumpFallBackModifier / jumpSpeedModifier;
        // A standing creature jumping straight up makes 0/0: take the shortest jump.
        if (float.IsNaN(duration)) duration = jumpDurationLimits.min;
        duration = Math.Clamp(duration, jumpDurationLimits.min, jumpDurationLimits.max);

        previousDestination = start;
        float time = 0f;
        bool triggered = false;
        var targetAt = targetTransform ? targetTransform!.Position : Vector3.Zero;
        while (time <= duration)
        {
            time += Time.DeltaTime;
            if (targetTransform)
            {
                // The whole arc travels with the rider.
                var now = targetTransform!.Position;
                end = JumpEnd(ref target, targetTransform, start.Z);
                start += now - targetAt;
                targetAt = now;
            }
            var point = GetPointOnJumpCurve(start, end, apexHeight, useApexNormal, Mathx.Clamp01(time / duration),
                new Vector3(startDirection, 0f), new Vector3(endDirection, 0f), true);
            thisTrans!.Position = point;
            Utilities.RotateToFaceDirection(thisTrans, point - previousDestination, JumpTurnSpeed, 0f, true);
            previousDestination = point;
            if (!triggered && time >= duration - LandingTriggerLead)
            {
                triggered = true;
                if (lemurAnimation) lemurAnimation!.FireTrigger(nextState);
            }
            yield return null;
        }

        if (nextState == LemurState.Chasing || nextState == LemurState.Stopping)
        {
            // Back onto the step grid, carrying the time flown past the landing.
            positionLerpTime = (time - duration) / terrainCheckInterval;
            nextDestination = GetNextDestination();
            thisTrans!.Position = Vector3.Lerp(previousDestination, nextDestination, Mathx.Clamp01(positionLerpTime));
        }
        if (lemurState) lemurState!.ChangeState(nextState, false);
        preventJump = false;
        jumpRoutine = null;
    }

    Vector3 JumpEnd(ref TerrainInfo target, Transform? targetTransform, float z)
    {
        if (targetTransform) return targetTransform!.Position + Vector3.UnitY * (thisSize.Y * 0.5f);
        // The live point, so a moving rail is followed.
        return new Vector3(target.pivotPosition(thisSize), z);
    }

    /// <summary>
    /// The point at <paramref name="value"/> (0..1) of the arc from start to end over the apex; softened,
    /// it leans towards the take-off direction near the start and the landing direction near the end.
    /// </summary>
    public Vector3 GetPointOnJumpCurve(Vector3 jumpStart, Vector3 jumpEnd, float apexHeight, bool useApexNormal, float value,
        Vector3 jumpStartSurfaceDirection, Vector3 jumpEndSurfaceDirection, bool soften)
    {
        if (jumpStartSurfaceDirection == Vector3.Zero) jumpStartSurfaceDirection = Vector3.UnitX;
        if (jumpEndSurfaceDirection == Vector3.Zero) jumpEndSurfaceDirection = Vector3.UnitX;
        var mid = (jumpStart + jumpEnd) * 0.5f;
        Vector3 apex;
        if (useApexNormal)
        {
            var u = Mathx.Normalized(jumpEnd - jumpStart);
            apex = mid + new Vector3(-u.Y, u.X, 0f) * apexHeight;
        }
        else apex = new Vector3(mid.X, MathF.Max(jumpStart.Y, jumpEnd.Y) + apexHeight, mid.Z);

        var p = GrindRail.DrawBezierCurve(jumpStart, jumpEnd, apex, value, false);
        if (!soften) return p;
        float length = Vector3.Distance(jumpStart, jumpEnd);
        Vector3 line;
        float w;
        if (value < 0.5f)
        {
            line = jumpStart + jumpStartSurfaceDirection * (length * value);
            w = jumpSoftenCurve.Evaluate(1f - Mathx.Clamp01(2f * value));
        }
        else
        {
            line = jumpEnd - jumpEndSurfaceDirection * (length * (1f - value));
            w = jumpSoftenCurve.Evaluate(Mathx.Clamp01(2f * (value - 0.5f)));
        }
        return Vector3.Lerp(p, line, Mathx.Clamp01(w));
    }

    /// <summary>Stops the running jump and puts the creature back on the step grid.</summary>
    public void CancelJump()
    {
        StopJump();
        waitingForJump = false;
        preventJump = false;
        var next = GetNextDestination();
        nextDestination = next;
        previousDestination = next;
        positionLerpTime = 1f;
    }

    void StopJump()
    {
        if (jumpRoutine != null) StopCoroutine(jumpRoutine);
        jumpRoutine = null;
    }
}
