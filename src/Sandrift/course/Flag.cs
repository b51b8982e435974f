using System.Collections;
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Progress;
using Sandrift.Rider;

namespace Sandrift.Course;

/// <summary>A flag hung on a rail: a rider grinding past tears it off and it tumbles down, spinning.</summary>
public class Flag : ScriptBehaviour
{
    /// <summary>Downward speed of the fall.</summary>
    public MinMaxFloat gravity = new(10f, 20f);
    /// <summary>Spin of the fall, degrees a second.</summary>
    public MinMaxFloat torque = new(-1f, 1f);
    public StatValue flagStat = new();
    [NonSerialized] public Player? playerScript;
    [NonSerialized] public Transform? thisTrans;
    /// <summary>How the fall speed builds up over its first second; a flag without one falls at full speed.</summary>
    public Curve? gravityCurve;
    public GrindRailObject? railObject;
    [NonSerialized] public bool triggered;
    public float radius = 1.5f;

    protected override void Awake()
    {
        thisTrans = transform;
        playerScript = Player.Instance;
        if (railObject == null) railObject = GetComponent<GrindRailObject>();
        // Pooled pennants wait switched off; their first tear in a ride must make nothing.
        fall ??= new FallRoutine(this);
        fallHandle ??= ReserveCoroutine(fall);
    }

    protected override void OnEnable()
    {
        triggered = false;
        if (railObject != null && railObject) railObject.attached = true;
    }

    protected override void Update()
    {
        if (triggered) return;
        // Pooled flags outlive the rider, who is rebuilt with each run's scene.
        if (!playerScript) playerScript = Player.Instance;
        var rider = playerScript;
        if (!rider || rider!.currentPlayerState != Player.PlayerState.grinding) return;
        var a = (thisTrans ?? transform).Position;
        var b = rider.transform.Position;
        float dx = a.X - b.X, dy = a.Y - b.Y;
        if (dx * dx + dy * dy < radius * radius) Trigger();
    }

    /// <summary>Tears the flag off its line.</summary>
    public void Trigger()
    {
        triggered = true;
        // A pooled flag falls once for each rail it hangs on: its routine and handle are its own, reused.
        if (fallHandle != null && !fallHandle.IsDone) StopCoroutine(fallHandle);
        fallHandle = RestartCoroutine(fallHandle, Fall());
        flagStat.Add(1);
    }

    [NonSerialized] FallRoutine? fall;
    [NonSerialized] Coroutine? fallHandle;

    /// <summary>Three seconds of tumbling: falling faster as its curve builds up, turning as it goes; it stays where it lands.</summary>
    public IEnumerator Fall() => (fall ??= new FallRoutine(this)).Begin();

    /// <summary>The fall as a reusable routine, so tearing a flag off allocates nothing.</summary>
    sealed class FallRoutine(Flag flag) : IEnumerator
    {
        float spin, down, progress, curveTime, weight;
        bool started;

        public IEnumerator Begin()
        {
            started = false;
            return this;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            var t = flag.thisTrans ?? flag.transform;
            if (!started)
            {
                started = true;
                if (flag.railObject != null && flag.railObject) flag.railObject.attached = false;
                spin = flag.torque.random;
                down = flag.gravity.random;
                progress = curveTime = 0f;
                weight = flag.gravityCurve == null ? 1f : 0f;
            }
            float dt = Time.DeltaTime;
            progress += dt / 3f;
            if (flag.gravityCurve != null && curveTime < 1f)
            {
                curveTime += dt;
                weight = flag.gravityCurve.Evaluate(curveTime);
            }
            t.Position -= Vector3.UnitY * (down * weight * dt);
            t.LocalRotation = t.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, spin * dt * (MathF.PI / 180f));
            return progress < 1f;
        }

        public void Reset() => started = false;
    }
}
