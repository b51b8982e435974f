/*
 * Checks touches, the mouse acting as a finger, keys and the pointer-over-UI query by playing
 * frame-numbered scripts through a headless host. Most tests install a ScriptedInput, step the
 * host and turn each frame's state into a short string, so a whole timeline is compared at once.
 * FingerPhases does this for touches and B for key flags. The backend and the UI delegate are
 * static, which is why Dispose clears both before resetting the world.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Input;

namespace Sandrift.Engine.Tests.Input;

public class InputTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);
    readonly LogCapture log;

    public InputTests()
    {
        Log.ConsoleEnabled = false;
        Engine.ResetWorld();
        log = Log.Capture();
    }

    public void Dispose()
    {
        InputSystem.backend = null;
        InputSystem.pointerOverUI = null;
        log.Dispose();
        Engine.ResetWorld();
    }

    /// <summary>Runs frames and writes what the first finger looked like in each: phase, or "-" for none.</summary>
    List<string> FingerPhases(int frames)
    {
        // Entry i describes script frame i when the host has not stepped before, since each pass
        // samples right after its step.
        var seen = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            seen.Add(InputSystem.touchCount == 0 ? "-" : InputSystem.GetTouch(0).phase.ToString());
        }
        return seen;
    }

    /// <summary>
    /// Frames with no scripted event for a finger that is down read Stationary, as 2 and 4 do here.
    /// The finger still counts as a touch in frame 5, where it reads Ended, and is gone in frame 6.
    /// </summary>
    [Fact]
    public void Scripted_finger_begins_moves_and_ends_in_the_right_frames()
    {
        new ScriptedInput()
            .TouchDown(1, 7, new Vector2(10f, 20f))
            .TouchMove(3, 7, new Vector2(15f, 20f))
            .TouchUp(5, 7)
            .Install();

        var phases = FingerPhases(7);

        Assert.Equal(new[] { "-", "Began", "Stationary", "Moved", "Stationary", "Ended", "-" }, phases);
    }

    [Fact]
    public void Moved_finger_reports_its_delta_and_ended_finger_keeps_its_last_position()
    {
        new ScriptedInput().TouchDown(0, 3, new Vector2(10f, 20f)).TouchMove(1, 3, new Vector2(15f, 18f)).TouchUp(2, 3).Install();
        host.Step();
        host.Step();
        var moved = InputSystem.GetTouch(0);
        // The delta is the change since the previous frame: (15 − 10, 18 − 20) = (5, −2).
        Assert.Equal((3, new Vector2(15f, 18f), new Vector2(5f, -2f)), (moved.fingerId, moved.position, moved.deltaPosition));
        host.Step();
        Assert.Equal(new Vector2(15f, 18f), InputSystem.GetTouch(0).position);
    }

    /// <summary>
    /// Frames 1 to 3 come from the mouse alone. In frame 5 a real finger and the mouse go down
    /// together, and the final id of 4 shows that the first touch is the real one.
    /// </summary>
    [Fact]
    public void Mouse_stands_in_for_finger_zero_only_while_no_real_finger_is_down()
    {
        new ScriptedInput()
            .MouseMove(0, new Vector2(5f, 5f)).MouseDown(1).MouseMove(2, new Vector2(6f, 5f)).MouseUp(3)
            .TouchDown(5, 4, Vector2.One).MouseDown(5).TouchUp(6, 4).MouseUp(6)
            .Install();

        var phases = FingerPhases(7);

        Assert.Equal(new[] { "-", "Began", "Moved", "Ended", "-", "Began", "Ended" }, phases);
        Assert.Equal(4, InputSystem.GetTouch(0).fingerId);
    }

    [Fact]
    public void Canceled_finger_reads_canceled_once_and_then_is_gone()
    {
        new ScriptedInput().TouchDown(0, 1, Vector2.One).TouchCancel(2, 1).Install();
        Assert.Equal(new[] { "Began", "Stationary", "Canceled", "-" }, FingerPhases(4));
    }

    /// <summary>
    /// Press takes the frame the key goes down and the frame it comes up, so Space pressed with (1,
    /// 3) is held in frames 1 and 2 and reads up in 3. Each row shows down, held and up for Space,
    /// then Shift, BackReleased and AnyKey. BackReleased answers to Escape coming up in frame 5,
    /// and AnyKey is already false in a release frame.
    /// </summary>
    [Fact]
    public void Keys_report_down_held_and_up_per_frame()
    {
        new ScriptedInput().Press(1, 3, Key.Space).Press(2, 3, Key.LeftShift).Press(4, 5, Key.Escape).Install();
        var rows = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            host.Step();
            rows.Add($"{B(InputSystem.GetKeyDown(Key.Space))}{B(InputSystem.GetKey(Key.Space))}{B(InputSystem.GetKeyUp(Key.Space))}"
                + $" {B(InputSystem.Shift)}{B(InputSystem.BackReleased)}{B(InputSystem.AnyKey)}");
        }
        Assert.Equal(new[] { "--- ---", "xx- --x", "-x- x-x", "--x ---", "--- --x", "--- -x-" }, rows);
    }

    static string B(bool b) => b ? "x" : "-";

    [Fact]
    public void Pointer_over_UI_asks_the_delegate_the_UI_sets()
    {
        // With no delegate set the answer is false rather than an exception.
        Assert.False(InputSystem.IsPointerOverUI(0));
        InputSystem.pointerOverUI = id => id == 2;
        Assert.True(InputSystem.IsPointerOverUI(2));
        Assert.False(InputSystem.IsPointerOverUI(-1));
    }
}
