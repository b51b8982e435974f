namespace Sandrift.Engine.Curves;

/// <summary>A colour of a <see cref="Gradient"/> at a time 0..1 (its alpha is ignored: alpha has keys of its own).</summary>
public struct ColorKey
{
    public Color color;
    public float time;

    public ColorKey(Color color, float time)
    {
        this.color = color;
        this.time = time;
    }
}
