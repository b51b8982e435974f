namespace Sandrift.Engine.Animation;

/// <summary>A named value (a sprite, say) that a reference track switches to at a time.</summary>
public struct ClipReferenceKey
{
    public float time;
    public string value;

    public ClipReferenceKey(float time, string value)
    {
        this.time = time;
        this.value = value;
    }
}
