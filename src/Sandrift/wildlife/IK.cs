using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;

namespace Sandrift.Wildlife;

/// <summary>
/// Reaches for a target with a chain of rotation joints by gradient descent on the joints' angles:
/// each frame every joint's angle steps down the slope of the tip's distance to the target.
/// </summary>
public class IK : ScriptBehaviour
{
    public Transform? target;
    /// <summary>The chain, root first.</summary>
    public Joint[] joints = Array.Empty<Joint>();
    public float learningRate = 1f;
    /// <summary>Angle step of the slope estimate, degrees.</summary>
    public float samplingDistance = 1f;
    /// <summary>Close enough, metres.</summary>
    public float distanceThreshold = 1f;
    [NonSerialized] public float[] storedAngles = Array.Empty<float>();

    protected override void Start()
    {
        storedAngles = new float[joints.Length];
        for (int i = 0; i < joints.Length; i++)
        {
            if (!joints[i]) continue;
            joints[i].ik = this;
            storedAngles[i] = joints[i].AxisAngle();
        }
    }

    protected override void Update()
    {
        if (!target || joints.Length == 0 || storedAngles.Length != joints.Length) return;
        Solve(target!.Position, storedAngles);
    }

    /// <summary>Where the chain's tip lies with these angles.</summary>
    public Vector3 ForwardKinematics(float[] angles)
    {
        var first = joints[0].transform;
        var position = first.Position;
        // The chain's own frame: a rig turned on a slope or scaled reaches where its target really is.
        var parent = first.Parent;
        var rotation = parent ? parent!.Rotation : Quaternion.Identity;
        var scale = parent ? parent!.LossyScale : Vector3.One;
        for (int i = 0; i < joints.Length - 1; i++)
        {
            rotation *= Quat.AngleAxis(angles[i], joints[i].axis);
            position += Vector3.Transform(joints[i + 1].startOffset * scale, rotation);
        }
        return position;
    }

    float DistanceFromTarget(Vector3 goal, float[] angles) => Vector3.Distance(ForwardKinematics(angles), goal);

    /// <summary>One descent pass from the last joint to the first; nothing once within the threshold.</summary>
    public void Solve(Vector3 goal, float[] angles)
    {
        if (DistanceFromTarget(goal, angles) < distanceThreshold) return;
        for (int i = joints.Length - 1; i >= 0; i--)
        {
            float distance = DistanceFromTarget(goal, angles);
            float angle = angles[i];
            angles[i] = angle + samplingDistance;
            float gradient = (DistanceFromTarget(goal, angles) - distance) / samplingDistance;
            angles[i] = Math.Clamp(angle - learningRate * gradient, joints[i].minAngle, joints[i].maxAngle);
            joints[i].Apply(angles[i]);
            if (DistanceFromTarget(goal, angles) < distanceThreshold) return;
        }
    }
}
