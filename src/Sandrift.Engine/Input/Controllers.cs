namespace Sandrift.Engine.Input;

/// <summary>
/// The controller-device layer: devices attach and detach as joystick slots connect, and the
/// active device is the one last used. Notifications are raised during the frame's input poll.
/// </summary>
public static class Controllers
{
    static readonly ControllerDevice?[] slots = new ControllerDevice?[InputFrame.GamepadCount];
    static ControllerDevice? active;

    /// <summary>A device was plugged in.</summary>
    public static event Action<ControllerDevice>? OnDeviceAttached;
    /// <summary>A device was unplugged.</summary>
    public static event Action<ControllerDevice>? OnDeviceDetached;
    /// <summary>Another device became the active one.</summary>
    public static event Action<ControllerDevice>? OnActiveDeviceChanged;

    /// <summary>The active device, or <see cref="ControllerDevice.Null"/> when none is attached.</summary>
    public static ControllerDevice ActiveDevice => active is { IsAttached: true } a ? a : ControllerDevice.Null;

    /// <summary>The device in a joystick slot (1 to 4), or none.</summary>
    public static ControllerDevice? GetDevice(int joystick) =>
        joystick >= 1 && joystick <= slots.Length ? slots[joystick - 1] : null;

    /// <summary>Number of attached devices.</summary>
    public static int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < slots.Length; i++) if (slots[i] != null) n++;
            return n;
        }
    }

    internal static void Update(InputFrame frame)
    {
        for (int i = 0; i < slots.Length; i++)
        {
            var pad = frame.gamepads[i];
            var device = slots[i];
            // A different device in the same slot is a detach followed by an attach.
            if (device != null && (!pad.connected || pad.name != device.name))
            {
                slots[i] = null;
                device.IsAttached = false;
                device.Update(null);
                Raise(OnDeviceDetached, device);
                if (ReferenceEquals(active, device))
                {
                    active = null;
                    var next = FirstAttached();
                    if (next != null) MakeActive(next);
                }
                device = null;
            }
            if (device == null && pad.connected)
            {
                device = new ControllerDevice(i + 1, pad.name, pad.meta, pad.deviceClass) { IsAttached = true };
                slots[i] = device;
                Raise(OnDeviceAttached, device);
                if (active == null) MakeActive(device);
            }
            device?.Update(pad);
        }
        for (int i = 0; i < slots.Length; i++)
        {
            var d = slots[i];
            if (d != null && !ReferenceEquals(d, active) && d.AnyControlPressed) MakeActive(d);
        }
    }

    static ControllerDevice? FirstAttached()
    {
        for (int i = 0; i < slots.Length; i++) if (slots[i] != null) return slots[i];
        return null;
    }

    static void MakeActive(ControllerDevice device)
    {
        active = device;
        Raise(OnActiveDeviceChanged, device);
    }

    static void Raise(Action<ControllerDevice>? handler, ControllerDevice device)
    {
        if (handler == null) return;
        // Each listener on its own, so one that fails does not silence the ones after it.
        foreach (var d in handler.GetInvocationList())
        {
            try { ((Action<ControllerDevice>)d)(device); }
            catch (Exception e) { Log.Error($"[Controllers] A device listener failed: {e}"); }
        }
    }

    internal static void Reset()
    {
        for (int i = 0; i < slots.Length; i++) slots[i] = null;
        active = null;
        OnDeviceAttached = null;
        OnDeviceDetached = null;
        OnActiveDeviceChanged = null;
    }
}
