namespace Sandrift.Engine;

/// <summary>Waits the given scaled seconds (stands still at time scale 0).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
}
