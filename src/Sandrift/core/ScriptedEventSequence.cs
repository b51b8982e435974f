using Sandrift.Engine;

namespace Sandrift.Core;

/// <summary>
/// A designer-made timeline (the intro is one): it advances its own clock while active and stops
/// itself at the end, calling its end callback once. The events it drives (camera flights, clock,
/// weather, fades) plug into this clock; for now the timeline only keeps time.
/// </summary>
public class ScriptedEventSequence : ScriptBehaviour
{
    /// <summary>Length of the timeline, seconds.</summary>
    public float totalEventDuration = 10f;

    /// <summary>Clock speed factor; 0 never advances.</summary>
    public float speedModifier = 1f;

    /// <summary>Deactivate the timeline's object when it stops.</summary>
    public bool disableOnEnd;

    /// <summary>Clock / duration, 0..1 while it runs.</summary>
    public float eventSequenceProgress;

    /// <summary>The timeline clock, seconds.</summary>
    public float eventTimer;

    /// <summary>The timeline runs.</summary>
    public bool active;

    /// <summary>Called once when the timeline stops, then cleared.</summary>
    public CallbackList sequenceEndCallback = new();

    protected override void Update()
    {
        if (!active) return;
        eventTimer += Time.DeltaTime * speedModifier;
        eventSequenceProgress = totalEventDuration > 0f ? eventTimer / totalEventDuration : 1f;
        if (eventSequenceProgress >= 1f) Stop();
    }

    /// <summary>Starts the timeline from its beginning.</summary>
    public void Play()
    {
        active = true;
        eventTimer = 0f;
        eventSequenceProgress = 0f;
    }

    /// <summary>Ends the timeline: the end callback runs once and is cleared.</summary>
    public void Stop()
    {
        active = false;
        var callback = sequenceEndCallback;
        // Cleared before the call: a callback may play the timeline again and register anew.
        sequenceEndCallback = new CallbackList();
        callback.Invoke();
        if (disableOnEnd) gameObject.SetActive(false);
    }

    /// <summary>Puts every event at its end values without ending the timeline.</summary>
    public void SetToEnd()
    {
        eventSequenceProgress = 1f;
    }

    /// <summary>Adds a listener to the end callback.</summary>
    public void AddEndCallback(Action callback) => sequenceEndCallback.AddListener(callback);
}
