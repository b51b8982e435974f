using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Animation;
using Sandrift.Engine.Rendering;
using Sandrift.Engine.Tweening;
using Sandrift.Progress;
using Sandrift.Rider;
using Sandrift.Services;
using Sandrift.Terrain;

namespace Sandrift.Wildlife;

/// <summary>
/// A small bird roosting beside the course: on a perch point, the ground or a rail below it. The
/// rider coming close during a run sends it off along its escape direction; once the rider has gone
/// it flies home. While roosting it now and then flutters.
/// </summary>
public class Birds : VideoCaptureCachable, ITriggerEvent
{
    public enum State { None, Roosting, Spooked, FlyingHome }
    public enum Direction { Left, Right }

    public State state = State.None;
    /// <summary>Look for a roost 0.2 s after being enabled.</summary>
    public bool findPerchPointOnEnable;
    public bool randomiseOnEnable;
    public float flySpeed = 1f;
    public float reactionSpeed;
    public float fps = 18f;
    public float flyHomeDelay = 1f;
    public float flyHomeTime = 4f;
    /// <summary>Escape velocity before <see cref="flySpeed"/> (not normalised).</summary>
    public Vector2 escapeDirection = new(-1f, 4.5f);
    public Direction direction = Direction.Right;
    public MinRangeFloat flySpeedRange = new(1f, 1f);
    public MinRangeFloat reactionSpeedRange = new(0f, 0.3f);
    public MinRangeFloat fpsRange = new(18f, 4f);
    public MinRangeFloat flyHomeDelayRange = new(1f, 1f);
    public MinRangeFloat flyHomeTimeRange = new(4f, 2f);
    public MinRangeVector2 escapeDirectionRange = new(new Vector2(-1f, 4.5f), new Vector2(7f, 0f));
    /// <summary>When not zero, the bird starts this far from its roost and flies home.</summary>
    public Vector3 startOffset;
    public MinRangeFloat flutterTimeRange = new(0.2f, 0.8f);
    public MinRangeFloat restTimeRange = new(3f, 2f);
    /// <summary>Chance that the roost search below the bird counts rails.</summary>
    public float railPerchChance = 0.7f;
    /// <summary>Counted once a take-off, once the spooked bird has been on screen.</summary>
    public StatValue spookedStat = new();
    /// <summary>The roost point: a sibling, so the bird can fly off it; sways with a rail.</summary>
    public Transform? roostTarget;
    public GrindRailObject? railObject;
    [NonSerialized] public bool assignedPerch;
    public Animator? animator;
    public SpriteRenderer? spriteRenderer;
    [NonSerialized] public bool fluttering;
    [NonSerialized] public float flutterTimeRanger;
    [NonSerialized] public Vector3 previousPosition;
    [NonSerialized] public GameObject? thisObj;
    [NonSerialized] public Transform? thisTrans;
    /// <summary>The statistic has been counted for this take-off.</summary>
    [NonSerialized] public bool statAdded;
    [NonSerialized] public BirdPerch? perch;
    [NonSerialized] public Vector3 previousRoostPosition;

    static readonly int FlyingHash = Animator.NameToHash("Flying");

    float halfHeight => spriteRenderer ? spriteRenderer!.bounds.Size.Y * 0.5f : 0f;

    protected override void Awake()
    {
        thisObj = gameObject;
        thisTrans = transform;
        // Made once: a flight home and the timers by name allocate nothing in play.
        getPosition = () => thisTrans!.Position;
        setPosition = p => thisTrans!.Position = p;
        arrivedHome = ArrivedHome;
        gameObject.PrepareMessages(TimerNames);
        ReserveTimers();
    }

    static readonly string[] TimerNames = { nameof(FindPerchPoint), nameof(FlyHome), nameof(Spook) };
    Func<Vector3>? getPosition;
    Action<Vector3>? setPosition;

    protected override void OnEnable()
    {
        Tween.Cancel(gameObject);
        state = State.None;
        ChangeState(State.Roosting);
        statAdded = false;
        if (findPerchPointOnEnable) Invoke(nameof(FindPerchPoint), 0.2f);
        if (roostTarget) roostTarget!.Position = transform.Position;
        if (randomiseOnEnable)
        {
            direction = Rng.Value > 0.5f ? Direction.Left : Direction.Right;
            flySpeed = flySpeedRange.random;
            reactionSpeed = reactionSpeedRange.random;
            fps = fpsRange.random;
            flyHomeDelay = flyHomeDelayRange.random;
            flyHomeTime = flyHomeTimeRange.random;
            escapeDirection = escapeDirectionRange.random;
            if (animator) animator!.speed = fps;
            Face(direction);
        }
        if (startOffset != Vector3.Zero)
        {
            transform.Position += startOffset;
            Invoke(nameof(FlyHome), flyHomeDelay);
        }
        AttachToRail(true);
    }

    protected override void OnDisable()
    {
        Tween.Cancel(gameObject);
        if (perch) perch!.currentBird = null;
        perch = null;
        assignedPerch = false;
        CancelInvoke();
        AttachToRail(false);
    }

    /// <summary>Takes off now (the trigger's delayed call, and the title screen while its zen panel is dragged).</summary>
    public void Spook() => ChangeState(State.Spooked);

    /// <summary>Flies back to the roost as it stands now, easing in and out.</summary>
    public void FlyHome()
    {
        state = State.FlyingHome;
        Tween.Cancel(gameObject);
        var home = roostTarget ? roostTarget!.Position : transform.Position;
        thisTrans ??= transform;
        getPosition ??= () => thisTrans!.Position;
        setPosition ??= p => thisTrans!.Position = p;
        Tween.To(gameObject, getPosition, setPosition, home, flyHomeTime).SetEase(EaseType.QuadInOut).SetClock(TweenClock.Scaled).OnComplete(arrivedHome ??= ArrivedHome);
    }

    Action? arrivedHome;

    // The roost may have swayed away from where the flight aimed: a bird still flying home is set onto it.
    void ArrivedHome()
    {
        if (state != State.FlyingHome) return;
        if (roostTarget) transform.Position = roostTarget!.Position;
        ChangeState(State.Roosting);
    }

    /// <summary>Takes a perch point under the bird, else stands on the ground or a rail below; with nothing below the bird leaves.</summary>
    public void FindPerchPoint()
    {
        var manager = BirdPerchManager.Instance;
        var found = manager ? manager!.FindNearbyPerch(transform.Position, gameObject) : null;
        if (found)
        {
            perch = found;
            transform.Position = found!.position + Vector3.UnitY * halfHeight;
            assignedPerch = true;
        }
        else
        {
            var hit = TerrainManager.GetTerrainBelowRay(transform.Position, Rng.Value < railPerchChance, 50f);
            if (!hit.found)
            {
                gameObject.SetActive(false);
                return;
            }
            var p = hit.position + hit.normal * halfHeight;
            transform.Position = new Vector3(p.X, p.Y, transform.Position.Z);
            if (hit.isRail && railObject)
            {
                var point = hit.surface!.grindRail!.parentGrindPoint;
                if (point) point!.AddRailObject(railObject!, false);
            }
        }
        if (roostTarget)
        {
            roostTarget!.Position = transform.Position;
            previousRoostPosition = roostTarget.LocalPosition;
        }
        ChangeState(State.Roosting);
    }

    public void ChangeState(State newState)
    {
        if (newState == state) return;
        switch (newState)
        {
            case State.Spooked:
                statAdded = false;
                SetFlying(true);
                AttachToRail(false);
                Tween.Cancel(gameObject);
                BirdPerchManager.PostSound("gameplay_standard_bird_wake", gameObject);
                break;
            case State.Roosting:
                SetFlying(false);
                AttachToRail(true);
                break;
        }
        state = newState;
    }

    public void OnTriggerEnterEvent(GameObject? obj) => Notice();
    public void OnTriggerStayEvent(GameObject? obj) => Notice();

    public void OnTriggerExitEvent(GameObject? obj)
    {
        if (state == State.Spooked) Invoke(nameof(FlyHome), flyHomeDelay);
    }

    void Notice()
    {
        if ((state != State.Roosting && state != State.FlyingHome) || GameStateManager.currentGameState != GameState.Gameplay) return;
        state = State.None;
        Invoke(nameof(Spook), reactionSpeed);
    }

    protected override void Update()
    {
        if (Time.TimeScale <= 0f) return;
        float dt = Time.DeltaTime;
        var pos = transform.Position;
        if (assignedPerch && state == State.Roosting && !perch)
        {
            gameObject.SetActive(false);
            return;
        }
        if (state == State.Spooked && !statAdded && CameraScript.IsVisible(pos, false, 0f))
        {
            spookedStat.Add(1);
            statAdded = true;
        }
        if (state == State.Spooked)
        {
            pos += new Vector3(escapeDirection * flySpeed * dt, 0f);
            transform.Position = pos;
        }
        if (state == State.FlyingHome && roostTarget && Vector3.DistanceSquared(pos, roostTarget!.Position) < 1e-10f)
            ChangeState(State.Roosting);
        if (!CameraScript.IsVisible(pos.X, true, false, 0f)) return;
        if (state == State.Spooked || state == State.FlyingHome)
        {
            SetFlying(true);
            Face(pos.X < previousPosition.X ? Direction.Left : Direction.Right);
            previousPosition = pos;
        }
        else if (state == State.Roosting)
        {
            // The roost marks where the bird stands (half its height included), so a swaying roost carries it one for one.
            if (roostTarget)
            {
                var local = roostTarget!.LocalPosition;
                if (local != previousRoostPosition) transform.Position = roostTarget.Position;
                previousRoostPosition = local;
            }
            flutterTimeRanger -= dt;
            if (flutterTimeRanger <= 0f)
            {
                fluttering = !fluttering;
                flutterTimeRanger = fluttering ? flutterTimeRange.random : restTimeRange.random;
            }
            SetFlying(fluttering);
        }
    }

    void SetFlying(bool flying)
    {
        if (animator) animator!.SetBool(FlyingHash, flying);
    }

    void Face(Direction facing)
    {
        direction = facing;
        if (spriteRenderer) spriteRenderer!.flipX = facing == Direction.Left;
    }

    // The rail object carries the roost along the rail's sag while attached; the bird flies off free of it.
    void AttachToRail(bool attach)
    {
        if (railObject) railObject!.Attach(attach);
    }
}
