namespace Sandrift.Engine.Tweening;

/// <summary>
/// Tweens, pauses and callbacks that run one after the other on the sequence's clock. A tween
/// appended here no longer runs on its own; cancelling the sequence cancels what is left of it.
/// </summary>
public sealed class TweenSequence
{
    readonly List<TweenHandle> steps = new();
    int current;

    internal TweenRecord record = null!;

    internal TweenSequence() { }

    /// <summary>The sequence as a tween: delay, clock, target, completion and cancelling work as for any tween.</summary>
    public TweenHandle Handle { get; internal set; }

    /// <summary>Adds a tween after the current last step.</summary>
    public TweenSequence Append(TweenHandle tween)
    {
        if (tween.Record is { } r && r.owner == null && r.kind != TweenKind.Sequence)
        {
            r.owner = this;
            steps.Add(tween);
        }
        else
        {
            Log.Warning("[Tween] Cannot append a tween that has ended, is a sequence, or belongs to another sequence");
        }
        return this;
    }

    /// <summary>Adds a pause of <paramref name="seconds"/>.</summary>
    public TweenSequence AppendInterval(float seconds)
    {
        var h = Tween.DelayedCall(null, seconds, null);
        return Append(h);
    }

    /// <summary>Adds a call that runs when the steps before it have finished.</summary>
    public TweenSequence AppendCallback(Action action)
    {
        var h = Tween.DelayedCall(null, 0f, action);
        return Append(h);
    }

    /// <summary>Runs the steps for dt seconds; answers the time left over once the last step ended, else −1.</summary>
    internal float Advance(float dt)
    {
        while (current < steps.Count)
        {
            var r = steps[current].Record;
            if (r == null)
            {
                current++;
                continue;
            }
            float left = Tween.Step(r, dt);
            if (left < 0f) return -1f;
            dt = left;
            current++;
        }
        return dt;
    }

    /// <summary>Brings every remaining step to its end, in order, with its callbacks.</summary>
    internal void CompleteAll()
    {
        for (; current < steps.Count; current++)
            if (steps[current].Record is { } r) Tween.Finish(r);
    }

    internal void CancelAll()
    {
        for (int i = current; i < steps.Count; i++)
            if (steps[i].Record is { } r) r.killed = true;
        current = steps.Count;
    }
}
