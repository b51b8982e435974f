/*
 * Fills an InputFrame with the current keyboard, typed text, mouse and gamepad state. Poll does
 * the work and is meant to run once a frame, because it empties raylib's key and character queues
 * and the X listener's counts as it reads them. Two static tables translate between engine keys
 * and raylib key codes. The instance keeps what must last between frames: which pads were
 * connected, one latch for each mouse button, and the X listener.
 */
using System.Numerics;
using Raylib_cs;
using Sandrift.Engine;
using Sandrift.Engine.Input;

namespace Sandrift.Desktop.Backend;

/// <summary>
/// Reads raylib's keyboard, mouse and gamepads into the engine's input frame once a frame. The
/// mouse is turned from raylib's top-left origin to the engine's bottom-left one here, at the boundary.
/// </summary>
internal sealed class RaylibInput : IInputBackend
{
    /// <summary>
    /// Has to be declared before engineKeyOf: static initialisers run in textual order, and
    /// BuildReverseMap reads this table.
    /// </summary>
    static readonly KeyboardKey[] keyMap = BuildKeyMap();
    /// <summary>The engine's key for each raylib key code (0: none).</summary>
    static readonly int[] engineKeyOf = BuildReverseMap();
    /// <summary>
    /// Last frame's connection state, compared with the current one so that connecting and
    /// disconnecting are each handled once.
    /// </summary>
    readonly bool[] wasConnected = new bool[InputFrame.GamepadCount];
    /// <summary>
    /// In the order of frame.mouseButtons: left, right, middle.
    /// </summary>
    readonly ClickLatch[] latches = { new(), new(), new() };
    /// <summary>
    /// Null until the first Poll opens it; after that the same listener is kept, even when it
    /// turned out to be inactive.
    /// </summary>
    X11RawButtons? raw;

    public void Poll(InputFrame frame)
    {
        // Writes the held state of each mapped key first. The queue loop below only ever sets keys
        // to true, so running it earlier would let this loop wipe out the short presses. Index 0
        // is skipped because 0 means "no key" in engineKeyOf.
        for (int k = 1; k < keyMap.Length; k++)
            if (keyMap[k] != KeyboardKey.Null) frame.keys[k] = Raylib.IsKeyDown(keyMap[k]);
        // A key pressed and let go between two frames (quick typing at a low frame rate) is up by
        // now, but raylib queued the press: it reads down for this one frame, so no letter is lost.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if ((uint)code < (uint)engineKeyOf.Length && engineKeyOf[code] > 0) frame.keys[engineKeyOf[code]] = true;
        // The text typed since the last frame, in order, with the keyboard layout and shift applied.
        frame.reportsTyping = true;
        // Reset before the queue is read, so the frame holds only the characters of this poll.
        frame.typedCount = 0;
        // The frame stores single UTF-16 units, so a code point above 65535, such as most emoji,
        // is taken off the queue and dropped.
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
            if (ch <= char.MaxValue) frame.AddTyped((char)ch);

        var m = Raylib.GetMousePosition();
        // With a screen height of 720, a mouse at y 700 from the top becomes 20 from the bottom.
        frame.mousePosition = new Vector2(m.X, Screen.Height - m.Y);
        frame.mousePresent = Raylib.IsCursorOnScreen();
        // The window library sees only each button's state at the poll and the frame's last wheel
        // step; the server's own count of presses and notches catches what fell between two polls.
        raw ??= X11RawButtons.Open();
        // Has to come before Presses and WheelNotches are read, since it refills both. It runs
        // even when the pointer or focus is elsewhere: those events are then discarded instead of
        // turning up later as clicks in the game.
        raw.Drain(frame.mousePresent && Raylib.IsWindowFocused());
        frame.mouseButtons[0] = latches[0].Next(Raylib.IsMouseButtonDown(MouseButton.Left), raw.Presses(0) > 0);
        frame.mouseButtons[1] = latches[1].Next(Raylib.IsMouseButtonDown(MouseButton.Right), raw.Presses(1) > 0);
        frame.mouseButtons[2] = latches[2].Next(Raylib.IsMouseButtonDown(MouseButton.Middle), raw.Presses(2) > 0);
        var wheel = Raylib.GetMouseWheelMoveV();
        // Both values describe the same movement, so the larger one is taken and they are not
        // added: 1 from raylib and 3 notches from the server give 3. The horizontal part stays
        // raylib's.
        if (Math.Abs(raw.WheelNotches) > Math.Abs(wheel.Y)) wheel.Y = raw.WheelNotches;
        frame.mouseScroll = wheel;

        for (int pad = 0; pad < InputFrame.GamepadCount; pad++)
        {
            var g = frame.gamepads[pad];
            bool connected = Raylib.IsGamepadAvailable(pad);
            g.connected = connected;
            if (!connected)
            {
                // Clears the pad's state only in the frame it disappears, so no button stays held;
                // later frames skip straight past.
                if (wasConnected[pad]) g.Clear();
                wasConnected[pad] = false;
                continue;
            }
            if (!wasConnected[pad])
            {
                // The name is read once a connection, not every frame (it allocates).
                g.name = Raylib.GetGamepadName_(pad);
                g.deviceClass = ControllerClass.Gamepad;
                wasConnected[pad] = true;
            }
            for (int b = 0; b < GamepadState.ButtonCount; b++) g.buttons[b] = Raylib.IsGamepadButtonDown(pad, (GamepadButton)b);
            // These calls assign, so they clear last frame's values; they have to run before the
            // stick adds its directions below.
            SetControl(g, ControllerControl.Command, pad, GamepadButton.MiddleRight);
            SetControl(g, ControllerControl.DPadUp, pad, GamepadButton.LeftFaceUp);
            SetControl(g, ControllerControl.DPadDown, pad, GamepadButton.LeftFaceDown);
            SetControl(g, ControllerControl.DPadLeft, pad, GamepadButton.LeftFaceLeft);
            SetControl(g, ControllerControl.DPadRight, pad, GamepadButton.LeftFaceRight);
            SetControl(g, ControllerControl.Action1, pad, GamepadButton.RightFaceDown);
            SetControl(g, ControllerControl.Action2, pad, GamepadButton.RightFaceRight);
            SetControl(g, ControllerControl.Action3, pad, GamepadButton.RightFaceLeft);
            SetControl(g, ControllerControl.Action4, pad, GamepadButton.RightFaceUp);
            SetControl(g, ControllerControl.LeftTrigger, pad, GamepadButton.LeftTrigger2);
            SetControl(g, ControllerControl.RightTrigger, pad, GamepadButton.RightTrigger2);
            SetControl(g, ControllerControl.LeftBumper, pad, GamepadButton.LeftTrigger1);
            SetControl(g, ControllerControl.RightBumper, pad, GamepadButton.RightTrigger1);
            SetControl(g, ControllerControl.LeftStickButton, pad, GamepadButton.LeftThumb);
            SetControl(g, ControllerControl.RightStickButton, pad, GamepadButton.RightThumb);
            // The left stick also drives the pad directions, as a digital pad would.
            float x = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), y = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
            // The stick is combined with the button by OR, so either can hold a direction. The
            // threshold is strict: -0.7 counts as left, exactly -0.5 does not. Raylib's stick y is
            // negative upwards, hence up below -0.5.
            g.controls[(int)ControllerControl.DPadLeft] |= x < -0.5f;
            g.controls[(int)ControllerControl.DPadRight] |= x > 0.5f;
            g.controls[(int)ControllerControl.DPadUp] |= y < -0.5f;
            g.controls[(int)ControllerControl.DPadDown] |= y > 0.5f;
        }
    }

    static void SetControl(GamepadState g, ControllerControl c, int pad, GamepadButton b) =>
        g.controls[(int)c] = Raylib.IsGamepadButtonDown(pad, b);

    /// <summary>
    /// Inverts keyMap into an array as long as the highest raylib code needs. Codes beyond it can
    /// still arrive from the queue, which is why Poll checks the bounds before indexing. Codes
    /// without an engine key keep 0.
    /// </summary>
    static int[] BuildReverseMap()
    {
        int max = 0;
        foreach (var k in keyMap) max = Math.Max(max, (int)k);
        var reverse = new int[max + 1];
        for (int k = 1; k < keyMap.Length; k++)
            if (keyMap[k] != KeyboardKey.Null) reverse[(int)keyMap[k]] = k;
        return reverse;
    }

    /// <summary>
    /// Engine keys that are not assigned here keep KeyboardKey.Null, and both Poll and
    /// BuildReverseMap skip them. A new key needs only a line here, as the reverse table is built
    /// from this one.
    /// </summary>
    static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[(int)Key.Count];
        // Relies on the letters being consecutive in both enums: i = 2 pairs C with C. The digit,
        // keypad and function key loops need the same.
        for (int i = 0; i < 26; i++) map[(int)Key.A + i] = (KeyboardKey)((int)KeyboardKey.A + i);
        for (int i = 0; i < 10; i++)
        {
            map[(int)Key.Alpha0 + i] = (KeyboardKey)((int)KeyboardKey.Zero + i);
            map[(int)Key.Keypad0 + i] = (KeyboardKey)((int)KeyboardKey.Kp0 + i);
        }
        for (int i = 0; i < 12; i++) map[(int)Key.F1 + i] = (KeyboardKey)((int)KeyboardKey.F1 + i);
        // The remaining keys share no common run of values, so they are paired one by one.
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Return] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.CapsLock] = KeyboardKey.CapsLock;
        map[(int)Key.UpArrow] = KeyboardKey.Up;
        map[(int)Key.DownArrow] = KeyboardKey.Down;
        map[(int)Key.LeftArrow] = KeyboardKey.Left;
        map[(int)Key.RightArrow] = KeyboardKey.Right;
        map[(int)Key.Insert] = KeyboardKey.Insert;
        map[(int)Key.Delete] = KeyboardKey.Delete;
        map[(int)Key.Home] = KeyboardKey.Home;
        map[(int)Key.End] = KeyboardKey.End;
        map[(int)Key.PageUp] = KeyboardKey.PageUp;
        map[(int)Key.PageDown] = KeyboardKey.PageDown;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        map[(int)Key.Minus] = KeyboardKey.Minus;
        // Some names differ between the enums: Equals is Equal, Quote is Apostrophe and BackQuote
        // is Grave.
        map[(int)Key.Equals] = KeyboardKey.Equal;
        map[(int)Key.LeftBracket] = KeyboardKey.LeftBracket;
        map[(int)Key.RightBracket] = KeyboardKey.RightBracket;
        map[(int)Key.Backslash] = KeyboardKey.Backslash;
        map[(int)Key.Semicolon] = KeyboardKey.Semicolon;
        map[(int)Key.Quote] = KeyboardKey.Apostrophe;
        map[(int)Key.Comma] = KeyboardKey.Comma;
        map[(int)Key.Period] = KeyboardKey.Period;
        map[(int)Key.Slash] = KeyboardKey.Slash;
        map[(int)Key.BackQuote] = KeyboardKey.Grave;
        map[(int)Key.KeypadPeriod] = KeyboardKey.KpDecimal;
        map[(int)Key.KeypadDivide] = KeyboardKey.KpDivide;
        map[(int)Key.KeypadMultiply] = KeyboardKey.KpMultiply;
        map[(int)Key.KeypadMinus] = KeyboardKey.KpSubtract;
        map[(int)Key.KeypadPlus] = KeyboardKey.KpAdd;
        // Kept apart from Return, so the game can tell the two Enter keys from each other.
        map[(int)Key.KeypadEnter] = KeyboardKey.KpEnter;
        return map;
    }
}
