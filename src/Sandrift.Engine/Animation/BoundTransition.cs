namespace Sandrift.Engine.Animation;

/// <summary>A transition of one animator with its destination and parameters looked up by index.</summary>
internal sealed class BoundTransition
{
    public AnimationTransition def = null!;
    public int to;
    /// <summary>Parameter index of each condition (−1 for an unknown parameter, which never holds).</summary>
    public int[] parameters = Array.Empty<int>();
}
