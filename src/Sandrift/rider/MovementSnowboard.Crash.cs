using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Sandrift.Progress;
using Sandrift.Terrain;

namespace Sandrift.Rider;

// Crashes and the ground met by a collision. Obstacles, the chasm floor and the rescue come with the contacts work.
public partial class MovementSnowboard
{
    public Vector3 boardThrowStrength = new(0f, 17f, 0f);
    public Vector3 boardThrowStrengthSitting = new(5f, 20f, 0f);
    public float boardThrowTorque = -150f;
    /// <summary>Backward push on a fallen rider still at the chasm edge.</summary>
    public float nudgeStrength = 100f;

    /// <summary>Raised by every crash, after the rider was seated or set falling.</summary>
    public static event Action? crashed;

    /// <summary>
    /// Crashes the rider: the run ends in game over (unless in a chasm with <paramref name="preventGameOverInChasm"/>),
    /// the board is thrown, and the rider sits or, with a fall strength or in a chasm, falls.
    /// </summary>
    public void Crash(Vector3 fallStrength, bool preventGameOverInChasm, bool shakeCamera)
    {
        if (player == null) return;
        var p = player;
        giveBoostOnLand = true;
        if (GameStateManager.currentGameState == GameState.Gameplay && !(p.inChasm && preventGameOverInChasm))
            GameStateManager.Instance?.ChangeGameState(GameState.GameOver);
        if (fallStrength != Vector3.Zero || p.inChasm)
        {
            preventWallride = wallrideDelay;
            StartJump(fallStrength, Player.PlayerState.falling, p.currentMaterial);
            p.ThrowBoard(boardThrowStrength + fallStrength, boardThrowTorque, true, Vector3.Zero);
        }
        else
        {
            ChangePlayerState(Player.PlayerState.sitting);
            p.ThrowBoard(boardThrowStrengthSitting, boardThrowTorque, true, Vector3.Zero);
        }
        float floor = p.speedLimit.min;
        boostSpeed = floor;
        boost.min = floor;
        boost.max = floor;
        fallMomentum = floor;
        playerSpeed = floor;
        flipCheck = 0;
        flipCounter = 0;
        var stats = StatsManager.Instance;
        if (stats) stats!.flipsSinceLastCrash = 0;
        crashed?.Invoke();
    }

    protected override void OnCollisionEnter2D(Collision2D collision) => CollisionEvent(collision);
    protected override void OnCollisionStay2D(Collision2D collision) => CollisionEvent(collision);

    /// <summary>The board met something solid: a landing on terrain the rays did not catch first.</summary>
    public void CollisionEvent(Collision2D collision)
    {
        if (player == null || IsKinematic) return;
        var other = collision.gameObject;
        if (other == null) return;
        if (!(other.CompareTag("Terrain") || other.CompareTag("Ramp"))) return;
        var state = State;
        if (!player.inChasm && preventLandingCollision <= 0f && state != Player.PlayerState.sitting
            && state != Player.PlayerState.boarding && !preventWaterLanding)
        {
            var below = TerrainManager.GetTerrainBelow(boardbasePosition);
            if (below.found)
            {
                player.terrainBelow = below;
                player.colliderBelow = below;
                colliderBelow = below;
            }
            Landing();
        }
    }
}
