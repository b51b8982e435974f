namespace Sandrift.Engine.Curves;

/// <summary>
/// One key of a <see cref="Curve"/>: a value at a time with the slopes on either side of it.
/// An infinite tangent (or one of <see cref="Curve.StepTangent"/> and more, as data writes it) makes
/// the segment on that side a step that holds the left key's value.
/// </summary>
public struct CurveKey
{
    public float time;
    public float value;
    /// <summary>Slope arriving at the key (value per unit of time).</summary>
    public float inTangent;
    /// <summary>Slope leaving the key (value per unit of time).</summary>
    public float outTangent;

    public CurveKey(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    public override readonly string ToString() =>
        FormattableString.Invariant($"({time}, {value}, in {inTangent}, out {outTangent})");
}
