/*
 * Plays scripted controller input through a headless host and checks the notifications, control
 * states and raw joystick buttons that result. A test lists actions by frame number on a
 * ScriptedInput, installs it, then steps the host and compares what was seen. Listeners added in
 * the constructor write to the events list in the order they are called. The input state is
 * static, so the constructor and Dispose reset the world around every test.
 */
using Sandrift.Engine;
using Sandrift.Engine.Input;

namespace Sandrift.Engine.Tests.Input;

public class ControllerTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);
    readonly List<string> events = new();

    public ControllerTests()
    {
        Log.ConsoleEnabled = false;
        Engine.ResetWorld();
        // FrameCount has already advanced when a listener runs, so one is subtracted to match the
        // script's numbering from zero: Attach(1, ...) is recorded as "1:attached:...".
        Controllers.OnDeviceAttached += d => events.Add($"{InputSystem.FrameCount - 1}:attached:{d.name}");
        Controllers.OnDeviceDetached += d => events.Add($"{InputSystem.FrameCount - 1}:detached:{d.name}");
        Controllers.OnActiveDeviceChanged += d => events.Add($"{InputSystem.FrameCount - 1}:active:{d.name}, {d.meta}");
    }

    public void Dispose()
    {
        // The backend is static, so a script left here would outlive the test that installed it.
        InputSystem.backend = null;
        Engine.ResetWorld();
    }

    /// <summary>
    /// Pad A becomes active on attaching because nothing else is there. Remote B attaches at frame
    /// 3 without taking over, and does so only when its Command control goes down at frame 4.
    /// Detaching it hands the role back to Pad A, with the detach heard before the change.
    /// </summary>
    [Fact]
    public void Attach_use_and_detach_raise_notifications_in_the_frames_they_happen()
    {
        new ScriptedInput()
            .Attach(1, 1, "Pad A", "usb")
            .Attach(3, 2, "Remote B", "bt", ControllerClass.Remote)
            .ControlDown(4, 2, ControllerControl.Command)
            .Detach(5, 2)
            .Install();

        host.Run(7);

        Assert.Equal(new[]
        {
            "1:attached:Pad A", "1:active:Pad A, usb",
            "3:attached:Remote B",
            "4:active:Remote B, bt",
            "5:detached:Remote B", "5:active:Pad A, usb",
        }, events);
        Assert.Equal("Pad A", Controllers.ActiveDevice.name);
        Assert.Equal(1, Controllers.Count);
    }

    [Fact]
    public void Named_controls_report_pressed_held_and_released_and_the_null_device_never_does()
    {
        Assert.Same(ControllerDevice.Null, Controllers.ActiveDevice);
        Assert.Equal("null", Controllers.ActiveDevice.name);

        new ScriptedInput()
            .Attach(0, 1, "Pad")
            .ControlDown(1, 1, ControllerControl.Action1).ControlUp(3, 1, ControllerControl.Action1)
            .Detach(4, 1)
            .Install();
        var rows = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            host.Step();
            // Read again after every step, because the detach in frame 4 swaps the active device
            // for the null one.
            var a = Controllers.ActiveDevice.Action1;
            rows.Add($"{(a.WasPressed ? "P" : "-")}{(a.IsPressed ? "H" : "-")}{(a.WasReleased ? "R" : "-")}");
        }
        Assert.Equal(new[] { "---", "PH-", "-H-", "--R", "---" }, rows);
        Assert.Same(ControllerDevice.Null, Controllers.ActiveDevice);
        Assert.False(ControllerDevice.Null.AnyControlHeld);
    }

    [Fact]
    public void Raw_joystick_buttons_read_per_joystick()
    {
        new ScriptedInput().Attach(0, 3, "Stick").ButtonDown(1, 3, 19).ButtonUp(2, 3, 19).Install();
        host.Step();
        host.Step();
        // Two steps have played frames 0 and 1, so the press scripted for frame 1 is fresh here.
        Assert.True(InputSystem.GetJoystickButtonDown(3, 19));
        Assert.False(InputSystem.GetJoystickButton(2, 19));
        Assert.False(InputSystem.GetJoystickButton(3, 20));
        host.Step();
        Assert.True(InputSystem.GetJoystickButtonUp(3, 19));
    }

    [Fact]
    public void A_failing_device_listener_is_logged_and_the_listeners_after_it_still_hear()
    {
        using var capture = Log.Capture();
        events.Clear();
        // Sits between the constructor's listener and the late one, so the late entry can appear
        // only if the exception did not stop the remaining calls.
        Controllers.OnDeviceAttached += _ => throw new InvalidOperationException("boom");
        Controllers.OnDeviceAttached += d => events.Add($"late:attached:{d.name}");
        new ScriptedInput().Attach(0, 1, "Pad A", "usb").Install();

        host.Run(1);

        Assert.Contains("late:attached:Pad A", events);
        Assert.True(capture.Contains("boom", LogLevel.Error));
    }
}
