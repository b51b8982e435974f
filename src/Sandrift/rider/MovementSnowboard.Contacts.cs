using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.Services;
using Sandrift.Terrain;
using Sandrift.UI;

namespace Sandrift.Rider;

// What the board touches besides the surface it rides: obstacles, the chasm floor, the creature,
// chasm walls and ground met by a collision. Contacts that last arrive again every physics step,
// so each rule is guarded against acting twice for one contact.
public partial class MovementSnowboard
{
    /// <summary>The chasm floor has been handled for the current fall; cleared when the rider is lifted out or the floor lets go.</summary>
    public bool chasmFallHandled;

    // The creature contact already acted on; cleared when that contact ends.
    GameObject? elderContact;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other == null) return;
        TriggerEvent(other.gameObject);
        if (other.CompareTag("Water") && player != null)
        {
            // A waterfall: the splash drips after the rider has passed through.
            PlayerParticles.Instance?.WaterSplash(Player.currentPosition, player.currentVelocity, player.speedScale, true);
            PlatformServices.Audio.PostEvent("gameplay_player_waterfall_splash", gameObject);
        }
        EnterVortex(other);
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (other == null) return;
        TriggerEvent(other.gameObject);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (other == null) return;
        var go = other.gameObject;
        if (go == elderContact) elderContact = null;
        LeaveVortex(other);
    }

    protected override void OnCollisionEnter2D(Collision2D collision) => CollisionEvent(collision);
    protected override void OnCollisionStay2D(Collision2D collision) => CollisionEvent(collision);

    /// <summary>The board touched <paramref name="other"/>: an obstacle, the chasm floor or the creature.</summary>
    public void TriggerEvent(GameObject? other)
    {
        if (player == null || other == null) return;
        bool noRailBelow = colliderBelow.surface == null;

        if (GameStateManager.currentGameState == GameState.Gameplay)
        {
            if (other.CompareTag("Obstacle")) ObstacleContact(other);
            else if (noRailBelow && other.CompareTag("Chasm")) ChasmFloorContact();
            else if (other.CompareTag("Elder")) ElderContact(other);
        }

        if (other.CompareTag("Chasm") && noRailBelow)
        {
            var cam = CameraScript.Instance;
            if (cam)
            {
                var chasm = other.transform.Position;
                if (cam!.trackingTrans) cam.trackingTrans!.Position = new Vector3(chasm.X, chasm.Y + 30f, cam.trackingTrans.Position.Z);
                cam.TrackPlayer(false, 3f, cam.CalculateFOV(cam.chasmFov), false);
            }
        }
    }

    /// <summary>Force of the ripple a bounce starts on a bouncy obstacle's mesh.</summary>
    public const float BounceDeformingForce = 1250f;

    void ObstacleContact(GameObject other)
    {
        var obstacle = other.GetComponent<Obstacle>();
        if (!obstacle || player == null) return;
        var p = player;
        var state = State;
        bool airOrRail = state is Player.PlayerState.grinding or Player.PlayerState.jumping
            or Player.PlayerState.flipping or Player.PlayerState.wallriding;
        if (obstacle!.bounceable && !(p.invincible && obstacle.smashable) && preventLandingCollision <= 0f && airOrRail)
        {
            // A bounce needs the rider to come down onto the obstacle; rising past it does nothing at all.
            var direction = Mathx.Normalized(p.currentVelocity);
            if (Vector3.Dot(-Vector3.UnitY, direction) < 0.05f) return;
            var deformer = obstacle.GetComponent<MeshDeformer>();
            if (deformer) deformer!.AddDeformingForce(p.transform.Position, BounceDeformingForce);
            obstacle.Bounce();
            if (state is Player.PlayerState.wallriding or Player.PlayerState.grinding)
                Jump(RotateTransform.Up * jumpStrength, Player.PlayerState.jumping, SurfaceMaterial.NotSet);
            else if (thisRigidbody != null)
            {
                var v = thisRigidbody.velocity;
                var r = Mathx.Reflect(v, Vector2.UnitY);
                thisRigidbody.velocity = new Vector2(
                    MathF.Max(r.X, 0f) * obstacle.bounceScale + obstacle.launchDirection.X * jumpStrength * 0.5f + obstacle.additionalBounceForwardVelocity,
                    MathF.Max(r.Y, 0f) * obstacle.bounceScale + obstacle.launchDirection.Y * jumpStrength / 3f);
                preventLandingCollision = collisionDelay;
            }
            bounceCount++;
        }
        else if (obstacle.smashable && (p.sonicBoomActive || p.invincible))
        {
            obstacle.Smash();
            CameraScript.Instance?.Shake(0.4f, 0.3f);
        }
        else if (obstacle.crashable && !giveBoostOnLand && !p.invincible
            && state != Player.PlayerState.sitting && state != Player.PlayerState.falling)
        {
            if (p.currentMovement == Player.Movement.Wingsuiting) p.ChangeMovement(Player.Movement.Snowboarding);
            obstacle.Crash();
            Crash(Vector3.UnitY * 10f, false, true);
            lastCrashMessage = obstacle.crashMessageId;
            GuiGameOver.Instance?.SetMessage(obstacle.crashMessageId);
        }
    }

    // Once per fall: the floor stays touched every step until the rescue flight switches the
    // rider's collider off, and counting or rescuing on each of those steps would repeat it.
    void ChasmFloorContact()
    {
        if (chasmFallHandled) return;
        chasmFallHandled = true;
        var stats = StatsManager.Instance;
        if (stats)
        {
            stats!.currentRun.chasmsFallenIn++;
            stats.statsProfile.chasmsFallenIn++;
        }
        var flow = GameStateManager.Instance;
        bool zen = flow && flow!.zenModeActive;
        if (zen || DebugManager.DisableGameOver) player?.ChasmRescue();
        else
        {
            flow?.ChangeGameState(GameState.GameOver);
            lastCrashMessage = "chasm";
            GuiGameOver.Instance?.SetMessage("chasm");
        }
    }

    // Once per contact: with game over switched off the creature stays touched and would crash the rider every step.
    void ElderContact(GameObject elder)
    {
        if (elder == elderContact) return;
        elderContact = elder;
        Crash(Vector3.UnitY * 10f, false, true);
        var audio = PlatformServices.Audio;
        audio.SetSwitch("CollisionType", "Crash", gameObject);
        audio.SetSwitch("ImpactType", "Elder", gameObject);
        audio.PostEvent("gameplay_player_impact", gameObject);
        PostCrashType("Elder");
        lastCrashMessage = "elder";
        GuiGameOver.Instance?.SetMessage("elder");
    }

    /// <summary>The rider is out of the chasm (the rescue flight ended): the next fall counts again.</summary>
    public void ChasmFallEnded()
    {
        chasmFallHandled = false;
    }

    /// <summary>The board met something solid: a landing on terrain the rays did not catch first, or a chasm wall or floor.</summary>
    public void CollisionEvent(Collision2D collision)
    {
        if (player == null || IsKinematic) return;
        var other = collision.gameObject;
        if (other == null) return;
        var p = player;
        if (p.currentMovement == Player.Movement.Wingsuiting) p.ChangeMovement(Player.Movement.Snowboarding);
        var below = TerrainManager.GetTerrainBelow(boardbasePosition);
        if (below.found)
        {
            // Without a terrain manager (a bare test scene) there is nothing to learn from the query.
            p.terrainBelow = below;
            p.colliderBelow = below;
        }

        var state = State;
        if ((other.CompareTag("Terrain") || other.CompareTag("Ramp")) && !p.inChasm && preventLandingCollision <= 0f
            && state != Player.PlayerState.sitting && state != Player.PlayerState.boarding && !preventWaterLanding)
        {
            if (below.found) colliderBelow = below;
            Landing();
            return;
        }

        if (!p.inChasm || preventLandingCollision > 0f) return;
        if (state != Player.PlayerState.falling)
        {
            var before = GameStateManager.currentGameState;
            Crash(RotateTransform.Up * 10f, p.teleporting, true);
            crashedInChasm = true;
            string impact = p.heightFromTerrain < -10f ? "ChasmFloor" : "ChasmWall";
            var audio = PlatformServices.Audio;
            audio.SetSwitch("CollisionType", "Crash", gameObject);
            audio.SetSwitch("ImpactType", impact, gameObject);
            PostCrashType(impact);
            audio.PostEvent("gameplay_player_impact", gameObject);
            if (before != GameState.GameOver)
            {
                lastCrashMessage = "chasmEdge";
                GuiGameOver.Instance?.SetMessage("chasmEdge");
            }
        }
        else if (p.heightFromTerrain > -1f && thisRigidbody != null)
            thisRigidbody.AddForce(new Vector2(-nudgeStrength, 0f), ForceMode2D.Force);
    }

    static void PostCrashType(string impact)
    {
        var analytics = AnalyticsManager.Instance;
        if (analytics) analytics!.PostEvent(AnalyticsManager.PlayerAnalytic.CrashType, AnalyticsManager.PlayerInfo.Type.String, impact);
    }
}
