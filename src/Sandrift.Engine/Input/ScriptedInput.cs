using System.Numerics;

namespace Sandrift.Engine.Input;

/// <summary>
/// An input backend that plays a script: keys, mouse, fingers and controller events at given
/// frames. Frame n is the n-th poll after the script was installed, counting from 0. What was put
/// down stays down until the script lifts it.
/// </summary>
public sealed class ScriptedInput : IInputBackend
{
    readonly Dictionary<int, List<Action<InputFrame>>> events = new();
    readonly InputFrame state = new();
    int frame;

    /// <summary>Polls answered so far.</summary>
    public int Frame => frame;

    /// <summary>Makes this the engine's input backend and returns it.</summary>
    public ScriptedInput Install()
    {
        InputSystem.backend = this;
        return this;
    }

    void At(int atFrame, Action<InputFrame> change)
    {
        if (!events.TryGetValue(atFrame, out var list)) events[atFrame] = list = new List<Action<InputFrame>>();
        list.Add(change);
    }

    public ScriptedInput KeyDown(int atFrame, Key key) { At(atFrame, f => f.SetKey(key, true)); return this; }
    public ScriptedInput KeyUp(int atFrame, Key key) { At(atFrame, f => f.SetKey(key, false)); return this; }

    /// <summary>Text typed before a frame, as a backend that reports typing gives it (for that frame only).</summary>
    public ScriptedInput Type(int atFrame, string text)
    {
        At(atFrame, f =>
        {
            f.reportsTyping = true;
            foreach (var c in text) f.AddTyped(c);
        });
        return this;
    }

    /// <summary>Holds a key from one frame up to (not including) another.</summary>
    public ScriptedInput Press(int fromFrame, int untilFrame, Key key) => KeyDown(fromFrame, key).KeyUp(untilFrame, key);

    public ScriptedInput MouseMove(int atFrame, Vector2 position) { At(atFrame, f => f.mousePosition = position); return this; }
    public ScriptedInput MouseDown(int atFrame, int button = 0) { At(atFrame, f => f.mouseButtons[button] = true); return this; }
    public ScriptedInput MouseUp(int atFrame, int button = 0) { At(atFrame, f => f.mouseButtons[button] = false); return this; }
    /// <summary>One wheel step of <paramref name="delta"/> in that frame only.</summary>
    public ScriptedInput Wheel(int atFrame, float delta) { At(atFrame, f => f.mouseScroll = new Vector2(0f, delta)); return this; }

    public ScriptedInput TouchDown(int atFrame, int fingerId, Vector2 position)
    {
        At(atFrame, f =>
        {
            RemoveFinger(f, fingerId);
            f.touches.Add(new RawTouch { fingerId = fingerId, position = position });
        });
        return this;
    }

    public ScriptedInput TouchMove(int atFrame, int fingerId, Vector2 position)
    {
        At(atFrame, f =>
        {
            for (int i = 0; i < f.touches.Count; i++)
                if (f.touches[i].fingerId == fingerId) f.touches[i] = new RawTouch { fingerId = fingerId, position = position };
        });
        return this;
    }

    public ScriptedInput TouchUp(int atFrame, int fingerId) { At(atFrame, f => RemoveFinger(f, fingerId)); return this; }

    /// <summary>The platform takes the finger away: it reads as canceled for one frame, then is gone.</summary>
    public ScriptedInput TouchCancel(int atFrame, int fingerId)
    {
        At(atFrame, f =>
        {
            for (int i = 0; i < f.touches.Count; i++)
                if (f.touches[i].fingerId == fingerId) f.touches[i] = f.touches[i] with { canceled = true };
        });
        At(atFrame + 1, f => RemoveFinger(f, fingerId));
        return this;
    }

    /// <summary>Plugs a controller into joystick slot 1 to 4.</summary>
    public ScriptedInput Attach(int atFrame, int joystick, string name, string meta = "", ControllerClass deviceClass = ControllerClass.Gamepad)
    {
        At(atFrame, f =>
        {
            var pad = f.gamepads[joystick - 1];
            pad.Clear();
            pad.connected = true;
            pad.name = name;
            pad.meta = meta;
            pad.deviceClass = deviceClass;
        });
        return this;
    }

    public ScriptedInput Detach(int atFrame, int joystick) { At(atFrame, f => f.gamepads[joystick - 1].Clear()); return this; }

    public ScriptedInput ControlDown(int atFrame, int joystick, ControllerControl control) { At(atFrame, f => f.gamepads[joystick - 1].controls[(int)control] = true); return this; }
    public ScriptedInput ControlUp(int atFrame, int joystick, ControllerControl control) { At(atFrame, f => f.gamepads[joystick - 1].controls[(int)control] = false); return this; }

    public ScriptedInput ButtonDown(int atFrame, int joystick, int button) { At(atFrame, f => f.gamepads[joystick - 1].buttons[button] = true); return this; }
    public ScriptedInput ButtonUp(int atFrame, int joystick, int button) { At(atFrame, f => f.gamepads[joystick - 1].buttons[button] = false); return this; }

    static void RemoveFinger(InputFrame f, int fingerId)
    {
        for (int i = f.touches.Count - 1; i >= 0; i--)
            if (f.touches[i].fingerId == fingerId) f.touches.RemoveAt(i);
    }

    public void Poll(InputFrame into)
    {
        if (events.TryGetValue(frame, out var list))
            for (int i = 0; i < list.Count; i++) list[i](state);
        into.CopyFrom(state);
        // A wheel step, like typed text, belongs to the one frame it came in.
        state.mouseScroll = Vector2.Zero;
        state.typedCount = 0;
        frame++;
    }
}
