using System.Collections;
using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Progress;

namespace Sandrift.Rider;

// The jump input and the jump that takes effect on the next physics step; flips while the input is held.
public partial class MovementSnowboard
{
    /// <summary>The jump input was pressed: a jump from the ground (a push-off when seated) or the double jump.</summary>
    public void TouchDown()
    {
        if (player == null) return;
        var state = State;
        if (state == Player.PlayerState.resetting || waitingToJump || preventJump > 0f) return;

        if (GameStateManager.currentGameState == GameState.Gameplay && canDoubleJump && jumpedOnce && !inFrontOfWall
            && doubleJumpTimer <= 1f && !doubleJumped
            && state is Player.PlayerState.jumping or Player.PlayerState.flipping && !IsKinematic)
        {
            Jump(Vector3.UnitY * doubleJumpStrength, Player.PlayerState.jumping, SurfaceMaterial.NotSet);
            doubleJumped = true;
            return;
        }

        if (!IsKinematic) return;
        var rot = RotateTransform;
        Vector3 strength;
        if (state == Player.PlayerState.sitting) strength = rot.Right * sittingJumpStrength.X + rot.Up * sittingJumpStrength.Y;
        else if (onRamp) strength = rot.Right * rampJumpBoost + rot.Up * jumpStrength;
        else strength = rot.Up * jumpStrength;
        Jump(strength, Player.PlayerState.jumping, SurfaceMaterial.NotSet);
        jumpedOnce = true;
        doubleJumpTimer = 0f;
    }

    /// <summary>The jump input was released: the wall jump first, then the held state ends (the flip unwinds).</summary>
    public void TouchUp()
    {
        WallJump();
        Touching(false);
    }

    /// <summary>Starts a jump of the given strength into <paramref name="nextState"/> on the next physics step.</summary>
    public void Jump(Vector3 strength, Player.PlayerState nextState, SurfaceMaterial jumpSurface)
    {
        preventWallride = wallrideDelay;
        StartJump(strength, nextState, jumpSurface);
    }

    void StartJump(Vector3 strength, Player.PlayerState nextState, SurfaceMaterial jumpSurface)
    {
        if (player == null) return;
        player.currentVelocity += strength;
        if (thisRigidbody != null) thisRigidbody.velocity = new Vector2(player.currentVelocity.X, player.currentVelocity.Y);
        waitingToJump = true;
        // Every take-off waits for one physics step: the one routine handle and its enumerator serve
        // them all, so a ride allocates nothing per jump. A second take-off asked for while one is
        // still waiting gets a routine of its own.
        if (jumpRoutine == null || jumpRoutine.IsDone)
        {
            jumpWait ??= new JumpWait(this);
            jumpWait.Arm(nextState, jumpSurface);
            jumpRoutine = RestartCoroutine(jumpRoutine, jumpWait);
        }
        else StartCoroutine(JumpRoutine(nextState, jumpSurface));
    }

    static readonly WaitForFixedUpdate NextPhysicsStep = new();

    Coroutine? jumpRoutine;
    JumpWait? jumpWait;

    /// <summary>The take-off's routine and handle, made with the board: the run's first jump (the intro's landing) would make them mid-ride.</summary>
    void ReserveJump()
    {
        jumpWait ??= new JumpWait(this);
        jumpRoutine ??= ReserveCoroutine(jumpWait);
    }

    /// <summary>The take-off routine as a reusable enumerator: waits one physics step, then finishes the jump.</summary>
    sealed class JumpWait : IEnumerator
    {
        readonly MovementSnowboard board;
        Player.PlayerState nextState;
        SurfaceMaterial surface;
        int step;

        public JumpWait(MovementSnowboard board) => this.board = board;

        public void Arm(Player.PlayerState state, SurfaceMaterial jumpSurface)
        {
            nextState = state;
            surface = jumpSurface;
            step = 0;
        }

        public object? Current => step == 1 ? NextPhysicsStep : null;

        public bool MoveNext()
        {
            if (step == 0) { step = 1; return true; }
            if (step == 1) { step = 2; board.FinishJump(nextState, surface); }
            return false;
        }

        public void Reset() => step = 0;
    }

    IEnumerator JumpRoutine(Player.PlayerState nextState, SurfaceMaterial jumpSurface)
    {
        yield return NextPhysicsStep;
        FinishJump(nextState, jumpSurface);
    }

    void FinishJump(Player.PlayerState nextState, SurfaceMaterial jumpSurface)
    {
        waitingToJump = false;
        if (!introJump) Player.RaiseJump(jumpSurface);
        jumpStartPosition = transform.Position;
        ChangePlayerState(nextState);
        preventLandingCollision = collisionDelay;
        // The dive's hand-over to the board is the only take-off before the first landing: it is
        // no jump of the player's, and counting it met the first lesson's jump before any press.
        var stats = introJump ? null : StatsManager.Instance;
        if (stats)
        {
            stats!.currentRun.timesJumped++;
            stats.statsProfile.timesJumped++;
        }
    }

    /// <summary>The held state of the jump input: holding it in the air flips backwards, letting go unwinds.</summary>
    public void Touching(bool touching)
    {
        if (player == null) return;
        var state = State;
        wallrideIsTouching = touching && state != Player.PlayerState.falling;
        if (state is Player.PlayerState.falling or Player.PlayerState.resetting || IsKinematic || preventFlipping > 0f || Time.TimeScale <= 0f)
            return;
        var rot = RotateTransform;
        if (touching && state != Player.PlayerState.wallriding)
        {
            player.currentPlayerState = Player.PlayerState.flipping;
            SetAirDrag(flippingAirDrag);
            rot.Rotate(new Vector3(0f, 0f, 180f * Time.DeltaTime * backflipSpeed));
            return;
        }
        if (touching) SetAirDrag(0f);
        else
        {
            player.currentPlayerState = Player.PlayerState.jumping;
            SetAirDrag(defaultAirDrag);
        }
        Utilities.RotateToFaceDirection(rot, player.currentVelocity, unwindSpeed, 0f, true);
    }

    void SetAirDrag(float drag)
    {
        if (thisRigidbody != null) thisRigidbody.drag = drag;
    }

    /// <summary>Counts backflips as the board angle runs down through 180 and back round to 90.</summary>
    public void UpdateFlipCheck(float currentAngle)
    {
        if (currentAngle > 180f && currentAngle < 200f && flipCheck == 0) flipCheck = 1;
        else if (currentAngle > 160f && currentAngle < 180f && flipCheck == 1)
        {
            flipCheck = 2;
            flipCounter++;
            var stats = StatsManager.Instance;
            if (stats) stats!.currentRun.timesFlipped++;
            var e = flipCounter switch
            {
                1 => terrainBelow.height <= proximityFlipHeight ? proxBackflipScoreEvent : backflipScoreEvent,
                2 => doubleBackflipScoreEvent,
                3 => tripleBackflipScoreEvent,
                4 => quadrupleBackflipScoreEvent,
                _ => backflipScoreEvent,
            };
            ScoreManager.Instance?.TriggerScoreEvent(e, false);
        }
        else if (currentAngle > 70f && currentAngle < 90f && flipCheck == 2) flipCheck = 0;
    }
}
