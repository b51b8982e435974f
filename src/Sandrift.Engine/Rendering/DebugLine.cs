using System.Numerics;

namespace Sandrift.Engine.Rendering;

/// <summary>One debug segment and the game time until which it stays.</summary>
public struct DebugLine
{
    public Vector3 a, b;
    public Color color;
    public float until;
}
