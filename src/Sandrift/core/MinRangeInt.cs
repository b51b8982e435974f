using System.Globalization;
using System.Text.Json.Serialization;
using Sandrift.Engine;

namespace Sandrift.Core;

/// <summary>A fixed value <see cref="min"/>, or the integers min up to but excluding min + range.</summary>
[Serializable]
public struct MinRangeInt
{
    public bool useRange;
    public int min;
    public int range;

    public MinRangeInt(int min, int range) : this(true, min, range) { }

    public MinRangeInt(bool useRange, int min, int range)
    {
        this.useRange = useRange;
        this.min = min;
        this.range = range;
    }

    /// <summary>The upper end min + range; writing it moves the range, not min.</summary>
    [JsonIgnore]
    public int max
    {
        readonly get => min + range;
        set => range = value - min;
    }

    /// <summary>min without a range, otherwise a draw from min up to but excluding min + range.</summary>
    [JsonIgnore] public readonly int random => useRange ? Rng.Range(min, min + range) : min;

    /// <summary>Prints min and the range (not the upper end).</summary>
    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "{0} - {1}", min, range);
}
