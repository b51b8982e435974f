using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.UI;

namespace Sandrift.UI;

/// <summary>
/// A knob dragged up and down a track: let go, it slides to the nearer end (top is on). Dragged
/// past an end it sticks there until the finger has come back as far as it overshot.
/// </summary>
public class GuiSlidingToggle : UIDragDropItem
{
    /// <summary>Length of the track in the knob's local units.</summary>
    public float trackSize = 1f;
    /// <summary>Seconds of the slide to an end, in real time.</summary>
    public float tweenTime = 0.5f;
    public TweenEaseType tweenType = TweenEaseType.easeOutCubic;
    public bool onAtStart;
    /// <summary>A gesture that barely moved sends "OnClick" to the knob and runs <see cref="onClick"/>.</summary>
    public bool customClick;
    public CallbackList[] onClick = Array.Empty<CallbackList>();
    /// <summary>Pixels of total movement beyond which a gesture is no longer a click.</summary>
    public float maxClickDist = 0.1f;
    /// <summary>While pressed, the input camera's drag thresholds become <see cref="tempDragThreshold"/> pixels.</summary>
    public bool useTempDragThreshold;
    public float tempDragThreshold = 40f;
    [NonSerialized] public float oldTouchDragThreshold, oldMouseDragThreshold;
    [NonSerialized] public bool wasDragged;
    [NonSerialized] public Vector3 origin;
    /// <summary>Overshoot still to be taken back: negative above the top, positive below the bottom.</summary>
    [NonSerialized] public float clampBuffer;
    [NonSerialized] public float tweenStart, tweenEnd, tweenProgress;
    [NonSerialized] public bool tweening;
    [NonSerialized] public bool couldBeClick;
    [NonSerialized] public Vector2 totalDelta;

    bool thresholdsSaved;

    protected override void Awake()
    {
        origin = transform.LocalPosition;
        if (onAtStart) SetY(origin.Y + trackSize);
    }

    public void OnPress(bool pressed)
    {
        if (!useTempDragThreshold) return;
        var cam = UICamera.Instance;
        if (!cam) return;
        if (pressed)
        {
            oldMouseDragThreshold = cam!.mouseDragThreshold;
            oldTouchDragThreshold = cam.touchDragThreshold;
            cam.mouseDragThreshold = cam.touchDragThreshold = tempDragThreshold;
            thresholdsSaved = true;
        }
        else if (thresholdsSaved)
        {
            cam!.mouseDragThreshold = oldMouseDragThreshold;
            cam.touchDragThreshold = oldTouchDragThreshold;
            thresholdsSaved = false;
        }
    }

    public override void OnDrag(Vector2 delta)
    {
        totalDelta += delta;
        if (totalDelta.Length() >= maxClickDist) couldBeClick = false;
        base.OnDrag(delta);
    }

    protected override void Update()
    {
        if (isDragging)
        {
            wasDragged = true;
            tweening = false;
            SetY(HoldOnTrack(transform.LocalPosition.Y));
            return;
        }
        if (!tweening) return;
        tweenProgress = tweenTime > 0f ? tweenProgress + Time.UnscaledDeltaTime / tweenTime : 1f;
        if (tweenProgress >= 1f)
        {
            tweenProgress = 1f;
            tweening = false;
        }
        SetY(Utilities.TweenEaseValue(tweenType, tweenStart, tweenEnd, tweenProgress));
    }

    protected override void OnDragDropRelease(GameObject? surface)
    {
        SlideTo(IsOn());
        if (customClick && couldBeClick)
        {
            SendMessage("OnClick", null, false);
            for (int i = 0; i < onClick.Length; i++) onClick[i]?.Invoke();
        }
        couldBeClick = true;
        totalDelta = Vector2.Zero;
    }

    /// <summary>A tap on the track: to the other end, unless a slide is running.</summary>
    public void OnBackgroundClicked()
    {
        if (tweening) return;
        SlideTo(!IsOn());
    }

    /// <summary>On: the knob in the upper half of the track.</summary>
    public bool IsOn() => GetNormalizedPosition() >= 0.5f;

    /// <summary>Where the knob is along the track, 0 at the bottom and 1 at the top.</summary>
    public float GetNormalizedPosition() => trackSize != 0f ? (transform.LocalPosition.Y - origin.Y) / trackSize : 0f;

    // Keeps the knob between the ends; an overshoot is banked and paid back before it moves off the end.
    float HoldOnTrack(float y)
    {
        float bottom = origin.Y, top = origin.Y + trackSize;
        if (clampBuffer < 0f && y < top)
        {
            float back = MathF.Min(top - y, -clampBuffer);
            clampBuffer += back;
            y += back;
        }
        else if (clampBuffer > 0f && y > bottom)
        {
            float back = MathF.Min(y - bottom, clampBuffer);
            clampBuffer -= back;
            y -= back;
        }
        if (y > top)
        {
            clampBuffer -= y - top;
            y = top;
        }
        else if (y < bottom)
        {
            clampBuffer += bottom - y;
            y = bottom;
        }
        return y;
    }

    /// <summary>Slides the knob to the top end (on) or the bottom end.</summary>
    public void SlideTo(bool on)
    {
        clampBuffer = 0f;
        tweenStart = transform.LocalPosition.Y;
        tweenEnd = on ? origin.Y + trackSize : origin.Y;
        tweenProgress = 0f;
        tweening = true;
    }

    void SetY(float y) => transform.LocalPosition = new Vector3(origin.X, y, transform.LocalPosition.Z);
}
