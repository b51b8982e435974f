using System.Numerics;
using Sandrift.Engine;

namespace Sandrift.Wildlife;

/// <summary>One rotation joint of an <see cref="IK"/> chain: it shows the angle its solver gives it.</summary>
public class Joint : ScriptBehaviour
{
    [NonSerialized] public IK? ik;
    public float minAngle = -30f;
    public float maxAngle = 30f;
    /// <summary>The local Euler angles the joint shows, degrees.</summary>
    [NonSerialized] public Vector3 target;
    /// <summary>The rotation axis: one of the unit axes.</summary>
    public Vector3 axis = Vector3.UnitZ;
    /// <summary>Local position at wake-up: the bone from the joint before.</summary>
    [NonSerialized] public Vector3 startOffset;

    protected override void Awake()
    {
        target = transform.LocalEulerAngles;
        startOffset = transform.LocalPosition;
    }

    protected override void Update() => transform.LocalEulerAngles = target;

    /// <summary>Sets the joint's angle about its axis.</summary>
    public void Apply(float angle) => target = axis * angle;

    /// <summary>The joint's local angle about its axis, degrees.</summary>
    public float AxisAngle()
    {
        var e = transform.LocalEulerAngles;
        if (axis.X == 1f) return e.X;
        if (axis.Y == 1f) return e.Y;
        if (axis.Z == 1f) return e.Z;
        return 0f;
    }
}
