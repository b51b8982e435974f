namespace Sandrift.Engine.Animation;

/// <summary>Keyed motion of an object tree: number curves, stepped reference tracks and events.</summary>
public sealed class AnimationClip
{
    public string name = "";
    /// <summary>Seconds; 0 or less means the time of the last key, track key or event.</summary>
    public float length;
    public ClipCurve[] curves = Array.Empty<ClipCurve>();
    public ClipReferenceTrack[] references = Array.Empty<ClipReferenceTrack>();
    public ClipEvent[] events = Array.Empty<ClipEvent>();

    /// <summary>Playing length in seconds (never below a small positive value, so normalised times stay finite).</summary>
    public float Length
    {
        get
        {
            if (length > 0f) return length;
            float last = 0f;
            if (curves != null)
                foreach (var c in curves)
                    if (c?.curve?.keys is { Length: > 0 } k)
                        for (int i = 0; i < k.Length; i++) last = MathF.Max(last, k[i].time);
            if (references != null)
                foreach (var r in references)
                    if (r?.keys != null)
                        foreach (var key in r.keys) last = MathF.Max(last, key.time);
            if (events != null)
                foreach (var e in events)
                    if (e != null) last = MathF.Max(last, e.time);
            return last > 0f ? last : 1f;
        }
    }
}
