using System.Collections;
using Sandrift.Engine;

namespace Sandrift.UI;

/// <summary>
/// A screen's show and hide tween: drives a value 0..1 over unscaled time, activating the screen
/// on show and (with <see cref="autoDisable"/>) deactivating it when a hide ends.
/// </summary>
public class GuiScreenTransition : ScriptBehaviour
{
    /// <summary>Default duration in seconds, used when a caller asks for -1.</summary>
    public float duration = 0.5f;
    /// <summary>Deactivate the screen's object when a hide ends.</summary>
    public bool autoDisable = true;
    /// <summary>Register in the GUI manager's running list while animating (UI input is off meanwhile).</summary>
    public bool blocking;
    /// <summary>Current animation value: 0 hidden, 1 shown.</summary>
    public float value;

    Coroutine? running;

    /// <summary>Shows over <paramref name="seconds"/> (-1: own duration, 0: at once).</summary>
    public void Show(float seconds = -1f)
    {
        gameObject.SetActive(true);
        // A new show restarts from almost hidden.
        if (value >= 1f) value = 0f;
        Run(1f, seconds);
    }

    /// <summary>Hides over <paramref name="seconds"/> (-1: own duration, 0: at once), from the current value.</summary>
    public void Hide(float seconds = -1f)
    {
        if (!gameObject.ActiveInHierarchy)
        {
            UpdateComponents(0f);
            return;
        }
        Run(0f, seconds);
    }

    /// <summary>Sets the transition to a 0..1 value.</summary>
    public virtual void UpdateComponents(float newValue)
    {
        value = newValue;
    }

    void Run(float target, float seconds)
    {
        if (running != null) StopCoroutine(running);
        float time = seconds < 0f ? duration : seconds;
        if (time <= 0f)
        {
            Finish(target);
            return;
        }
        running = StartCoroutine(Animate(target, time));
    }

    IEnumerator Animate(float target, float time)
    {
        var gui = GUIManager.Instance;
        if (blocking && gui) gui!.RegisterAnimation(gameObject);
        float start = value;
        float t = 0f;
        while (t < time)
        {
            t += Time.UnscaledDeltaTime;
            UpdateComponents(Mathx.Lerp(start, target, t / time));
            if (t < time) yield return null;
        }
        if (blocking && gui) gui!.UnregisterAnimation(gameObject);
        running = null;
        Finish(target);
    }

    void Finish(float target)
    {
        UpdateComponents(target);
        if (target <= 0f && autoDisable) gameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        running = null;
        var gui = GUIManager.Instance;
        if (blocking && gui) gui!.UnregisterAnimation(gameObject);
    }
}
