using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Animation;
using Sandrift.Engine.Rendering;
using Sandrift.Services;

namespace Sandrift.Wildlife;

/// <summary>One butterfly of a group: wanders between random spots of the group's sphere, lands on a perch, rests and flies on.</summary>
public class Butterfly : VideoCaptureCachable
{
    public enum State { None = 0, Idle = 1, Landing = 2, Moving = 3 }

    /// <summary>Behaviours are the template's; values and colour come from the group.</summary>
    public ButterflyData data = new();
    [NonSerialized] public State currentState;
    [NonSerialized] public ButterflyPerch? perchTarget;
    [NonSerialized] public Vector3 target;
    [NonSerialized] public Vector3 movementVector;
    /// <summary>The wing filters; they share one coloured copy of <see cref="wingMesh"/>.</summary>
    public MeshFilter[] mfs = Array.Empty<MeshFilter>();
    public Mesh? wingMesh;
    /// <summary>Bool "moving" flaps the wings.</summary>
    public Animator? animator;
    [NonSerialized] public ButterflyGroup? group;
    [NonSerialized] public Transform? thisTrans;

    const float LandingTurnRate = 25f;

    /// <summary>Joins the group with its values and colour, paints the wings and starts fresh.</summary>
    public void Setup(ButterflyGroup newGroup, ButterflyData values)
    {
        group = newGroup;
        data.SetBaseValues(values);
        thisTrans = transform;
        AssignColorToMeshes();
        StartFresh();
    }

    /// <summary>One copy of the wing mesh, every vertex in the butterfly's colour, shared by all its wing filters.</summary>
    public void AssignColorToMeshes()
    {
        if (wingMesh == null) return;
        var copy = wingMesh.Copy();
        int n = copy.VertexCount;
        var colors = new Color[n];
        for (int i = 0; i < n; i++) colors[i] = data.color;
        copy.SetColors(colors, n);
        wingMesh = copy;
        for (int i = 0; i < mfs.Length; i++)
            if (mfs[i]) mfs[i].sharedMesh = copy;
    }

    /// <summary>Moving, without a perch, at a fresh spot of the group's sphere.</summary>
    public void StartFresh()
    {
        currentState = State.Moving;
        perchTarget = null;
        thisTrans ??= transform;
        if (group) thisTrans.Position = group!.GetHeading();
        SetNewHeading();
    }

    /// <summary>Aims at the perch when there is one, else at a new spot; the flight time is the distance over the speed.</summary>
    public void SetNewHeading()
    {
        if (!group || data.currentBehaviour == null) return;
        thisTrans ??= transform;
        target = perchTarget ? perchTarget!.position : group!.GetHeading();
        float speed = data.speed;
        data.timerTarget = speed > 0f ? Vector3.Distance(thisTrans.Position, target) / speed : 0f;
    }

    public void ChangeState(State newState)
    {
        if (newState == currentState) return;
        if (currentState == State.Idle && perchTarget)
        {
            perchTarget!.available = true;
            perchTarget = null;
        }
        else if (currentState == State.Idle) perchTarget = null;
        currentState = newState;
        switch (newState)
        {
            case State.Moving:
                if (animator) animator!.SetBool("moving", true);
                SetNewHeading();
                break;
            case State.Landing:
                if (perchTarget) perchTarget!.Request();
                SetNewHeading();
                break;
            case State.Idle:
                if (animator) animator!.SetBool("moving", false);
                data.timerRest = data.restTime;
                break;
        }
    }

    /// <summary>At a change of the time of day: the flutter speed and a fresh perch search.</summary>
    public void UpdateBehaviour()
    {
        if (!data.UpdateTime()) return;
        if (animator) animator!.speed = data.flutterSpeed;
        data.timerSearchForPerch = data.searchForPerch;
    }

    /// <summary>Forgets the perch and stands still; nothing in the game calls it.</summary>
    public void Clear()
    {
        currentState = State.None;
        perchTarget = null;
    }

    protected override void Update()
    {
        if (!group || currentState == State.None) return;
        UpdateBehaviour();
        float dt = Time.DeltaTime;
        var t = thisTrans ??= transform;
        switch (currentState)
        {
            case State.Moving:
                if (data.timerSearchForPerch <= 0f)
                {
                    data.timerSearchForPerch = data.searchForPerch;
                    perchTarget = group!.GetLanding();
                    if (perchTarget && perchTarget!.available)
                    {
                        ChangeState(State.Landing);
                        return;
                    }
                    perchTarget = null;
                }
                data.timerSearchForPerch -= dt;
                if (data.timerTarget <= 0f) SetNewHeading();
                if (data.timerTarget > 0f)
                {
                    data.timerTarget -= dt;
                    Fly(t, data.turnSpeed, Vector3.UnitY, dt);
                }
                break;
            case State.Landing:
                if (data.timerTarget <= 0f)
                {
                    ChangeState(State.Idle);
                    break;
                }
                data.timerTarget -= dt;
                Fly(t, LandingTurnRate, Vector3.UnitY, dt);
                break;
            case State.Idle:
                if (data.timerRest < 0f)
                {
                    ChangeState(State.Moving);
                    break;
                }
                if (perchTarget)
                {
                    t.Position = perchTarget!.position;
                    t.Rotation = Quat.Slerp(t.Rotation, perchTarget.rotation, dt * data.turnSpeed * 5f);
                }
                data.timerRest -= dt;
                break;
        }
    }

    void Fly(Transform t, float turnRate, Vector3 up, float dt)
    {
        var to = target - t.Position;
        movementVector = to.LengthSquared() > 1e-10f ? Vector3.Normalize(to) : Vector3.Zero;
        if (movementVector != Vector3.Zero)
            t.Rotation = Quat.Slerp(t.Rotation, Quat.LookRotation(movementVector, up), dt * turnRate);
        t.Position += t.Forward * (data.speed * dt);
    }
}
