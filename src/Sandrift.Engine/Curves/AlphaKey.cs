namespace Sandrift.Engine.Curves;

/// <summary>An opacity of a <see cref="Gradient"/> at a time 0..1.</summary>
public struct AlphaKey
{
    public float alpha;
    public float time;

    public AlphaKey(float alpha, float time)
    {
        this.alpha = alpha;
        this.time = time;
    }
}
