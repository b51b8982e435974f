namespace Sandrift.Desktop.Backend;

/// <summary>
/// Turns a mouse button's state at each poll, and whether it went down at all since the last poll,
/// into the state the engine reads. A press and release that both fall between two polls (a quick
/// click, a touchpad tap) leave the button up at both; the latch reads it down for one frame, so
/// the click is seen. A second such click while the first is still read down waits one frame.
/// </summary>
public sealed class ClickLatch
{
    bool reported, pending;

    /// <summary>The state to report this frame.</summary>
    public bool Next(bool held, bool pressedSinceLastPoll)
    {
        bool report;
        if (held) report = true;
        else if (pending || (pressedSinceLastPoll && !reported))
        {
            report = true;
            pending = false;
        }
        else
        {
            // Down last frame and clicked again since: up now, so the next frame's down is a new press.
            if (pressedSinceLastPoll) pending = true;
            report = false;
        }
        reported = report;
        return report;
    }

    public void Reset() => reported = pending = false;
}
