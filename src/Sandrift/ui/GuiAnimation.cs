using Sandrift.Engine;
using Sandrift.Engine.Tweening;

namespace Sandrift.UI;

/// <summary>
/// Drives one value from 0 to 1 (or back) over its duration on the UI clock and hands it to its
/// channels. With <see cref="preventsGameStateChange"/> its object sits in the GUI manager's running
/// list from the start of a play until it completes, and UI input is off meanwhile.
/// </summary>
[Serializable]
public class GuiAnimation
{
    /// <summary>Key for lookups by name.</summary>
    public string name = "";
    /// <summary>The value last applied.</summary>
    public float currentAnimationValue;
    /// <summary>Kept equal to the current value when applied; a difference means it was set from outside.</summary>
    public float previousAnimationValue;
    /// <summary>Owner of the tween and the key in the running list (for a screen, the object shown and hidden).</summary>
    public GameObject? obj;
    /// <summary>Tween time in seconds.</summary>
    public float animationDuration;
    /// <summary>Seconds before a play's tween starts.</summary>
    public float delay;
    /// <summary>While running, <see cref="obj"/> stays in the GUI manager's running list.</summary>
    public bool preventsGameStateChange;
    /// <summary>The channels.</summary>
    public GuiAnimationComponent[] animationComponents = Array.Empty<GuiAnimationComponent>();
    /// <summary>Played when this one completes.</summary>
    public GuiAnimation? nextInChain;
    /// <summary>Run when a play starts.</summary>
    public CallbackList eventDelegates = new();

    // Made with the animation (when its screen loads), so playing one, even the first time in a
    // ride or on the title, allocates no delegate.
    readonly Action<float> applyValue;
    readonly Action forwardDone, reverseDone, unregister;

    public GuiAnimation()
    {
        applyValue = UpdateComponents;
        forwardDone = () => Completed(false);
        reverseDone = () => Completed(true);
        unregister = () => RegisterAnimation(false);
    }

    protected Action<float> ApplyValue => applyValue;
    protected Action Unregister => unregister;

    /// <summary>Plays forwards: the items jump to their start, wait <see cref="delay"/>, then run 0 to 1.</summary>
    public void Play()
    {
        eventDelegates?.Invoke();
        RegisterAnimation(true);
        UpdateComponents(0f);
        StartTween(0f, 1f, animationDuration, delay, forwardDone);
    }

    /// <summary>Plays backwards: the items jump to their end, wait <see cref="delay"/>, then run 1 to 0.</summary>
    public void PlayReverse()
    {
        eventDelegates?.Invoke();
        RegisterAnimation(true);
        UpdateComponents(1f);
        StartTween(1f, 0f, animationDuration, delay, reverseDone);
    }

    /// <summary>Adds <see cref="obj"/> to, or removes it from, the GUI manager's running list; only for blocking animations.</summary>
    public void RegisterAnimation(bool register)
    {
        if (!preventsGameStateChange || !obj) return;
        var gui = GUIManager.Instance;
        if (!gui) return;
        if (register) gui!.RegisterAnimation(obj!);
        else gui!.UnregisterAnimation(obj!);
    }

    /// <summary>Applies a value: stores it and updates every channel in order.</summary>
    public virtual void UpdateComponents(float value)
    {
        currentAnimationValue = value;
        previousAnimationValue = value;
        var list = animationComponents;
        for (int i = 0; i < list.Length; i++) list[i]?.Update(value);
    }

    /// <summary>Re-applies <see cref="currentAnimationValue"/> when it was changed from outside.</summary>
    public void UpdateIfChanged()
    {
        if (currentAnimationValue != previousAnimationValue) UpdateComponents(currentAnimationValue);
    }

    /// <summary>A linear tween on <see cref="obj"/> over the UI clock, calling <see cref="UpdateComponents"/> each step.</summary>
    protected void StartTween(float from, float to, float seconds, float wait, Action onDone)
    {
        var handle = Tween.Value(obj ? obj : null, from, to, seconds, ApplyValue)
            .SetEase(EaseType.Linear)
            .SetClock(Tween.DefaultClock)
            .OnComplete(onDone);
        if (wait > 0f) handle.SetDelay(wait);
    }

    void Completed(bool reverse)
    {
        var next = nextInChain;
        if (next == null)
        {
            RegisterAnimation(false);
            return;
        }
        // A successor with another object registers that one; this link's object would otherwise
        // stay in the running list and keep UI input off for good.
        if (!ReferenceEquals(next.obj, obj)) RegisterAnimation(false);
        if (reverse) next.PlayReverse();
        else next.Play();
    }
}
