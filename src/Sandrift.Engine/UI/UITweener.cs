using Sandrift.Engine.Curves;
using Sandrift.Engine.Tweening;

namespace Sandrift.Engine.UI;

/// <summary>
/// Base of the toolkit's tweens: a factor runs 0→1 (or back) over <see cref="duration"/> seconds
/// after <see cref="delay"/>, once, looping or ping-ponging, eased by <see cref="method"/>. It runs
/// on UI time unless <see cref="useGameTime"/> (scaled game time, for fades that pause with the
/// game). Enabling the component plays it; <see cref="onFinished"/> runs at the end of a once-only play.
/// </summary>
public abstract class UITweener : ScriptBehaviour
{
    public enum Style { Once, Loop, PingPong }

    /// <summary>The tween whose finish callbacks are running.</summary>
    public static UITweener? current;

    public Style style = Style.Once;
    public EaseType method = EaseType.Linear;
    public float duration = 1f, delay;
    public bool useGameTime;
    /// <summary>When set, shapes the factor in place of <see cref="method"/> (a curve over 0..1).</summary>
    public Curve? animationCurve;
    public CallbackList onFinished = new();

    float factor, delayLeft;
    float direction = 1f;
    bool initialised;

    /// <summary>Progress, 0 to 1, before easing.</summary>
    public float tweenFactor
    {
        get => factor;
        set => Sample(factor = Math.Clamp(value, 0f, 1f), false);
    }

    /// <summary>Playing forward (or backward).</summary>
    public bool isForward => direction > 0f;

    protected override void OnEnable()
    {
        if (!initialised)
        {
            initialised = true;
            delayLeft = delay;
        }
    }

    /// <summary>Plays from the current factor toward the end (forward) or the start.</summary>
    public void Play(bool forward)
    {
        direction = forward ? 1f : -1f;
        delayLeft = delay;
        enabled = true;
    }

    public void PlayForward() => Play(true);
    public void PlayReverse() => Play(false);

    /// <summary>Back to the start of the current direction, without sampling.</summary>
    public void ResetToBeginning()
    {
        factor = direction > 0f ? 0f : 1f;
        delayLeft = delay;
        Sample(factor, false);
    }

    protected override void Update() => Step(useGameTime ? Time.DeltaTime : UITime.DeltaTime);

    /// <summary>Advances by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            dt = -delayLeft;
        }
        float per = duration > 0f ? 1f / duration : 1000f;
        factor += direction * per * dt;
        bool finished = false;
        if (style == Style.Loop)
        {
            if (factor > 1f) factor -= MathF.Floor(factor);
            else if (factor < 0f) factor += MathF.Ceiling(-factor);
        }
        else if (style == Style.PingPong)
        {
            if (factor > 1f) { factor = 2f - factor; direction = -direction; }
            else if (factor < 0f) { factor = -factor; direction = -direction; }
            factor = Math.Clamp(factor, 0f, 1f);
        }
        else if (factor >= 1f || factor <= 0f)
        {
            factor = Math.Clamp(factor, 0f, 1f);
            finished = true;
        }
        Sample(factor, finished);
        if (!finished) return;
        enabled = false;
        var previous = current;
        current = this;
        try { onFinished.Invoke(); }
        finally { current = previous; }
    }

    /// <summary>Applies the eased value of a factor.</summary>
    public void Sample(float f, bool finished) =>
        OnUpdate(animationCurve != null && animationCurve.keys.Length > 0 ? animationCurve.Evaluate(f) : Easing.Evaluate(method, 0f, 1f, f), finished);

    protected abstract void OnUpdate(float eased, bool finished);

    /// <summary>Gets or adds the tween on <paramref name="go"/>, restarts it from its start and plays it.</summary>
    public static T Begin<T>(GameObject go, float duration) where T : UITweener, new()
    {
        var t = go.GetComponent<T>() ?? go.AddComponent<T>();
        t.duration = duration;
        t.direction = 1f;
        t.factor = 0f;
        t.delayLeft = t.delay;
        t.initialised = true;
        t.enabled = true;
        return t;
    }
}
