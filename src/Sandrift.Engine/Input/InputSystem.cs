using System.Numerics;

namespace Sandrift.Engine.Input;

/// <summary>
/// Keyboard, mouse, touches and raw joystick buttons as of this frame, read from the backend once
/// at the start of each frame. Presses and releases are the difference with the frame before.
/// Without real fingers, mouse button 0 stands in for finger 0. Escape stands in for the back key.
/// </summary>
public static class InputSystem
{
    static readonly InputFrame current = new(), previous = new();
    static readonly Touch[] touchBuffer = new Touch[16];
    static int touchTotal;
    static readonly RawTouch[] lastFingers = new RawTouch[16];
    static int lastFingerCount;
    static bool mouseFingerDown;
    static Vector2 mouseFingerPosition;

    /// <summary>Where raw input comes from; none reads as nothing pressed.</summary>
    public static IInputBackend? backend;

    /// <summary>
    /// Answers whether a pointer (finger id, or −1 for the mouse) is over a UI widget; the UI
    /// toolkit sets it. Unset, nothing is over the UI.
    /// </summary>
    public static Func<int, bool>? pointerOverUI;

    /// <summary>Polls so far.</summary>
    public static int FrameCount { get; private set; }

    // ---- keyboard ----

    /// <summary>The key is held.</summary>
    public static bool GetKey(Key key) => IsValid(key) && current.keys[(int)key];

    /// <summary>The key went down this frame.</summary>
    public static bool GetKeyDown(Key key) => IsValid(key) && current.keys[(int)key] && !previous.keys[(int)key];

    /// <summary>The key came up this frame.</summary>
    public static bool GetKeyUp(Key key) => IsValid(key) && !current.keys[(int)key] && previous.keys[(int)key];

    /// <summary>Some key or mouse button is held, or a finger is down.</summary>
    public static bool AnyKey
    {
        get
        {
            for (int i = 1; i < current.keys.Length; i++) if (current.keys[i]) return true;
            for (int i = 0; i < current.mouseButtons.Length; i++) if (current.mouseButtons[i]) return true;
            return current.touches.Count > 0;
        }
    }

    /// <summary>Some key or mouse button went down this frame.</summary>
    public static bool AnyKeyDown
    {
        get
        {
            for (int i = 1; i < current.keys.Length; i++) if (current.keys[i] && !previous.keys[i]) return true;
            for (int i = 0; i < current.mouseButtons.Length; i++) if (current.mouseButtons[i] && !previous.mouseButtons[i]) return true;
            for (int i = 0; i < touchTotal; i++) if (touchBuffer[i].phase == TouchPhase.Began) return true;
            return false;
        }
    }

    /// <summary>Either shift key is held.</summary>
    /// <summary>The backend reports typed text (see <see cref="GetTyped"/>).</summary>
    public static bool ReportsTyping => current.reportsTyping;
    /// <summary>Characters typed since the last frame, in typing order.</summary>
    public static int TypedCount => current.typedCount;
    public static char GetTyped(int index) => (uint)index < (uint)current.typedCount ? current.typed[index] : '\0';

    public static bool Shift => GetKey(Key.LeftShift) || GetKey(Key.RightShift);
    /// <summary>Either control key is held.</summary>
    public static bool Control => GetKey(Key.LeftControl) || GetKey(Key.RightControl);
    /// <summary>Either alt key is held.</summary>
    public static bool Alt => GetKey(Key.LeftAlt) || GetKey(Key.RightAlt);

    /// <summary>The back action of a phone, which Escape stands in for: released this frame.</summary>
    public static bool BackReleased => GetKeyUp(Key.Escape);

    static bool IsValid(Key key) => key > Key.None && key < Key.Count;

    // ---- mouse ----

    /// <summary>Pixels from the bottom left of the window.</summary>
    public static Vector2 mousePosition => current.mousePosition;
    public static bool mousePresent => current.mousePresent;
    public static Vector2 mouseScrollDelta => current.mouseScroll;

    public static bool GetMouseButton(int button) => (uint)button < InputFrame.MouseButtonCount && current.mouseButtons[button];
    public static bool GetMouseButtonDown(int button) => (uint)button < InputFrame.MouseButtonCount && current.mouseButtons[button] && !previous.mouseButtons[button];
    public static bool GetMouseButtonUp(int button) => (uint)button < InputFrame.MouseButtonCount && !current.mouseButtons[button] && previous.mouseButtons[button];

    // ---- touches ----

    /// <summary>Fingers this frame, those lifted this frame included.</summary>
    public static int touchCount => touchTotal;

    /// <summary>Finger <paramref name="index"/> of this frame (0 ≤ index &lt; touchCount); a canceled blank outside that range.</summary>
    public static Touch GetTouch(int index)
    {
        if ((uint)index < (uint)touchTotal) return touchBuffer[index];
        Log.Warning($"[InputSystem] GetTouch({index}) with {touchTotal} touches this frame");
        return new Touch { fingerId = -1, phase = TouchPhase.Canceled };
    }

    /// <summary>The pointer (finger id, or −1 for the mouse) is over a UI widget, as the UI toolkit answers.</summary>
    public static bool IsPointerOverUI(int pointerId = -1) => pointerOverUI != null && pointerOverUI(pointerId);

    // ---- raw joystick buttons ----

    /// <summary>Raw button 0 to 19 of joystick 1 to 4 is held.</summary>
    public static bool GetJoystickButton(int joystick, int button) => Button(current, joystick, button);
    public static bool GetJoystickButtonDown(int joystick, int button) => Button(current, joystick, button) && !Button(previous, joystick, button);
    public static bool GetJoystickButtonUp(int joystick, int button) => !Button(current, joystick, button) && Button(previous, joystick, button);

    static bool Button(InputFrame f, int joystick, int button)
    {
        if (joystick < 1 || joystick > InputFrame.GamepadCount || (uint)button >= GamepadState.ButtonCount) return false;
        var pad = f.gamepads[joystick - 1];
        return pad.connected && pad.buttons[button];
    }

    // ---- the poll ----

    /// <summary>Reads the backend and works out this frame's presses, releases, touches and device changes.</summary>
    public static void Poll()
    {
        previous.CopyFrom(current);
        if (backend != null)
        {
            try { backend.Poll(current); }
            catch (Exception e)
            {
                Log.Error($"[InputSystem] The input backend failed; reading nothing this frame: {e.Message}");
                current.Clear();
            }
        }
        else current.Clear();
        FrameCount++;
        BuildTouches();
        Controllers.Update(current);
    }

    static void BuildTouches()
    {
        touchTotal = 0;
        var fingers = current.touches;
        // Fingers that were down and are gone ended at their last position.
        for (int i = 0; i < lastFingerCount; i++)
        {
            var last = lastFingers[i];
            if (IndexOf(fingers, last.fingerId) < 0)
                AddTouch(last.fingerId, last.canceled ? TouchPhase.Canceled : TouchPhase.Ended, last.position, Vector2.Zero);
        }
        for (int i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            int before = IndexOfLast(f.fingerId);
            TouchPhase phase;
            Vector2 delta = Vector2.Zero;
            if (f.canceled) phase = TouchPhase.Canceled;
            else if (before < 0) phase = TouchPhase.Began;
            else
            {
                delta = f.position - lastFingers[before].position;
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }
            AddTouch(f.fingerId, phase, f.position, delta);
        }
        lastFingerCount = 0;
        for (int i = 0; i < fingers.Count && lastFingerCount < lastFingers.Length; i++)
            if (!fingers[i].canceled) lastFingers[lastFingerCount++] = fingers[i];

        // The mouse stands in for finger 0 while no real finger is down.
        bool down = current.mouseButtons[0];
        if (fingers.Count == 0 && (down || mouseFingerDown))
        {
            var pos = current.mousePosition;
            if (down && !mouseFingerDown) AddTouch(0, TouchPhase.Began, pos, Vector2.Zero);
            else if (down) AddTouch(0, pos == mouseFingerPosition ? TouchPhase.Stationary : TouchPhase.Moved, pos, pos - mouseFingerPosition);
            else AddTouch(0, TouchPhase.Ended, pos, pos - mouseFingerPosition);
            mouseFingerPosition = pos;
        }
        mouseFingerDown = down && fingers.Count == 0;
    }

    static void AddTouch(int id, TouchPhase phase, Vector2 position, Vector2 delta)
    {
        if (touchTotal == touchBuffer.Length) return;
        touchBuffer[touchTotal++] = new Touch { fingerId = id, phase = phase, position = position, deltaPosition = delta };
    }

    static int IndexOf(List<RawTouch> list, int id)
    {
        for (int i = 0; i < list.Count; i++) if (list[i].fingerId == id) return i;
        return -1;
    }

    static int IndexOfLast(int id)
    {
        for (int i = 0; i < lastFingerCount; i++) if (lastFingers[i].fingerId == id) return i;
        return -1;
    }

    /// <summary>Forgets all state and device listeners (the world was cleared); the backend and the UI's pointer query stay.</summary>
    public static void Reset()
    {
        current.Clear();
        previous.Clear();
        touchTotal = 0;
        lastFingerCount = 0;
        mouseFingerDown = false;
        FrameCount = 0;
        Controllers.Reset();
    }
}
