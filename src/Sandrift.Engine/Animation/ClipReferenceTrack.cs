namespace Sandrift.Engine.Animation;

/// <summary>
/// A stepped track of named values for one property of the object at <see cref="path"/>, such
/// as the sprite a renderer shows; each key holds until the next. Modules that own such
/// properties register a binding for them through <see cref="AnimationBindings"/>.
/// </summary>
public sealed class ClipReferenceTrack
{
    public string path = "";
    public string property = "";
    public ClipReferenceKey[] keys = Array.Empty<ClipReferenceKey>();

    /// <summary>The value in force at <paramref name="time"/>: the last key at or before it, else the first.</summary>
    public string? ValueAt(float time)
    {
        var k = keys;
        if (k == null || k.Length == 0) return null;
        int found = 0;
        for (int i = 0; i < k.Length; i++)
            if (k[i].time <= time) found = i;
        return k[found].value;
    }
}
