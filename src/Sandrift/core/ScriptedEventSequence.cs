using Sandrift.Engine;
using Sandrift.Engine.Physics;

namespace Sandrift.Core;

/// <summary>
/// A designer-made timeline (the intro is one): while active it advances its own clock on scaled
/// time and drives its events (camera flights, the clock, weather, fades) through their windows,
/// and it stops itself at the end, ending every event and calling its end callback once. Something
/// entering its trigger area plays it too.
/// </summary>
public class ScriptedEventSequence : ScriptBehaviour
{
    /// <summary>Length of the timeline, seconds.</summary>
    public float totalEventDuration = 10f;

    /// <summary>Clock speed factor; 0 never advances.</summary>
    public float speedModifier = 1f;

    /// <summary>Deactivate the timeline's object when it stops.</summary>
    public bool disableOnEnd;

    /// <summary>The events, in designer order.</summary>
    public ScriptedEvent[] scriptedEvents = Array.Empty<ScriptedEvent>();

    /// <summary>Clock / duration, 0..1 while it runs.</summary>
    public float eventSequenceProgress;

    /// <summary>The timeline clock, seconds.</summary>
    public float eventTimer;

    /// <summary>The timeline runs.</summary>
    public bool active;

    /// <summary>Called once when the timeline stops, then cleared.</summary>
    public CallbackList sequenceEndCallback = new();

    protected override void Update() => Advance(Time.DeltaTime);

    /// <summary>One frame of the clock: <paramref name="deltaTime"/> scaled seconds × the speed, the events driven, a stop at the end.</summary>
    internal void Advance(float deltaTime)
    {
        if (!active) return;
        eventTimer += deltaTime * speedModifier;
        var events = scriptedEvents;
        for (int i = 0; i < events.Length; i++)
        {
            var e = events[i];
            if (e == null) continue;
            if (!e.executed && eventTimer >= e.startTime) e.Execute();
            e.UpdateEvent(eventTimer);
        }
        eventSequenceProgress = totalEventDuration > 0f ? eventTimer / totalEventDuration : 1f;
        if (eventSequenceProgress >= 1f) Stop();
    }

    protected override void OnTriggerEnter2D(Collider2D other) => Play();

    /// <summary>Starts the timeline from its beginning, readying every event in order.</summary>
    public void Play()
    {
        active = true;
        eventTimer = 0f;
        eventSequenceProgress = 0f;
        var events = scriptedEvents;
        for (int i = 0; i < events.Length; i++) events[i]?.Init();
    }

    /// <summary>Ends the timeline: every event ends in order, then the end callback runs once and is cleared.</summary>
    public void Stop()
    {
        active = false;
        var events = scriptedEvents;
        for (int i = 0; i < events.Length; i++) events[i]?.End();
        var callback = sequenceEndCallback;
        // Cleared before the call: a callback may play the timeline again and register anew.
        sequenceEndCallback = new CallbackList();
        callback.Invoke();
        if (disableOnEnd) gameObject.SetActive(false);
    }

    /// <summary>Puts every event at its end values without ending it (no <see cref="ScriptedEvent.End"/>).</summary>
    public void SetToEnd()
    {
        var events = scriptedEvents;
        for (int i = 0; i < events.Length; i++) events[i]?.UpdateEvent(events[i].endTime);
    }

    /// <summary>Adds a listener to the end callback.</summary>
    public void AddEndCallback(Action callback) => sequenceEndCallback.AddListener(callback);

    /// <summary>Appends one event (the event array is replaced by a copy one longer).</summary>
    public void AppendEvent(ScriptedEvent scriptedEvent)
    {
        var longer = new ScriptedEvent[scriptedEvents.Length + 1];
        Array.Copy(scriptedEvents, longer, scriptedEvents.Length);
        longer[^1] = scriptedEvent;
        scriptedEvents = longer;
    }
}
