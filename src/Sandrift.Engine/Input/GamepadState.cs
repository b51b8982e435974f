namespace Sandrift.Engine.Input;

/// <summary>One joystick slot as a backend reports it in a frame.</summary>
public sealed class GamepadState
{
    /// <summary>Raw buttons per joystick the engine keeps.</summary>
    public const int ButtonCount = 20;

    public bool connected;
    public string name = "";
    /// <summary>Free text about the device (vendor, mapping), shown in logs.</summary>
    public string meta = "";
    public ControllerClass deviceClass;
    /// <summary>Held named controls, indexed by <see cref="ControllerControl"/>.</summary>
    public readonly bool[] controls = new bool[(int)ControllerControl.Count];
    /// <summary>Held raw buttons 0 to 19.</summary>
    public readonly bool[] buttons = new bool[ButtonCount];

    public void CopyFrom(GamepadState other)
    {
        connected = other.connected;
        name = other.name;
        meta = other.meta;
        deviceClass = other.deviceClass;
        Array.Copy(other.controls, controls, controls.Length);
        Array.Copy(other.buttons, buttons, buttons.Length);
    }

    public void Clear()
    {
        connected = false;
        name = "";
        meta = "";
        deviceClass = ControllerClass.Gamepad;
        Array.Clear(controls);
        Array.Clear(buttons);
    }
}
