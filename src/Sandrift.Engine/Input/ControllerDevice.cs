/*
 * Keeps two snapshots of a controller's named controls, this poll's and the one before, and
 * answers held, pressed and released from them. Controllers creates a device when a slot connects
 * and calls Update once per poll, which shifts the snapshots. The InputControl objects store no
 * state of their own and read back through Held, so a reference to one stays current from frame to
 * frame.
 */
namespace Sandrift.Engine.Input;

/// <summary>
/// A game controller with named controls. <see cref="Null"/> stands in when none is attached:
/// its controls are never pressed. A detached device reads as not pressed too.
/// </summary>
public sealed class ControllerDevice
{
    /// <summary>
    /// Indexed by the ControllerControl value, so the order must match the enum: Action1 is value 5
    /// and finds its name at index 5. A control added before Count needs its name at the same
    /// position here.
    /// </summary>
    internal static readonly string[] ControlNames =
    {
        "Command", "DPadUp", "DPadDown", "DPadLeft", "DPadRight", "Action1", "Action2", "Action3", "Action4",
        "LeftTrigger", "RightTrigger", "LeftBumper", "RightBumper", "LeftStickButton", "RightStickButton",
    };

    /// <summary>The device answered when no controller is active, named "null".</summary>
    public static readonly ControllerDevice Null = new(0, "null", "", ControllerClass.Unknown);

    readonly InputControl[] controls = new InputControl[(int)ControllerControl.Count];
    internal readonly bool[] held = new bool[(int)ControllerControl.Count];
    internal readonly bool[] heldBefore = new bool[(int)ControllerControl.Count];

    /// <summary>Joystick slot, 1 to 4 (0 for the null device).</summary>
    public readonly int index;
    /// <summary>
    /// Controllers compares this with the slot's reported name on each poll; a difference detaches
    /// this device and attaches a new one.
    /// </summary>
    public readonly string name;
    /// <summary>Free text about the device, for logs.</summary>
    public readonly string meta;
    public readonly ControllerClass deviceClass;

    /// <summary>Still plugged in.</summary>
    public bool IsAttached { get; internal set; }

    internal ControllerDevice(int index, string name, string meta, ControllerClass deviceClass)
    {
        this.index = index;
        this.name = name;
        this.meta = meta;
        this.deviceClass = deviceClass;
        for (int i = 0; i < controls.Length; i++) controls[i] = new InputControl(this, (ControllerControl)i);
    }

    /// <summary>
    /// Passing Count, or a value outside the enum, throws an index exception.
    /// </summary>
    public InputControl GetControl(ControllerControl control) => controls[(int)control];

    public InputControl Command => controls[(int)ControllerControl.Command];
    public InputControl DPadUp => controls[(int)ControllerControl.DPadUp];
    public InputControl DPadDown => controls[(int)ControllerControl.DPadDown];
    public InputControl DPadLeft => controls[(int)ControllerControl.DPadLeft];
    public InputControl DPadRight => controls[(int)ControllerControl.DPadRight];
    public InputControl Action1 => controls[(int)ControllerControl.Action1];
    public InputControl Action2 => controls[(int)ControllerControl.Action2];
    public InputControl Action3 => controls[(int)ControllerControl.Action3];
    public InputControl Action4 => controls[(int)ControllerControl.Action4];
    public InputControl LeftTrigger => controls[(int)ControllerControl.LeftTrigger];
    public InputControl RightTrigger => controls[(int)ControllerControl.RightTrigger];
    public InputControl LeftBumper => controls[(int)ControllerControl.LeftBumper];
    public InputControl RightBumper => controls[(int)ControllerControl.RightBumper];
    public InputControl LeftStickButton => controls[(int)ControllerControl.LeftStickButton];
    public InputControl RightStickButton => controls[(int)ControllerControl.RightStickButton];

    /// <summary>Some control is held this frame.</summary>
    public bool AnyControlHeld
    {
        get
        {
            for (int i = 0; i < held.Length; i++) if (held[i]) return true;
            return false;
        }
    }

    /// <summary>Some control went down this frame.</summary>
    public bool AnyControlPressed
    {
        get
        {
            // A control that stays down does not count again, so holding a button on one pad does
            // not keep taking the active role from another.
            for (int i = 0; i < held.Length; i++) if (held[i] && !heldBefore[i]) return true;
            return false;
        }
    }

    internal bool Held(ControllerControl control, bool current) => (current ? held : heldBefore)[(int)control];

    internal void Update(GamepadState? state)
    {
        // The shift must come before held is overwritten, or presses and releases would vanish. A
        // new device starts with both arrays false, so a button already down when it attaches
        // reads as pressed in that first poll.
        Array.Copy(held, heldBefore, held.Length);
        if (state == null || !state.connected) Array.Clear(held);
        else Array.Copy(state.controls, held, held.Length);
    }

    public override string ToString() => name;
}
