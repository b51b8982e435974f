/*
 * Stores a range that Pick resolves to one float per call.
 */
namespace Sandrift.Engine.Rendering;

/// <summary>A value picked between two ends (equal ends give a constant).</summary>
public struct MinMaxFloat
{
    public float min, max;

    public MinMaxFloat(float constant) { min = max = constant; }
    public MinMaxFloat(float min, float max) { this.min = min; this.max = max; }

    public float constant
    {
        // A range of 2 to 5 reads as 5.
        readonly get => max;
        set { min = max = value; }
    }

    /// <summary>
    /// Equal ends return without a draw, leaving the generator's sequence unchanged.
    /// </summary>
    public readonly float Pick(RandomGenerator random) => min == max ? min : random.Range(min, max);

    public static implicit operator MinMaxFloat(float constant) => new(constant);
}
