using System.Collections;
using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;
using Sandrift.Rider;
using Sandrift.Terrain;
using MinMaxFloat = Sandrift.Core.MinMaxFloat;

namespace Sandrift.Wildlife;

/// <summary>
/// A llama beside the course: stands, grazes, looks round and sits; once set running it gallops to
/// the right along the terrain curve, leaps chasms and steep drops, slides down steep ground on its
/// rump and sits down before a gap too wide to clear. The rider can collect it.
/// </summary>
public class Llamas : ScriptBehaviour
{
    public enum State { None = 0, Idle = 1, Standing = 2, Spooked = 3, Sitting = 4, Running = 5, Jumping = 6, Sliding = 7, Collected = 8, Animating = 9 }
    public enum Direction { Left = 0, Right = 1 }

    // Sheet frames.
    const int FrameSlide = 7, FrameLookLeft = 8, FrameLookRight = 9, FrameGraze = 10, FrameHalfSit = 11, FrameSit = 12;
    const int FrameStand = FrameLookLeft;

    /// <summary>Current state; its designer value is the start state.</summary>
    public State currentState;
    /// <summary>Runs the idle cycle (stand, look, graze, sit).</summary>
    public bool idle;
    /// <summary>Picks tint, facing, run speed and reaction delay when enabled.</summary>
    public bool randomiseOnEnable = true;
    public float llamaRunSpeed = 15f;
    /// <summary>Seconds before a spooked llama looks up; also shortens how far ahead a runner looks.</summary>
    public float llamaReactionDelay;
    [SerializeField] Direction _direction;
    [SerializeField] Color _color = Color.White;
    public Color[] llamaColors = Array.Empty<Color>();
    public bool snapsToTerrain = true;
    /// <summary>Added twice to the sprite height to give the llama's height.</summary>
    public float heightOffset = -0.05f;
    /// <summary>Seconds per running step.</summary>
    public float terrainCheckInterval = 0.2f;
    public MinRangeVector3 chasmJumpStrength;
    public MinRangeVector3 steepTerrainJumpStrength;
    /// <summary>Descents steeper than this (degrees) are leapt down.</summary>
    public float steepTerrainJumpAngle = 50f;
    public bool animateWhenHidden;
    public Vector2 runFrameGrid = new(8f, 1f);
    public float framesPerMetre = 1f;
    /// <summary>Degrees added to the slope while sliding.</summary>
    public float bumSlideOffset = 50f;
    /// <summary>Leap frames per second.</summary>
    public float jumpAnimationSpeed = 30f;
    public int jumpStartFrame = 3;
    public int jumpAnimationFrames = 4;
    public MinMaxFloat idleGrazeTime = new(4f, 15f);
    public MinMaxFloat idleLookUpTime = new(1f, 2f);
    public MinMaxFloat idleLookAgainTime = new(0.5f, 1f);
    public MinMaxFloat idleStandTime = new(10f, 25f);
    public MinMaxFloat idleSitTime = new(10f, 25f);
    public float lookAgainChance = 0.8f;
    public ParticleSystem? runParticles;
    public ParticleSystem? slideParticles;
    public SpriteInstance? sprite;
    /// <summary>The part that tilts with the slope.</summary>
    public Transform? rotateTrans;
    [NonSerialized] public bool isVisible;
    [NonSerialized] public State startState;
    [NonSerialized] public TerrainInfo terrainBelow;
    [NonSerialized] public Vector3 previousPosition;
    [NonSerialized] public float depth;
    [NonSerialized] public Vector3 distanceSinceLastFrame;
    [NonSerialized] public Vector3 nextDestination, previousDestination;
    [NonSerialized] public float positionLerpTime;
    [NonSerialized] public float jumpTimer;
    [NonSerialized] public bool tagOnlanding;
    [NonSerialized] public float idleAnimationTimer, idleStandTimer;
    [NonSerialized] public bool isLookingUp;
    [NonSerialized] public Direction lookDirection;
    [NonSerialized] public int animationIndex;
    [NonSerialized] public float distanceTravelled;
    [NonSerialized] public GameObject? thisObj;
    [NonSerialized] public Transform? thisTrans;
    [NonSerialized] public Rigidbody2D? thisRigid;
    [NonSerialized] public Vector2 thisSize;
    public float fixedTimeStep = 0.2f;
    [NonSerialized] public float fixedTimer;
    [NonSerialized] public bool runsoundPlayed;

    // Room for every llama a ride has out at once (the list grew at the 9th and the 17th).
    static readonly List<Llamas> active = new(32);

    // A cleared world destroys its llamas without their disable: the list would keep them.
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void ForgetWithTheWorld() => Sandrift.Engine.Engine.WorldReset += active.Clear;
#pragma warning restore CA2255

    /// <summary>Every llama enabled in the scene.</summary>
    public static IReadOnlyList<Llamas> ActiveLlamas => active;

    /// <summary>Facing; the sprite is mirrored for <see cref="Direction.Left"/>.</summary>
    public Direction direction
    {
        get => _direction;
        set
        {
            _direction = value;
            if (sprite) sprite!.SetDirection(value == Direction.Left);
        }
    }

    /// <summary>The sprite's tint.</summary>
    public Color color
    {
        get => _color;
        set
        {
            _color = value;
            if (sprite) sprite!.SetColor(value);
        }
    }

    Transform Tilt => rotateTrans ?? thisTrans ?? transform;

    /// <summary>The foot of the llama: its position less half its height along the tilt part's up.</summary>
    public Vector3 basePosition => (thisTrans ?? transform).Position - Tilt.Up * (thisSize.Y / 2f);

    int RunFrames => Math.Max(1, (int)runFrameGrid.X * (int)runFrameGrid.Y);

    protected override void Awake()
    {
        startState = currentState;
        thisObj = gameObject;
        thisTrans = transform;
        thisRigid = GetComponent<Rigidbody2D>();
        if (sprite && !sprite!.init) sprite.Init();
        var plane = sprite ? sprite!.planeSize : Vector2.One;
        thisSize = new Vector2(plane.X, plane.Y + 2f * heightOffset);
        depth = Rng.Range(0f, 0.1f);
        distanceTravelled = Rng.Range(0f, 8f);
        // The llama's routines and their handles are made with it (pools fill at load), so sitting
        // down, standing up and setting off in play allocate nothing.
        for (int i = 0; i < routines.Length; i++)
        {
            routines[i] = new LlamaRoutine(this, (Routine)i);
            handles[i] = ReserveCoroutine(routines[i]!);
        }
        // A llama that runs into a chasm checks a second later whether it fell: the timer's method
        // is looked up now, not at its first fall in a ride (6 KB).
        gameObject.PrepareMessage(nameof(DisableLlamaInChasm));
        ReserveTimers();
    }

    protected override void OnEnable()
    {
        active.Add(this);
        if (randomiseOnEnable)
        {
            if (llamaColors.Length > 0) _color = llamaColors[Rng.Range(0, llamaColors.Length)];
            _direction = Rng.Value > 0.5f ? Direction.Left : Direction.Right;
            llamaRunSpeed = Rng.Range(10f, 20f);
            llamaReactionDelay = Rng.Range(0f, 0.5f);
        }
        currentState = State.None;
        ChangeState(startState, false);
        color = _color;
        direction = _direction;
        var p = thisTrans!.Position;
        nextDestination = previousDestination = previousPosition = p;
        Tilt.LocalRotation = Quaternion.Identity;
        SnapToTerrain();
        idleStandTimer = idleStandTime.random;
        idleAnimationTimer = idleGrazeTime.random;
        isLookingUp = Rng.Value > 0.5f;
        lookDirection = Rng.Value > 0.5f ? Direction.Left : Direction.Right;
    }

    protected override void OnDisable()
    {
        active.Remove(this);
        StopAllCoroutines();
    }

    // ---- states ----

    /// <summary>Every state change: stops the routines, winds down the old state and enters the new one.</summary>
    public void ChangeState(State newState, bool animate)
    {
        if (currentState == newState) return;
        StopAllCoroutines();
        var old = currentState;
        if (old == State.Running && runParticles) runParticles!.Stop();
        if (old == State.Sliding && slideParticles) slideParticles!.Stop();
        if (old == State.Sitting)
        {
            if (newState == State.Collected)
            {
                currentState = State.Collected;
                return;
            }
            if (newState != State.Spooked)
            {
                Run(Routine.StandUp, newState);
                currentState = State.Animating;
                return;
            }
        }
        if (newState == State.Idle)
        {
            idle = true;
            newState = Rng.Value < 0.5f ? State.Standing : State.Sitting;
            animate = false;
            if (currentState == newState) return;
            StopAllCoroutines();
        }
        switch (newState)
        {
            case State.Standing:
                Frame(FrameStand);
                SetKinematic(true, true);
                break;
            case State.Spooked:
                startState = State.Running;
                SetKinematic(true, true);
                Run(Routine.LookUpAndRun);
                break;
            case State.Sitting:
            case State.Collected:
                SetKinematic(true, true);
                if (animate) Run(Routine.SitDown);
                else Frame(FrameSit);
                break;
            case State.Running:
                idle = false;
                SetKinematic(true, false);
                direction = Direction.Right;
                animationIndex = 7;
                nextDestination = previousDestination = thisTrans!.Position;
                positionLerpTime = 1f;
                break;
            case State.Jumping:
                SetKinematic(false, false);
                Frame(jumpStartFrame);
                jumpAnimationFrames = Rng.Range(3, 6);
                jumpTimer = jumpStartFrame;
                break;
            case State.Sliding:
                SetKinematic(false, false);
                if (slideParticles) slideParticles!.Play();
                Frame(FrameSlide);
                break;
        }
        currentState = newState;
    }

    /// <summary>
    /// Sets every active llama's idle flag and state, at once or each after a random 0..0.2 s of real
    /// time (so it works while the game is paused).
    /// </summary>
    public static void ChangeStateAll(State newState, bool newIdle, bool randomDelay)
    {
        for (int i = 0; i < active.Count; i++)
        {
            var llama = active[i];
            if (!llama || !llama.gameObject.ActiveInHierarchy) continue;
            llama.idle = newIdle;
            if (randomDelay) llama.StartCoroutine(llama.ChangeStateDelay(newState, Rng.Range(0f, 0.2f)));
            else llama.ChangeState(newState, true);
        }
    }

    /// <summary>The llama's collectable calls this: sits down, or once landed when in the air.</summary>
    public void Collected()
    {
        if (currentState != State.Jumping) ChangeState(State.Collected, true);
        else tagOnlanding = true;
    }

    /// <summary>Marks every active llama collected at once, without any transition.</summary>
    public static void CollectAll()
    {
        for (int i = 0; i < active.Count; i++)
        {
            var llama = active[i];
            if (!llama) continue;
            llama.currentState = State.Collected;
            var collectable = llama.GetComponentInChildren<Collectable>();
            if (collectable) collectable!.isCollected = true;
        }
    }

    /// <summary>Making kinematic (when not already) snaps to the terrain when <paramref name="rotate"/>; making dynamic only clears the flag.</summary>
    public void SetKinematic(bool set, bool rotate)
    {
        if (!set)
        {
            if (thisRigid) thisRigid!.isKinematic = false;
            return;
        }
        bool already = thisRigid && thisRigid!.isKinematic;
        if (already) return;
        if (thisRigid)
        {
            thisRigid!.isKinematic = true;
            // A kinematic body still moves by its velocity: a landed leap would drift on.
            thisRigid.velocity = Vector2.Zero;
        }
        if (rotate) SnapToTerrain();
    }

    /// <summary>Stands the llama on the terrain under its feet, tilted with the slope.</summary>
    public void SnapToTerrain()
    {
        if (!snapsToTerrain) return;
        var t = thisTrans ?? transform;
        var info = TerrainManager.GetTerrainBelow(basePosition);
        if (!info.found) return;
        var p = new Vector3(info.x + info.nx * thisSize.Y / 2f, info.y + info.ny * thisSize.Y / 2f, t.Position.Z);
        t.Position = p;
        nextDestination = p;
        // From upright, so snapping again does not tilt it further.
        Tilt.Rotation = Quat.AngleAxis(info.angle, -Vector3.UnitZ);
    }

    /// <summary>Leaps along the run with <paramref name="strength"/> added; nothing while already in the air.</summary>
    public void Jump(Vector3 strength)
    {
        if (currentState == State.Jumping) return;
        ChangeState(State.Jumping, true);
        // Before any movement is measured the run direction is zero, and so is its unit vector.
        var d = distanceSinceLastFrame;
        var along = d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) : Vector3.Zero;
        var v = along * llamaRunSpeed + strength;
        if (thisRigid) thisRigid!.velocity = new Vector2(v.X, v.Y);
    }

    /// <summary>Called by name a second after touching a chasm's trigger: a llama still over the gap is put away.</summary>
    public void DisableLlamaInChasm()
    {
        var t = thisTrans ?? transform;
        if (TerrainManager.InChasm(t.Position.X, 0f)) gameObject.SetActive(false);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other != null && other.CompareTag("Chasm")) Invoke(nameof(DisableLlamaInChasm), 1f);
    }

    protected override void OnCollisionEnter2D(Collision2D collision) => Landed();

    /// <summary>A contact while in the air: runs on from gentle or rising ground, slides down a steep descent while falling.</summary>
    public void Landed()
    {
        if (currentState != State.Jumping) return;
        float angle = terrainBelow.angle;
        var t = thisTrans ?? transform;
        if ((angle > 180f || angle < steepTerrainJumpAngle) && !TerrainManager.InChasm(t.Position.X, 0f))
            ChangeState(State.Running, true);
        else if (angle > steepTerrainJumpAngle && angle < 180f && thisRigid && thisRigid!.velocity.Y < 0f)
            ChangeState(State.Sliding, true);
    }

    // ---- routines ----

    enum Routine { SitDown, StandUp, LookUpAndRun }

    readonly LlamaRoutine?[] routines = new LlamaRoutine?[3];
    readonly Coroutine?[] handles = new Coroutine?[3];

    /// <summary>Starts one of the llama's routines in its own handle; one still running keeps going beside a fresh copy.</summary>
    void Run(Routine kind, State wanted = State.None)
    {
        int k = (int)kind;
        var routine = routines[k];
        var handle = handles[k];
        if (routine == null || (handle != null && !handle.IsDone))
        {
            StartCoroutine(new LlamaRoutine(this, kind).Begin(wanted));
            return;
        }
        var en = routine.Begin(wanted);
        handles[k] = RestartCoroutine(handle, en);
    }

    /// <summary>
    /// Sitting down (stand, half-sit, sit), standing up (the reverse, then the wanted state) and
    /// looking up before running, as one reusable routine each.
    /// </summary>
    sealed class LlamaRoutine(Llamas llama, Routine kind) : IEnumerator
    {
        readonly WaitForSeconds wait = new(0f);
        int step;
        State wanted;

        public IEnumerator Begin(State state)
        {
            step = 0;
            wanted = state;
            return this;
        }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            Current = null;
            switch (kind)
            {
                case Routine.SitDown:
                    switch (step++)
                    {
                        case 0: llama.Frame(FrameStand); return Wait(0.3f);
                        case 1: llama.Frame(FrameHalfSit); return Wait(0.1f);
                        case 2: llama.Frame(FrameSit); return false;
                    }
                    return false;
                case Routine.StandUp:
                    switch (step++)
                    {
                        case 0: llama.Frame(FrameSit); return Wait(0.2f);
                        case 1: llama.Frame(FrameHalfSit); return Wait(0.2f);
                        case 2: llama.Frame(FrameStand); return Wait(0.3f);
                        case 3: llama.ChangeState(wanted, true); return false;
                    }
                    return false;
                default:
                    switch (step++)
                    {
                        case 0: return Wait(llama.llamaReactionDelay);
                        case 1: llama.Frame(llama.direction == Direction.Right ? FrameLookRight : FrameLookLeft); return Wait(0.75f);
                        case 2: llama.ChangeState(State.Running, true); return false;
                    }
                    return false;
            }
        }

        bool Wait(float seconds)
        {
            wait.seconds = seconds;
            Current = wait;
            return true;
        }

        public void Reset() => step = 0;
    }

    IEnumerator ChangeStateDelay(State newState, float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        ChangeState(newState, true);
    }

    // ---- frames ----

    protected override void Update()
    {
        if (Time.TimeScale <= 0f) return;
        RunningStep();
        if (sprite && thisObj!.ActiveSelf) sprite!.UpdateTransform();
    }

    protected override void LateUpdate()
    {
        if (Time.TimeScale <= 0f) return;
        if (!isVisible && !animateWhenHidden) return;
        if (currentState == State.Running) RunAnimation();
        else if (idle) IdleCycle();
        if (currentState == State.Jumping)
        {
            Utilities.RotateToFaceDirection(Tilt, Vector3.UnitX, 2f, 0f, true);
            if (jumpTimer < jumpStartFrame + jumpAnimationFrames)
            {
                jumpTimer += Time.DeltaTime * jumpAnimationSpeed;
                Frame((int)jumpTimer % RunFrames);
            }
        }
        else if (currentState == State.Sliding)
        {
            Utilities.RotateToFaceDirection(Tilt, SurfaceDirection, 8f, bumSlideOffset, true);
        }
    }

    Vector3 SurfaceDirection => new(terrainBelow.dx, terrainBelow.dy, 0f);

    void RunningStep()
    {
        if (currentState != State.Running && currentState != State.Jumping && currentState != State.Sliding) return;
        positionLerpTime += Time.DeltaTime / terrainCheckInterval;
        if (positionLerpTime >= 1f)
        {
            previousDestination = nextDestination;
            float step = terrainCheckInterval * llamaRunSpeed;
            if (direction == Direction.Left) step = -step;
            var probe = previousDestination + new Vector3(step, 0f, 0f);
            terrainBelow = TerrainManager.GetTerrainBelow(probe);
            if (terrainBelow.found)
            {
                // The same distance along a slope as on the flat.
                var target = new Vector3(terrainBelow.x + terrainBelow.nx * thisSize.Y / 2f, terrainBelow.y + terrainBelow.ny * thisSize.Y / 2f, previousDestination.Z);
                var to = target - previousDestination;
                var unit = to.LengthSquared() > 1e-10f ? Vector3.Normalize(to) : Vector3.Zero;
                nextDestination = previousDestination + unit * MathF.Abs(step);
                if (sprite) sprite!.terrainBelow = terrainBelow;
            }
            else
            {
                nextDestination = probe;
            }
            positionLerpTime -= 1f;
        }
        if (currentState != State.Running) return;
        var p = Vector3.Lerp(previousDestination, nextDestination, Mathx.Clamp01(positionLerpTime));
        p.Z = depth;
        thisTrans!.Position = p;
        Utilities.RotateToFaceDirection(Tilt, SurfaceDirection, 15f, 0f, true);
    }

    void RunAnimation()
    {
        var p = thisTrans!.Position;
        distanceSinceLastFrame = p - previousPosition;
        distanceTravelled += distanceSinceLastFrame.Length();
        previousPosition = p;
        int frame = (int)(distanceTravelled * framesPerMetre) % RunFrames;
        animationIndex = frame;
        Frame(frame);
        if (frame == 1)
        {
            if (!runsoundPlayed && runParticles) runParticles!.Play();
            runsoundPlayed = true;
        }
        else runsoundPlayed = false;
    }

    void IdleCycle()
    {
        float dt = Time.DeltaTime;
        idleAnimationTimer -= dt;
        idleStandTimer -= dt;
        if (currentState == State.Sitting)
        {
            if (idleStandTimer <= 0f)
            {
                idleStandTimer = idleStandTime.random;
                ChangeState(State.Standing, true);
            }
            return;
        }
        if (currentState != State.Standing) return;
        if (idleAnimationTimer <= 0f)
        {
            if (isLookingUp)
            {
                if (Rng.Value > lookAgainChance)
                {
                    Frame(FrameGraze);
                    idleAnimationTimer = idleGrazeTime.random;
                    isLookingUp = false;
                }
                else
                {
                    lookDirection = lookDirection == Direction.Left ? Direction.Right : Direction.Left;
                    Frame(lookDirection == Direction.Right ? FrameLookRight : FrameLookLeft);
                    idleAnimationTimer = idleLookAgainTime.random;
                }
            }
            else
            {
                lookDirection = Rng.Value < 0.5f ? Direction.Left : Direction.Right;
                Frame(lookDirection == Direction.Left ? FrameLookLeft : FrameLookRight);
                idleAnimationTimer = idleLookUpTime.random;
                isLookingUp = true;
            }
        }
        if (idleStandTimer <= 0f)
        {
            idleStandTimer = idleSitTime.random;
            ChangeState(State.Sitting, true);
        }
    }

    protected override void FixedUpdate()
    {
        fixedTimer -= Time.DeltaTime;
        if (fixedTimer > 0f) return;
        fixedTimer = fixedTimeStep;
        PhysicsStep();
    }

    /// <summary>The checks of a physics step: visibility, gaps and drops ahead of a runner, the end of a slide, a landing collection.</summary>
    public void PhysicsStep()
    {
        var t = thisTrans!;
        isVisible = CameraScript.IsVisible(t.Position, false, 3f);
        if (currentState == State.Running && terrainBelow.found)
        {
            var ahead = TerrainManager.GetKeypoint(t.Position.X + (25f - 40f * llamaReactionDelay));
            float angle = terrainBelow.angle;
            if (ahead.isChasm && ahead.width > 16f) ChangeState(State.Sitting, true);
            else if (terrainBelow.keypoint.isChasm) Jump(chasmJumpStrength.random);
            else if (angle < 90f && angle > steepTerrainJumpAngle && animationIndex == jumpStartFrame) Jump(steepTerrainJumpStrength.random);
        }
        if (currentState == State.Sliding)
        {
            float angle = terrainBelow.angle;
            float speed = thisRigid ? thisRigid!.velocity.Length() : 0f;
            if ((angle > 180f || angle < steepTerrainJumpAngle) && speed <= llamaRunSpeed) ChangeState(State.Running, true);
        }
        if (tagOnlanding && currentState != State.Jumping)
        {
            tagOnlanding = false;
            ChangeState(State.Collected, true);
        }
    }

    /// <summary>The shown frame, numbered on the llama sheet.</summary>
    public int CurrentFrame => sprite ? sprite!.currentFrame : -1;

    void Frame(int frame)
    {
        if (sprite) sprite!.SetFrame(frame, Vector2.Zero);
    }
}
