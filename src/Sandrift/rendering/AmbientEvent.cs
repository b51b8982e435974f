using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Platforms;

namespace Sandrift.Rendering;

/// <summary>
/// Plays an ambient sound while its object crosses the screen: it starts the sound when the object
/// enters from the right, follows it with its screen position and ends it when the object leaves
/// on the left or is disabled. Often on pooled objects: the first enable only marks the object as
/// seen, and every later enable arms it again.
/// </summary>
public class AmbientEvent : ScriptBehaviour
{
    public enum State { None = 0, OffScreenLeft = 1, OnScreen = 2, OffScreenRight = 3 }

    public State state;
    /// <summary>Frames between updates (below 1: never updates).</summary>
    public int updateFrequency = 5;
    public int updateFrequencyCount;
    /// <summary>Extra margin beyond both screen edges, in world units for the emitter and in pixels for the width.</summary>
    public float offscreenPadding = 10f;
    public AmbientSound? sound;
    /// <summary>Last screen position 0..1.</summary>
    public float currentScreenPosition;
    public bool cached;
    public Transform? thisTrans;
    public GameObject? thisObj;
    public Camera? thisCamera;
    /// <summary>Screen width in pixels + 2 × <see cref="offscreenPadding"/>.</summary>
    public float screenWidth;
    /// <summary>Enabled before: a pooled object being reused.</summary>
    public bool pooled;

    protected override void OnEnable()
    {
        if (!cached)
        {
            cached = true;
            thisObj = gameObject;
            thisTrans = transform;
            thisCamera = Camera.main;
            screenWidth = Screen.Width + 2f * offscreenPadding;
        }
        if (pooled) state = State.OffScreenRight;
        else pooled = true;
    }

    protected override void Update()
    {
        if (updateFrequency < 1) return;
        if (++updateFrequencyCount < updateFrequency) return;
        updateFrequencyCount = 0;
        Step();
    }

    protected override void OnDisable()
    {
        if (state == State.None) return;
        End();
    }

    /// <summary>One update of the state machine (what every <see cref="updateFrequency"/>-th frame runs).</summary>
    public void Step()
    {
        if (!sound || state == State.None) return;
        // A camera made after this emitter (a reloaded scene) is picked up here; without one there is no screen to cross.
        if (!thisCamera) thisCamera = Camera.main;
        if (!thisCamera || screenWidth <= 0f) return;
        currentScreenPosition = ScreenPosition();
        switch (state)
        {
            case State.OffScreenRight:
                if (currentScreenPosition < 1f)
                {
                    Post(sound!.soundStartEvent);
                    state = State.OnScreen;
                }
                break;
            case State.OnScreen:
                if (currentScreenPosition <= 0f) state = State.OffScreenLeft;
                else if (sound!.useRTPC && sound.soundRTPC.Length > 0)
                {
                    if (DebugManager.Instance is { } d && d.debugAudio && d.debugAudioRTPCs)
                        Log.Info($"[AmbientEvent] {sound.soundRTPC} = {currentScreenPosition} on {name}");
                    PlatformServices.Audio.SetParameter(sound.soundRTPC, currentScreenPosition, thisObj);
                }
                break;
            case State.OffScreenLeft:
                End();
                break;
        }
    }

    /// <summary>0 left of the padded screen .. 1 right of it.</summary>
    public float ScreenPosition()
    {
        var pos = thisTrans!.Position;
        float x = thisCamera!.WorldToScreenPoint(pos).X;
        float e = (thisCamera.WorldToScreenPoint(pos + new Vector3(offscreenPadding, 0f, 0f)).X - x) / screenWidth;
        return Mathx.Clamp01(Mathx.InverseLerp(-e, 1f + e, (x + e) / screenWidth));
    }

    void End()
    {
        if (sound) Post(sound!.soundEndEvent);
        state = State.None;
    }

    void Post(string eventName)
    {
        if (eventName.Length == 0) return;
        DebugManager.AudioLog($"[AmbientEvent] {eventName} on {name}");
        PlatformServices.Audio.PostEvent(eventName, gameObject);
    }
}
