namespace Sandrift.Engine;

/// <summary>Base of the things a routine can yield to wait on. Yielding null waits for the next frame.</summary>
public abstract class YieldInstruction
{
}

/// <summary>Waits the given scaled seconds (stands still at time scale 0).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
}

/// <summary>Waits the given unscaled (real) seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;
}

/// <summary>Waits until the predicate answers true (checked once a frame).</summary>
public sealed class WaitUntil : YieldInstruction
{
    public readonly Func<bool> predicate;
    public WaitUntil(Func<bool> predicate) => this.predicate = predicate;
}

/// <summary>Waits while the predicate answers true (checked once a frame).</summary>
public sealed class WaitWhile : YieldInstruction
{
    public readonly Func<bool> predicate;
    public WaitWhile(Func<bool> predicate) => this.predicate = predicate;
}

/// <summary>Resumes after this frame's rendering.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}

/// <summary>Resumes after the next physics step and its contact callbacks.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
}
