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
        StartCoroutine(nameof(Fall));
        flagStat.Add(1);
    }

    /// <summary>Three seconds of tumbling: falling faster as its curve builds up, turning as it goes; it stays where it lands.</summary>
    public IEnumerator Fall()
    {
        if (railObject != null && railObject) railObject.attached = false;
        float spin = torque.random;
        float down = gravity.random;
        float progress = 0f, curveTime = 0f, weight = gravityCurve == null ? 1f : 0f;
        var t = thisTrans ?? transform;
        while (true)
        {
            float dt = Time.DeltaTime;
            progress += dt / 3f;
            if (gravityCurve != null && curveTime < 1f)
            {
                curveTime += dt;
                weight = gravityCurve.Evaluate(curveTime);
            }
            t.Position -= Vector3.UnitY * (down * weight * dt);
            t.LocalRotation = t.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, spin * dt * (MathF.PI / 180f));
            if (progress >= 1f) yield break;
            yield return null;
        }
    }
}
