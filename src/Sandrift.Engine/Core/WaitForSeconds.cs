namespace Sandrift.Engine;

/// <summary>
/// Waits the given scaled seconds (stands still at time scale 0). The time is read when the routine
/// yields it, so a routine that waits again and again can keep one and set its seconds each time.
/// </summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public float seconds;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
}
