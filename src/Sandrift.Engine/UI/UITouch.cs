using System.Numerics;

namespace Sandrift.Engine.UI;

/// <summary>One pointer as the input camera follows it: the mouse, a finger or the controller.</summary>
public sealed class UITouch
{
    /// <summary>Finger id, −1 for the mouse, −2 for the controller.</summary>
    public int id;
    /// <summary>Screen pixels from the bottom left.</summary>
    public Vector2 pos;
    /// <summary>Movement since the last frame, in pixels.</summary>
    public Vector2 delta;
    /// <summary>Movement since the press, in pixels.</summary>
    public Vector2 totalDelta;
    /// <summary>The object pressed, the object under the pointer now, the object being dragged.</summary>
    public GameObject? pressed, current, dragged, lastOver;
    public bool isDown, pressedThisFrame, releasedThisFrame, dragStarted;
    /// <summary>Real time of the press and of the last click (for double clicks).</summary>
    public float pressTime, clickTime = -10f;
    public GameObject? lastClicked;

    internal void Clear()
    {
        pressed = current = dragged = lastOver = lastClicked = null;
        isDown = pressedThisFrame = releasedThisFrame = dragStarted = false;
        delta = totalDelta = Vector2.Zero;
        clickTime = -10f;
    }
}
