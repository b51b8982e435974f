using System.Numerics;

namespace Sandrift.Engine.Input;

/// <summary>A finger as a backend reports it: its id and where it is (pixels from the bottom left).</summary>
public struct RawTouch
{
    public int fingerId;
    public Vector2 position;
    /// <summary>The platform took the finger away (a system gesture): reported as canceled.</summary>
    public bool canceled;
}
