using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Terrain;

namespace Sandrift.Rider;

// The air half of a movement step: find the surface below, land on it, recover from a fall-through.
public partial class MovementSnowboard
{
    /// <summary>False when the step ended early (the rider fell through the terrain and was put back).</summary>
    bool MoveInAir(float speed, float dt)
    {
        var p = player!;
        var basePos = Player.currentPosition - RotateTransform.Up * (thisSize.Y * 0.5f);
        var hits = TerrainRay.CastAll(new Vector2(basePos.X, basePos.Y), -Vector2.UnitY, 10f, 1000f, TerrainRay.terrainAndGrindMask, p.debugRays);
        terrainBelow = TerrainRay.GetTrueTerrain(hits);
        if (!terrainBelow.found)
        {
            Log.Error("[MovementSnowboard] " + Time.GameTime.ToString(System.Globalization.CultureInfo.InvariantCulture) + " - player fell through terrain", this);
            // Only a terrain once found is a place to go back to: the empty record would put the rider at the origin.
            if (terrainFoundOnce) PutBackOnLastTerrain();
            return false;
        }
        RememberTerrain(terrainBelow);
        colliderBelow = TerrainRay.GetSurfaceBelow(hits, 0f);

        bool railBelow = false, blocked = false;
        if (TerrainRay.RailsFound(hits))
        {
            railBelow = TerrainRay.GetRailBelow(hits, 1f).found;
            var collided = TerrainRay.GetCollidedRail(hits);
            if (collided.found)
            {
                colliderBelow = collided;
                blocked = terrainBelow.height < collided.height
                    || State is Player.PlayerState.falling or Player.PlayerState.wallriding
                    || WaterStateNow == WaterState.BeneathPool
                    || !LandingAngleCheck(collided.angle);
            }
        }
        else CheckShortGrind();

        if (colliderBelow.height <= 0f)
        {
            bool prevented = preventLandingCollision > 0f || (p.inChasm && !railBelow);
            if (!prevented && !blocked && !preventWaterLanding)
            {
                p.terrainBelow = terrainBelow;
                p.colliderBelow = colliderBelow;
                Landing();
                if (IsKinematic) MoveOnGround(playerSpeed, dt);
                return true;
            }
        }

        if (State == Player.PlayerState.falling)
            Utilities.RotateToFaceDirection(RotateTransform, p.currentVelocity, unwindSpeed, 0f, true);
        else if (p.invincible && terrainBelow.height < 5f)
        {
            float k = rotateTerrainHeightCurveInvincible.Evaluate(1f - terrainBelow.height / 5f);
            Utilities.RotateToFaceDirection(RotateTransform, new Vector3(terrainBelow.direction, 0f), rotateTerrainSpeedInvincible * k, 0f, true);
        }
        return true;
    }

    /// <summary>
    /// After a fall through the terrain: the rider goes back onto the last terrain found, half a board
    /// above it, facing along it and flying along it at its riding speed, so the next step lands it.
    /// Put back with its own turn and flight, a rider tumbling down and back kept its fall (44 m/s
    /// in a long ride) and, its board reaching past the last point found (the terrain's first),
    /// dropped off again every frame for good.
    /// </summary>
    void PutBackOnLastTerrain()
    {
        var p = player!;
        var ground = lastKnownTerrainInfo;
        var direction = ground.direction != Vector2.Zero ? Mathx.Normalized(ground.direction) : Vector2.UnitX;
        var normal = ground.normal != Vector2.Zero ? ground.normal : Vector2.UnitY;
        Utilities.RotateToFaceDirection(RotateTransform, new Vector3(direction, 0f), 0f, 0f, false);
        var back = ground.position + normal * (thisSize.Y * 0.5f);
        transform.Position = new Vector3(back, transform.Position.Z);
        Player.currentPosition = transform.Position;
        // A put-back is not motion: the next sample must not read the jump back as speed.
        p.previousPosition = Player.currentPosition;
        var along = direction * MathF.Max(playerSpeed, 0f);
        p.currentVelocity = new Vector3(along, 0f);
        if (thisRigidbody != null)
        {
            thisRigidbody.velocity = along;
            thisRigidbody.angularVelocity = 0f;
        }
    }
}
