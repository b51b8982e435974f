using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Progress;
using Sandrift.Terrain;

namespace Sandrift.Rider;

// One movement step, and the ground half of it: follow the surface the rays find, take off at crests.
public partial class MovementSnowboard
{
    public bool previouslyOnWaterPool;
    /// <summary>0..1: how far the board rides raised on a stream's water.</summary>
    public float waterStreamOffset;

    /// <summary>One movement step: on the ground along the surface, in the air looking for the surface to land on.</summary>
    public void MovePlayer(float speed, float deltaTime)
    {
        if (player == null) return;
        GrindRail.UpdateCollidersNearPoint(Player.currentPosition.X, 10f);
        if (IsKinematic) MoveOnGround(speed, deltaTime);
        else if (!MoveInAir(speed, deltaTime)) return;
        player.terrainBelow = terrainBelow;
        player.colliderBelow = colliderBelow;
    }

    void MoveOnGround(float speed, float dt)
    {
        var p = player!;
        // Until an intro dive brings the rider down, a seated rider that never met the ground is set on it.
        if (!terrainFoundOnce && p.currentPlayerState == Player.PlayerState.sitting) PlaceOnGround();
        var up = RotateTransform.Up;
        var basePos = Player.currentPosition - up * (thisSize.Y * 0.5f);
        bool onPool = p.currentWaterState == WaterState.OnPool;
        Vector2 normal = onPool ? Vector2.UnitY : colliderBelow.normal;
        Vector2 direction = onPool ? Vector2.UnitX : colliderBelow.direction;
        if (normal == Vector2.Zero) { normal = Vector2.UnitY; direction = Vector2.UnitX; }

        var origin = new Vector2(basePos.X, basePos.Y) + direction * (speed * dt);
        var hits = TerrainRay.CastAll(origin, -normal, 10f, 100f, TerrainRay.terrainAndGrindMask, p.debugRays);
        terrainBelow = TerrainRay.GetTrueTerrain(hits);
        if (!terrainBelow.found)
        {
            // Past a sharp valley the step along the last surface can carry the board just under the
            // rise; the ray along that surface's normal then runs under the ground all the way and
            // meets nothing, and the take-off that follows drops the board through it. The ground is
            // a height field: straight down from above, the ray meets its top.
            hits = TerrainRay.CastAll(origin, -Vector2.UnitY, 10f, 100f, TerrainRay.terrainAndGrindMask, p.debugRays);
            terrainBelow = TerrainRay.GetTrueTerrain(hits);
        }
        if (terrainBelow.found) RememberTerrain(terrainBelow);
        var next = colliderBelow.isTerrain || !colliderBelow.found ? terrainBelow : TerrainRay.GetRailBelow(hits, 0.5f);

        // The tilt test needs a surface the board was on: the empty record before the first find reads as level ground.
        bool takeOff = !next.found
            || (!onPool && next.height > 2f)
            || (preventLandingDetatch <= 0f && next.height > -0.5f && p.colliderBelow.found && ReachedDetatchAngle(next.angle));
        colliderBelow = next;
        if (takeOff)
        {
            // A take-off already waiting for its physics step is not asked for again.
            if (!introJump && !waitingToJump)
            {
                preventWallride = wallrideDelay;
                StartJump(Vector3.Zero, Player.PlayerState.jumping, p.currentMaterial);
            }
            p.colliderBelow = colliderBelow;
        }

        if (waitingToJump)
        {
            transform.Position = Player.currentPosition + p.currentVelocity * dt;
            return;
        }
        if (!IsKinematic || !colliderBelow.found) return;

        var current = Player.currentPosition;
        var target = GetNextPosition(current, colliderBelow, speed * dt, thisSize.Y * 0.5f);
        if (target != current)
        {
            transform.Position = target;
            if (onPool) Utilities.RotateToFaceDirection(RotateTransform, Vector3.UnitX, rotateTerrainSpeedInvincible, 0f, true);
            else Utilities.RotateToFaceDirection(RotateTransform, new Vector3(colliderBelow.direction, 0f), rotateTerrainSpeedBoarding, 0f, true);
        }

        if (terrainBelow.found && p.currentPlayerState == Player.PlayerState.grinding && terrainBelow.height < colliderBelow.height)
        {
            colliderBelow = terrainBelow;
            ChangePlayerState(Player.PlayerState.boarding);
            Landing();
            var score = ScoreManager.Instance;
            int levels = score ? score!.BankChainScore() : 0;
            if (levels > 0) IncreaseBoostLevel(levels);
        }

        if (colliderBelow.obj != null)
        {
            bool wasOnRamp = onRamp;
            onRamp = colliderBelow.obj.CompareTag("Ramp");
            if (onRamp && onPool && colliderBelow.height > 0f) onRamp = false;
            if (!wasOnRamp && onRamp)
            {
                ScoreManager.Instance?.TriggerScoreEvent(rampKickerScoreEvent, true);
                HapticPlugin.Play(HapticPlugin.Type.ImpactLight);
            }
        }
    }

    void RememberTerrain(in TerrainInfo info)
    {
        lastKnownTerrainInfo = info;
        terrainFoundOnce = true;
    }

    /// <summary>The next ground position, exactly <paramref name="distance"/> along towards the surface point raised by <paramref name="height"/>.</summary>
    public Vector3 GetNextPosition(Vector3 currentPosition, TerrainInfo targetTerrainInfo, float distance, float height)
    {
        if (WaterStateNow == WaterState.OnPool && player != null) return FloatOnPool(currentPosition, distance, height);
        previouslyOnWaterPool = false;
        waterStreamOffset = Mathx.Lerp(waterStreamOffset, WaterStateNow == WaterState.OnStream ? 1f : 0f, Time.DeltaTime);
        float streamWidth = WaterSource.GetStreamWidth(targetTerrainInfo.x) * 0.5f;
        var n = targetTerrainInfo.normal;
        var aim = targetTerrainInfo.position + n * (streamWidth * waterStreamOffset) + n * height;
        var aim3 = new Vector3(aim, currentPosition.Z);
        if (currentPosition.X >= aim3.X)
        {
            var d = Mathx.Normalized(targetTerrainInfo.direction);
            return currentPosition + new Vector3(d, 0f) * distance;
        }
        var to = aim3 - currentPosition;
        float len = to.Length();
        return len > 0f ? currentPosition + to / len * distance : currentPosition;
    }

    // On a pool the board floats: it carries on with the speed it came in with and settles onto the
    // surface along the buoyancy curve, faster the slower it is going.
    Vector3 FloatOnPool(Vector3 currentPosition, float distance, float height)
    {
        var p = player!;
        float dt = Time.DeltaTime;
        if (!previouslyOnWaterPool)
        {
            waterPoolVelocity = p.currentVelocity;
            waterBuoyancyPosition = Player.currentPosition;
            waterBuoyancyTimer = 0f;
        }
        var aim = new Vector3(currentPosition.X + distance, p.waterSurface + height, currentPosition.Z);
        var result = aim;
        if (waterBuoyancyTimer < 1f)
        {
            waterBuoyancyPosition += waterPoolVelocity * dt;
            float seconds = waterBuoyancySpeed.Lerp(p.speedScale);
            waterBuoyancyTimer = seconds > 0f ? waterBuoyancyTimer + dt / seconds : 1f;
            result = Vector3.Lerp(waterBuoyancyPosition, aim, Mathx.Clamp01(waterBuoyancyCurve.Evaluate(waterBuoyancyTimer)));
        }
        previouslyOnWaterPool = true;
        return result;
    }

    /// <summary>The surface at <paramref name="angle"/> tips further nose-down than the last one by more than the speed's detach angle.</summary>
    public bool ReachedDetatchAngle(float angle)
    {
        float threshold = detatchAngleBoarding.Lerp(player != null ? player.speedScale : 0f);
        float last = player != null ? player.colliderBelow.angle : colliderBelow.angle;
        return threshold < Mathx.DeltaAngle(last, angle);
    }

    /// <summary>Puts the rider on the terrain curve under the board base, facing along it.</summary>
    public void SnapToTerrain()
    {
        if (player == null) return;
        Place(TerrainManager.GetTerrainBelow(boardbasePosition));
    }

    // The colliders the board rides are the truth; the curve stands in while no collider is built yet.
    void PlaceOnGround()
    {
        if (player == null) return;
        var info = TerrainManager.GetTerrainBelowRay(boardbasePosition, false, 50f);
        if (!info.found && TerrainManager.keypoints != null) info = TerrainManager.GetTerrainBelow(boardbasePosition);
        Place(info);
    }

    void Place(TerrainInfo info)
    {
        if (player == null || !info.found) return;
        Utilities.RotateToFaceDirection(RotateTransform, new Vector3(info.direction, 0f), 0f, 0f, false);
        var pos = info.position + info.normal * (thisSize.Y * 0.5f);
        transform.Position = new Vector3(pos, transform.Position.Z);
        Player.currentPosition = transform.Position;
        // A placement is not motion: the next sample must not read the jump onto the ground as speed.
        player.previousPosition = Player.currentPosition;
        player.currentVelocity = Vector3.Zero;
        terrainBelow = info;
        colliderBelow = info;
        player.terrainBelow = info;
        player.colliderBelow = info;
    }
}
