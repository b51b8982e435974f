using Sandrift.Engine;

namespace Sandrift.Core;

/// <summary>
/// One slot of the time manager's request table: an owner asking for a time scale, optionally
/// easing towards a target. The owner writes <see cref="scale"/> directly once it holds the slot.
/// </summary>
[Serializable]
public class TimeRequest
{
    /// <summary>Below this an easing slot still counts after its owner let go, so a slow-down fades out instead of snapping back.</summary>
    public const float ReleaseThreshold = 0.98f;

    /// <summary>The owner; none (or a destroyed object) means the slot is released.</summary>
    public EngineObject? obj;

    /// <summary>The requested time scale (0 stops the game, above 1 speeds it up).</summary>
    public float scale = 1f;

    /// <summary><see cref="scale"/> eases towards <see cref="lerpTarget"/> at <see cref="lerpSpeed"/>.</summary>
    public bool useLerp;

    /// <summary>Easing rate per unscaled second.</summary>
    public float lerpSpeed;

    public float lerpTarget = 1f;

    /// <summary>The slot has a live owner, or it is still easing back from below <see cref="ReleaseThreshold"/>.</summary>
    public bool inUse => obj || (useLerp && scale < ReleaseThreshold);

    /// <summary>Starts easing from <paramref name="from"/> (never below 0.01) towards <paramref name="to"/>.</summary>
    public void Lerp(float from, float to, float speed)
    {
        useLerp = true;
        scale = MathF.Max(from, 0.01f);
        lerpSpeed = speed;
        lerpTarget = to;
    }

    /// <summary>Returns the slot to its free state.</summary>
    internal void Clear()
    {
        obj = null;
        useLerp = false;
        scale = 1f;
    }
}
