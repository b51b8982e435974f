namespace Sandrift.Engine.Rendering;

/// <summary>A colour picked between two ends (equal ends give a constant).</summary>
public struct MinMaxColor
{
    public Color min, max;

    public MinMaxColor(Color constant) { min = max = constant; }
    public MinMaxColor(Color min, Color max) { this.min = min; this.max = max; }

    public readonly Color Pick(RandomGenerator random) => min == max ? min : Color.LerpUnclamped(min, max, random.Value);

    public static implicit operator MinMaxColor(Color constant) => new(constant);
}
