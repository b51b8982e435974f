using System.Numerics;

namespace Sandrift.Engine.Input;

/// <summary>One finger on the screen in this frame. Positions are pixels from the bottom left.</summary>
public struct Touch
{
    /// <summary>Stays the same for the finger's whole life; the mouse is finger 0.</summary>
    public int fingerId;
    public TouchPhase phase;
    public Vector2 position;
    /// <summary>Movement since the last frame.</summary>
    public Vector2 deltaPosition;
}
