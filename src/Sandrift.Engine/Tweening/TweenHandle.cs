using Sandrift.Engine.Curves;

namespace Sandrift.Engine.Tweening;

/// <summary>
/// A reference to one tween, for setting it up and controlling it. Records are reused once a
/// tween ends, so a handle that outlives its tween simply reads as inactive and ignores calls.
/// </summary>
public readonly struct TweenHandle
{
    readonly TweenRecord? record;

    /// <summary>The tween's id (0 for an empty handle), for <see cref="Tween.Cancel(int, bool)"/> and friends.</summary>
    public readonly int Id;

    internal TweenHandle(TweenRecord record)
    {
        this.record = record;
        Id = record.id;
    }

    /// <summary>True while the tween is waiting, running or paused.</summary>
    public bool IsActive => record != null && record.id == Id && !record.killed;

    internal TweenRecord? Record => IsActive ? record : null;

    /// <summary>Seconds to wait before the first pass.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Record is { } r) r.delay = seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>Eases with one of the facility's curves (linear by default).</summary>
    public TweenHandle SetEase(EaseType ease)
    {
        if (Record is { } r) { r.ease = ease; r.curve = null; }
        return this;
    }

    /// <summary>Eases with a designer curve over 0..1 (its value 0 means the start value, 1 the end value).</summary>
    public TweenHandle SetEase(Curve? curve)
    {
        if (Record is { } r) r.curve = curve;
        return this;
    }

    /// <summary>Runs <paramref name="passes"/> passes in all (a negative count loops for ever; 0 counts as one).</summary>
    public TweenHandle SetLoops(int passes, TweenLoopType type = TweenLoopType.Restart)
    {
        if (Record is { } r)
        {
            r.loops = passes < 0 ? -1 : Math.Max(1, passes);
            r.loopType = type;
        }
        return this;
    }

    /// <summary>Chooses the frame time the tween runs on.</summary>
    public TweenHandle SetClock(TweenClock clock)
    {
        if (Record is { } r) r.clock = clock;
        return this;
    }

    /// <summary>Ties the tween to an object, so that <see cref="Tween.Cancel(object, bool)"/> on that object stops it.</summary>
    public TweenHandle SetTarget(object? target)
    {
        if (Record is { } r) r.target = target;
        return this;
    }

    /// <summary>Called once when the tween has run its last pass (never for an endless loop, unless completed by hand).</summary>
    public TweenHandle OnComplete(Action? action)
    {
        if (Record is { } r) r.onComplete = action;
        return this;
    }

    /// <summary>Called after every step with the eased progress of the current pass (0 at the start value, 1 at the end value).</summary>
    public TweenHandle OnUpdate(Action<float>? action)
    {
        if (Record is { } r) r.onUpdate = action;
        return this;
    }

    public void Pause() => Tween.Pause(Id);

    public void Resume() => Tween.Resume(Id);

    /// <summary>Stops the tween where it stands, without its completion callback.</summary>
    public void Cancel() => Tween.Cancel(Id);

    /// <summary>Jumps to the end state and calls the completion callback.</summary>
    public void Complete() => Tween.Complete(Id);
}
