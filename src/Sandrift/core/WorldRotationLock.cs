using System.Numerics;
using Sandrift.Engine;

namespace Sandrift.Core;

/// <summary>Holds its object's world rotation upright (or at a fixed offset) whatever its parents do.</summary>
public class WorldRotationLock : ScriptBehaviour
{
    public bool useOffset;
    /// <summary>Euler degrees.</summary>
    public Vector3 offset;

    protected override void LateUpdate() => transform.Rotation = useOffset ? Quat.Euler(offset) : Quaternion.Identity;
}
