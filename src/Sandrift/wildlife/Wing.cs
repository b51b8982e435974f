using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Curves;

namespace Sandrift.Wildlife;

/// <summary>A flapping wing: moves an IK target up and forward along two curves over the flap.</summary>
public class Wing : ScriptBehaviour
{
    /// <summary>Flap rate, radians of the phase per second.</summary>
    public float flapSpeed = 1f;
    public float flapMovement = 1f;
    public float flapArc = 1f;
    public Transform? ikTarget;
    [NonSerialized] public Vector3 origin;
    /// <summary>Up and forward offsets over the flap phase 0..1.</summary>
    public Curve motion = Curve.Linear(0f, 0f, 1f, 1f);
    public Curve arc = Curve.Linear(0f, 0f, 1f, 0f);

    protected override void Awake()
    {
        if (ikTarget) origin = ikTarget!.LocalPosition;
    }

    protected override void Update()
    {
        if (!ikTarget) return;
        float t = (MathF.Sin(Time.GameTime * flapSpeed) + 1f) * 0.5f;
        ikTarget!.LocalPosition = origin + Vector3.UnitY * (motion.Evaluate(t) * flapMovement) + Vector3.UnitZ * (arc.Evaluate(t) * flapArc);
    }
}
