using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Course;
using Sandrift.Rider;

namespace Sandrift.Wildlife;

/// <summary>One fish of a school: swims forward, turns back into the tank and now and then steers by its neighbours.</summary>
public class Flock : ScriptBehaviour
{
    /// <summary>Factor applied once to the fish's scale.</summary>
    public MinMaxFloat startScale = new(0.8f, 1f);
    public MinMaxFloat moveSpeed = new(0.3f, 0.7f);
    /// <summary>Turn rate.</summary>
    public float rotationSpeed = 4f;
    /// <summary>Another fish nearer than this is a neighbour.</summary>
    public float neighbourDistance = 0.5f;
    /// <summary>The rider nearer than this counts.</summary>
    public float playerDistance = 1f;
    /// <summary>This fish's speed, metres per second.</summary>
    [NonSerialized] public float speed;
    [NonSerialized] public FlockGlobal? flockParent;
    [NonSerialized] public Transform? trans;

    /// <summary>Set while a school makes its fish ahead: they are varied at its first placement instead of on waking.</summary>
    internal static bool varyAtPlacement;
    [NonSerialized] bool varied;

    protected override void Awake()
    {
        trans = transform;
        if (!varyAtPlacement) Vary();
    }

    /// <summary>Once: the fish's own size and speed, drawn from the game's random source.</summary>
    public void Vary()
    {
        if (varied) return;
        varied = true;
        trans ??= transform;
        trans.LocalScale *= startScale.random;
        speed = moveSpeed.random;
    }

    /// <summary>Joins <paramref name="parent"/> and turns one step towards its centre.</summary>
    public void Setup(FlockGlobal parent)
    {
        flockParent = parent;
        trans ??= transform;
        TurnTowards(parent.centre - trans.Position);
    }

    protected override void Update()
    {
        if (flockParent == null) return;
        trans ??= transform;
        if (!flockParent.InPool(trans.Position))
            TurnTowards(flockParent.centre - trans.Position);
        else if (Rng.Range(0, 5) == 0)
            ApplyRules();
        var p = trans.Position + trans.Forward * (speed * Time.DeltaTime);
        p.Z = flockParent.centre.Z;
        trans.Position = p;
    }

    /// <summary>One steering step: towards the neighbours' centre and the goal, away from anything very close.</summary>
    public void ApplyRules()
    {
        if (flockParent == null) return;
        trans ??= transform;
        var school = flockParent.fish;
        var own = trans.Position;
        var centreSum = Vector3.Zero;
        var avoid = Vector3.Zero;
        int n = 0;
        var rider = Player.Instance;
        bool riderCounts = false;
        var riderPos = Vector3.Zero;
        if (rider)
        {
            var state = rider!.currentWaterState;
            riderPos = rider.transform.Position;
            riderCounts = (state == WaterState.AbovePool || state == WaterState.OnPool || state == WaterState.BeneathPool)
                && Vector3.Distance(riderPos, own) < playerDistance;
        }
        for (int i = 0; i < school.Length; i++)
        {
            var other = school[i];
            if (other != null && other != this)
            {
                var p = other.transform.Position;
                float d = Vector3.Distance(p, own);
                if (d < neighbourDistance)
                {
                    centreSum += p;
                    n++;
                    if (d < 1f) avoid += own - p;
                }
            }
            // The rider is weighed once per entry of the list, so a swimming rider draws the whole school.
            if (riderCounts)
            {
                centreSum += riderPos;
                avoid += own - riderPos;
                n++;
            }
        }
        if (n == 0) return;
        var heading = centreSum / n + (flockParent.goalPos - own) + avoid - own;
        TurnTowards(heading);
    }

    void TurnTowards(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-10f) return;
        trans!.Rotation = Quat.Slerp(trans.Rotation, Quat.LookRotation(direction), rotationSpeed * Time.DeltaTime);
    }
}
