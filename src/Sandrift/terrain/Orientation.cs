using System.Numerics;
using Sandrift.Engine;

namespace Sandrift.Terrain;

/// <summary>A local anchor point with an angle about z.</summary>
[Serializable]
public sealed class Orientation
{
    public Vector3 position;
    /// <summary>Degrees about the z axis.</summary>
    public float upAngle;

    public Quaternion rotation => Quat.AngleAxis(upAngle, Vector3.UnitZ);
}
