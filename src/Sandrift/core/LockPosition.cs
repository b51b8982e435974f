using System.Numerics;
using Sandrift.Engine;

namespace Sandrift.Core;

/// <summary>Pins the chosen world axes at the position its object started at.</summary>
public class LockPosition : ScriptBehaviour
{
    public bool lockX;
    public bool lockY;
    public bool lockZ;
    public Vector3 startPosition;
    /// <summary>Kept for designer data; not used.</summary>
    public Vector3 setPosition;

    protected override void Start() => startPosition = transform.Position;

    protected override void Update()
    {
        var p = transform.Position;
        if (lockX) p.X = startPosition.X;
        if (lockY) p.Y = startPosition.Y;
        if (lockZ) p.Z = startPosition.Z;
        transform.Position = p;
    }
}
