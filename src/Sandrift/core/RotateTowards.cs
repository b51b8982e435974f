using System.Numerics;
using Sandrift.Engine;

namespace Sandrift.Core;

/// <summary>
/// Eases its object's world rotation toward a target's, or (with <see cref="origin"/>) its local
/// rotation back to the one it had when enabled. Each blend starts from the stored rotation, so
/// other code turning the transform in between is overridden.
/// </summary>
public class RotateTowards : ScriptBehaviour
{
    /// <summary>The transform turned; its own when empty.</summary>
    public Transform? self;
    public Transform? target;
    public float rotateSpeed = 4f;
    public Quaternion localRotation = Quaternion.Identity;
    public Quaternion currentRotation = Quaternion.Identity;
    public Quaternion originalRotation = Quaternion.Identity;
    /// <summary>Ease back to <see cref="originalRotation"/> instead of following the target.</summary>
    public bool origin;

    Transform Turned => self ? self! : transform;

    protected override void OnEnable()
    {
        var t = Turned;
        currentRotation = t.Rotation;
        localRotation = t.LocalRotation;
        originalRotation = localRotation;
    }

    protected override void LateUpdate()
    {
        var t = Turned;
        float k = Time.DeltaTime * rotateSpeed;
        if (origin)
        {
            localRotation = Quat.Slerp(localRotation, originalRotation, k);
            t.LocalRotation = localRotation;
            currentRotation = t.Rotation;
            return;
        }
        if (!target) return;
        currentRotation = Quat.Slerp(currentRotation, target!.Rotation, k);
        t.Rotation = currentRotation;
        localRotation = t.LocalRotation;
    }
}
