namespace Sandrift.Engine;

/// <summary>One timer started by method name.</summary>
internal sealed class InvokeTimer
{
    public string methodName = "";
    public double nextTime;
    /// <summary>Negative for a one-shot timer.</summary>
    public float period;
    public int lastFrame = -1;
}
