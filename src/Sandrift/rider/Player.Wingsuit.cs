using System.Collections;
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Platforms;
using Sandrift.Progress;

namespace Sandrift.Rider;

// The switch between the board and the wingsuit, and the run's opening dive from the sky.
public partial class Player
{
    /// <summary>The dive's forward progress over its time, 0..1 of the way from start to end.</summary>
    public Curve introCurveX = Curve.Linear(0f, 0f, 1f, 1f);
    /// <summary>The dive's downward progress over its time, 0..1 of the way from start to end.</summary>
    public Curve introCurveY = Curve.Linear(0f, 0f, 1f, 1f);

    /// <summary>Seconds a switch from the ground waits after its jump before the suit opens.</summary>
    public const float WingsuitJumpWait = 0.2f;
    /// <summary>Seconds of game time the dive waits before it starts.</summary>
    public const float IntroStartWait = 0.2f;

    Coroutine? movementSwitch;
    Movement? pendingMovement;

    /// <summary>The movement a switch is waiting to open, if any.</summary>
    public Movement? PendingMovement => pendingMovement;

    /// <summary>
    /// Switches to <paramref name="newMovement"/>: the board at once, the wingsuit after a jump from
    /// the ground (0.2 s) or one frame in the air. One switch at a time: asking again for the movement
    /// a switch waits for changes nothing, asking for the other one stops it.
    /// </summary>
    public void ChangeMovement(Movement newMovement)
    {
        if (pendingMovement.HasValue)
        {
            if (pendingMovement.Value == newMovement) return;
            CancelMovementSwitch();
        }
        Coroutine routine;
        // One switch runs at a time, so the one kept routine and its handle serve them all; a switch
        // asked for from inside a switch's own step (never seen) gets a routine of its own.
        if (switchRoutine != null && (switchHandle == null || switchHandle.IsDone) && !switchRoutine.Stepping)
            routine = switchHandle = RestartCoroutine(switchHandle, switchRoutine.Set(newMovement));
        else routine = StartCoroutine(ChangeMovementIE(newMovement));
        if (pendingMovement.HasValue) movementSwitch = routine;
    }

    MovementSwitch? switchRoutine;
    Coroutine? switchHandle;

    /// <summary>The switch's routine and handle, made with the rider: the intro's first switches would make them mid-ride.</summary>
    void ReserveMovementSwitch()
    {
        switchRoutine = new MovementSwitch(this);
        switchHandle = ReserveCoroutine(switchRoutine);
    }

    /// <summary>Stops a switch that is still waiting (a crash on the way into the wingsuit).</summary>
    public void CancelMovementSwitch()
    {
        if (movementSwitch != null) StopCoroutine(movementSwitch);
        movementSwitch = null;
        pendingMovement = null;
    }

    /// <summary>A switch to <paramref name="newMovement"/> as a routine of its own.</summary>
    public IEnumerator ChangeMovementIE(Movement newMovement) => new MovementSwitch(this).Set(newMovement);

    /// <summary>
    /// The switch as a reusable routine: the board at once; the suit after the jump's wait from the
    /// ground, or one frame in the air.
    /// </summary>
    sealed class MovementSwitch(Player p) : IEnumerator
    {
        enum Phase { Start, JumpWait, OneFrame, Done }

        Movement target;
        Phase phase;
        float until;

        /// <summary>Inside a step: the kept routine cannot be set up again from there.</summary>
        public bool Stepping { get; private set; }

        public MovementSwitch Set(Movement newMovement)
        {
            target = newMovement;
            phase = Phase.Start;
            return this;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            Stepping = true;
            try
            {
                return Step();
            }
            finally
            {
                Stepping = false;
            }
        }

        bool Step()
        {
            switch (phase)
            {
                case Phase.Start:
                    if (target == p.currentMovement) break;
                    if (target != Movement.Wingsuiting)
                    {
                        p.BoardNow(target);
                        break;
                    }
                    p.pendingMovement = target;
                    var board = p.snowboard;
                    if (p.currentPlayerState is PlayerState.boarding or PlayerState.grinding or PlayerState.wallriding && board != null)
                    {
                        board.Jump(p.RotateTransform.Up * board.jumpStrength, PlayerState.jumping, SurfaceMaterial.NotSet);
                        until = Time.GameTime + WingsuitJumpWait;
                        phase = Phase.JumpWait;
                        return JumpWaitStep();
                    }
                    phase = Phase.OneFrame;
                    return true;
                case Phase.JumpWait:
                    return JumpWaitStep();
                case Phase.OneFrame:
                    p.OpenSuit(target);
                    break;
            }
            phase = Phase.Done;
            return false;
        }

        bool JumpWaitStep()
        {
            if (Time.GameTime < until) return true;
            p.OpenSuit(target);
            phase = Phase.Done;
            return false;
        }

        public void Reset() => phase = Phase.Start;
    }

    /// <summary>The suit opens once the switch's wait is over.</summary>
    void OpenSuit(Movement newMovement)
    {
        var rot = RotateTransform;
        pendingMovement = null;
        movementSwitch = null;

        currentPlayerState = PlayerState.wingsuit;
        if (snowboard != null) snowboard.enabled = false;
        if (wingsuit != null) wingsuit.enabled = true;
        if (throwBoardOnWingsuit) ThrowBoard(Vector3.Zero, -40f, true, -rot.Up);
        Utilities.RotateToFaceDirection(rot, currentVelocity, 0f, 0f, false);
        Pulse(0f, 10f, 1f, 0f, 0.3f);
        if (snowboard == null || !snowboard.introJump)
            PlatformServices.Audio.PostEvent("gameplay_player_wingsuit_activate", gameObject);
        if (!wingsuitSessionActive && !wingsuitTrickLock)
        {
            wingsuitSessionActive = true;
            if (activateWingsuitScoreEvent != null) ScoreManager.Instance?.TriggerScoreEvent(activateWingsuitScoreEvent, false);
        }
        currentMovement = newMovement;
    }

    /// <summary>Back on the board, at once.</summary>
    void BoardNow(Movement newMovement)
    {
        if (snowboard != null) snowboard.enabled = true;
        if (wingsuit != null) wingsuit.enabled = false;
        Pulse(0f, 10f, 1f, 0f, 0.3f);
        snowboard?.ChangePlayerState(PlayerState.jumping);
        wingsuitTrickLock = false;
        currentMovement = newMovement;
    }

    /// <summary>
    /// The run's opening: a scripted wingsuit dive from the sky onto the first slope that ends on the
    /// board, or, without <see cref="useDeterministicWingsuitDive"/>, a free flight recorded into the
    /// two dive curves.
    /// </summary>
    public virtual IEnumerator IntroFlight()
    {
        var scarfs = PlayerScarfs.Instance;
        if (scarfs)
        {
            scarfs!.autoLength = false;
            scarfs.scarfLengthScale = 0.5f;
        }
        wingsuitTrickLock = true;
        float duration = introWingsuitWaitTime + introWingsuitTouchTime;
        var board = snowboard;
        var body = thisRigidbody;
        var rot = RotateTransform;

        if (!useDeterministicWingsuitDive)
        {
            if (board != null)
            {
                board.preventJump = 0f;
                board.Jump(introJumpStrength, PlayerState.jumping, SurfaceMaterial.NotSet);
            }
            float jumpUntil = Time.GameTime + IntroStartWait;
            while (Time.GameTime < jumpUntil) yield return null;
            ChangeMovement(Movement.Wingsuiting);
            positionSamples = new List<Vector3>();
            samplingPositions = true;
            float flyUntil = Time.GameTime + introWingsuitWaitTime;
            while (Time.GameTime < flyUntil) yield return null;
            TouchDown();
            float pullUntil = Time.GameTime + introWingsuitTouchTime;
            while (Time.GameTime < pullUntil)
            {
                Touching(true);
                yield return null;
            }
            samplingPositions = false;
            RecordIntroCurves(positionSamples, Time.FixedDeltaTime, duration);
            yield break;
        }

        if (introCurveX.Length == 0) introCurveX = StraightCurve(nameof(introCurveX));
        if (introCurveY.Length == 0) introCurveY = StraightCurve(nameof(introCurveY));
        playingWingsuitIntro = true;
        float until = Time.GameTime + IntroStartWait;
        while (Time.GameTime < until) yield return null;

        if (board != null) board.preventJump = 1f;
        if (thisCollider) thisCollider!.enabled = false;
        // The dive opens the suit in the sky: never with the jump of a switch from the ground.
        currentPlayerState = PlayerState.wingsuit;
        ChangeMovement(Movement.Wingsuiting);
        transform.Position = introStartPosition;
        float i = 0f;
        while (i < 1f)
        {
            if (body != null) body.isKinematic = true;
            currentPlayerState = PlayerState.wingsuit;
            currentMaterial = SurfaceMaterial.Air;
            var p = transform.Position;
            transform.Position = new Vector3(
                Mathx.LerpUnclamped(introStartPosition.X, introEndPosition.X, introCurveX.Evaluate(i)),
                Mathx.LerpUnclamped(introStartPosition.Y, introEndPosition.Y, introCurveY.Evaluate(i)),
                p.Z);
            if (body != null) body.velocity = new Vector2(currentVelocity.X, currentVelocity.Y);
            Utilities.RotateToFaceDirection(rot, currentVelocity, 10f, 0f, true);
            i += duration > 0f ? Time.DeltaTime / duration : 1f;
            yield return null;
        }

        if (body != null) body.isKinematic = false;
        ChangeMovement(Movement.Snowboarding);
        if (board != null) board.Jump(Vector3.Zero, PlayerState.jumping, SurfaceMaterial.NotSet);
        if (thisCollider) thisCollider!.enabled = true;
        if (board != null) board.preventJump = 0f;
        if (chasmRescueColorRequest != null) chasmRescueColorRequest.scale = 0f;
        if (body != null) body.velocity = new Vector2(currentVelocity.X, currentVelocity.Y);
        currentPosition = transform.Position;
        if (board != null)
        {
            board.playerSpeed = speedLimit.min;
            board.giveBoostOnLand = true;
            board.UpdateBoostValues(0, 0);
        }
        playingWingsuitIntro = false;
    }

    /// <summary>
    /// Replaces the dive curves with keys from every 8th of <paramref name="samples"/> (one sample a
    /// physics step of <paramref name="step"/> seconds), as progress from the start to the end position
    /// over <paramref name="duration"/>. An axis whose start and end are the same keeps its curve.
    /// </summary>
    public void RecordIntroCurves(List<Vector3> samples, float step, float duration)
    {
        int keys = samples.Count / 8;
        if (keys == 0 || duration <= 0f) return;
        float dx = introEndPosition.X - introStartPosition.X;
        float dy = introEndPosition.Y - introStartPosition.Y;
        var kx = new CurveKey[keys];
        var ky = new CurveKey[keys];
        for (int k = 0; k < keys; k++)
        {
            int i = k * 8;
            float time = step * i / duration;
            var s = samples[i];
            kx[k] = new CurveKey(time, dx != 0f ? (s.X - introStartPosition.X) / dx : 0f);
            ky[k] = new CurveKey(time, dy != 0f ? (s.Y - introStartPosition.Y) / dy : 0f);
        }
        SmoothTangents(kx);
        SmoothTangents(ky);
        if (dx != 0f) introCurveX = new Curve(kx);
        else Log.Warning("[Player] Intro start and end share their x: the recorded x curve is left as it was", this);
        if (dy != 0f) introCurveY = new Curve(ky);
        else Log.Warning("[Player] Intro start and end share their y: the recorded y curve is left as it was", this);
    }

    Curve StraightCurve(string field)
    {
        Log.Warning($"[Player] {field} has no keys: the dive runs straight from start to end", this);
        return Curve.Linear(0f, 0f, 1f, 1f);
    }

    // Each key's slope from its neighbours, so the curve runs through the samples without steps.
    static void SmoothTangents(CurveKey[] keys)
    {
        for (int k = 0; k < keys.Length; k++)
        {
            var a = keys[Math.Max(0, k - 1)];
            var b = keys[Math.Min(keys.Length - 1, k + 1)];
            float slope = b.time > a.time ? (b.value - a.value) / (b.time - a.time) : 0f;
            keys[k].inTangent = slope;
            keys[k].outTangent = slope;
        }
    }
}
