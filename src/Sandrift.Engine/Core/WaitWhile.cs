namespace Sandrift.Engine;

/// <summary>Waits while the predicate answers true (checked once a frame).</summary>
public sealed class WaitWhile : YieldInstruction
{
    public readonly Func<bool> predicate;
    public WaitWhile(Func<bool> predicate) => this.predicate = predicate;
}
