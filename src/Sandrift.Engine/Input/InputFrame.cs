using System.Numerics;

namespace Sandrift.Engine.Input;

/// <summary>
/// Everything a backend reports in one poll: keys held, the mouse, fingers and joysticks.
/// The engine keeps two of these and tells presses and releases from their difference.
/// </summary>
public sealed class InputFrame
{
    /// <summary>Joystick slots (numbered 1 to 4 in the game's logs).</summary>
    public const int GamepadCount = 4;
    public const int MouseButtonCount = 3;

    /// <summary>Held keys, indexed by <see cref="Key"/>.</summary>
    public readonly bool[] keys = new bool[(int)Key.Count];
    /// <summary>Pixels from the bottom left of the window.</summary>
    public Vector2 mousePosition;
    public bool mousePresent = true;
    public readonly bool[] mouseButtons = new bool[MouseButtonCount];
    public Vector2 mouseScroll;
    /// <summary>Real fingers on a touch screen (none on a desktop: the mouse stands in).</summary>
    public readonly List<RawTouch> touches = new(4);
    public readonly GamepadState[] gamepads = { new(), new(), new(), new() };
    /// <summary>Characters typed since the last poll beyond this many are dropped.</summary>
    public const int TypedCapacity = 32;
    /// <summary>
    /// The backend reports the text typed since the last poll, in typing order with the keyboard's
    /// layout and shift applied; without it text fields make characters from key presses.
    /// </summary>
    public bool reportsTyping;
    public readonly char[] typed = new char[TypedCapacity];
    public int typedCount;

    /// <summary>Adds one typed character (dropped when the buffer is full).</summary>
    public void AddTyped(char c)
    {
        if (typedCount < TypedCapacity) typed[typedCount++] = c;
    }

    /// <summary>Sets a key from the host's own key state.</summary>
    public void SetKey(Key key, bool held)
    {
        if (key > Key.None && key < Key.Count) keys[(int)key] = held;
    }

    public void Clear()
    {
        Array.Clear(keys);
        Array.Clear(mouseButtons);
        mouseScroll = Vector2.Zero;
        touches.Clear();
        for (int i = 0; i < gamepads.Length; i++) gamepads[i].Clear();
        reportsTyping = false;
        typedCount = 0;
    }

    public void CopyFrom(InputFrame other)
    {
        Array.Copy(other.keys, keys, keys.Length);
        mousePosition = other.mousePosition;
        mousePresent = other.mousePresent;
        Array.Copy(other.mouseButtons, mouseButtons, mouseButtons.Length);
        mouseScroll = other.mouseScroll;
        touches.Clear();
        for (int i = 0; i < other.touches.Count; i++) touches.Add(other.touches[i]);
        for (int i = 0; i < gamepads.Length; i++) gamepads[i].CopyFrom(other.gamepads[i]);
        reportsTyping = other.reportsTyping;
        typedCount = other.typedCount;
        Array.Copy(other.typed, typed, typedCount);
    }
}
