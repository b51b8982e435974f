namespace Sandrift.Engine.Input;

/// <summary>One named control of a controller device, as of this frame.</summary>
public sealed class InputControl
{
    readonly ControllerDevice device;

    /// <summary>Which control this is.</summary>
    public readonly ControllerControl control;

    internal InputControl(ControllerDevice device, ControllerControl control)
    {
        this.device = device;
        this.control = control;
    }

    /// <summary>The control's name as the game logs it ("Action1", "DPadUp", ...).</summary>
    public string Name => ControllerDevice.ControlNames[(int)control];

    /// <summary>Held this frame.</summary>
    public bool IsPressed => device.Held(control, current: true);

    /// <summary>Went down this frame.</summary>
    public bool WasPressed => device.Held(control, current: true) && !device.Held(control, current: false);

    /// <summary>Came up this frame.</summary>
    public bool WasReleased => !device.Held(control, current: true) && device.Held(control, current: false);
}
