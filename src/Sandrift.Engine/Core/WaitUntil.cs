namespace Sandrift.Engine;

/// <summary>Waits until the predicate answers true (checked once a frame).</summary>
public sealed class WaitUntil : YieldInstruction
{
    public readonly Func<bool> predicate;
    public WaitUntil(Func<bool> predicate) => this.predicate = predicate;
}
