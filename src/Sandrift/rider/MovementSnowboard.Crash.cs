using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Sandrift.Progress;
using Sandrift.Terrain;

namespace Sandrift.Rider;

// The crash: the run ends, the board flies off and the rider sits or falls.
public partial class MovementSnowboard
{
    public Vector3 boardThrowStrength = new(0f, 17f, 0f);
    public Vector3 boardThrowStrengthSitting = new(5f, 20f, 0f);
    public float boardThrowTorque = -150f;
    /// <summary>Backward push on a fallen rider still at the chasm edge.</summary>
    public float nudgeStrength = 100f;

    /// <summary>Raised by every crash, after the rider was seated or set falling.</summary>
    public static event Action? crashed;

#pragma warning disable CA2255
    // Listeners destroyed with a cleared world (without their hooks) hear no later crash.
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void ForgetDeadCrashListenersWithTheWorld() => Sandrift.Engine.Engine.WorldReset += () => crashed = DeadListeners.Without(crashed);
#pragma warning restore CA2255

    /// <summary>
    /// Crashes the rider: the run ends in game over (unless in a chasm with <paramref name="preventGameOverInChasm"/>),
    /// the board is thrown, and the rider sits or, with a fall strength or in a chasm, falls.
    /// </summary>
    public void Crash(Vector3 fallStrength, bool preventGameOverInChasm, bool shakeCamera)
    {
        if (player == null) return;
        var p = player;
        // A crash on the way into the wingsuit must not open it on the fallen rider.
        p.CancelMovementSwitch();
        giveBoostOnLand = true;
        if (GameStateManager.currentGameState == GameState.Gameplay && !(p.inChasm && preventGameOverInChasm))
            GameStateManager.Instance?.ChangeGameState(GameState.GameOver);
        if (shakeCamera) CameraScript.Instance?.Shake(0.6f, 0.4f);
        if (fallStrength != Vector3.Zero || p.inChasm)
        {
            preventWallride = wallrideDelay;
            StartJump(fallStrength, Player.PlayerState.falling, p.currentMaterial);
            p.ThrowBoard(boardThrowStrength + fallStrength, boardThrowTorque, true, Vector3.Zero);
        }
        else
        {
            ChangePlayerState(Player.PlayerState.sitting);
            p.ThrowBoard(boardThrowStrengthSitting, boardThrowTorque, false, Vector3.Zero);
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
}
