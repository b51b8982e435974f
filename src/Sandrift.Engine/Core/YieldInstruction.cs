namespace Sandrift.Engine;

/// <summary>Base of the things a routine can yield to wait on. Yielding null waits for the next frame.</summary>
public abstract class YieldInstruction
{
}
