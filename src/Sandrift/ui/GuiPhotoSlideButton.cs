using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.UI;

namespace Sandrift.UI;

/// <summary>
/// A two-position slide button: the knob's end picks which of two actions a tap runs, and the
/// sprites of the two ends cross-fade towards the end the knob rests at.
/// </summary>
public class GuiPhotoSlideButton : ScriptBehaviour
{
    /// <summary>The vertical sliding toggle that carries the knob.</summary>
    public GuiSlidingToggle? slidingToggle;
    /// <summary>Seconds of real time the cross-fade takes from one end to the other.</summary>
    public float spriteFadeTime = 1f;
    public TweenEaseType easeType = TweenEaseType.easeInOutQuad;
    /// <summary>Fully shown while the knob is up: <see cref="topEnabled"/> and <see cref="bottomDisabled"/>; while down the other two.</summary>
    public UISprite? topEnabled, topDisabled, bottomEnabled, bottomDisabled;
    public CallbackList onTopClicked = new(), onBottomClicked = new();
    /// <summary>The cross-fade, 0 with the knob down to 1 with it up.</summary>
    public float progress;

    protected override void Start() => Apply();

    protected override void Update()
    {
        float p = KnobPosition;
        float step = spriteFadeTime > 0f ? Time.UnscaledDeltaTime / spriteFadeTime : 1f;
        if (p < 0.5f && progress > 0f) progress = MathF.Max(0f, progress - step);
        else if (p >= 0.5f && progress < 1f) progress = MathF.Min(1f, progress + step);
        else return;
        Apply();
    }

    /// <summary>Runs the action of the end the knob rests at.</summary>
    public void ButtonClicked()
    {
        if (KnobPosition >= 0.5f) onTopClicked.Invoke();
        else onBottomClicked.Invoke();
    }

    /// <summary>A press on the top end's icon: the knob slides there and the top action runs.</summary>
    public void TopClicked()
    {
        if (slidingToggle) slidingToggle!.SlideTo(true);
        onTopClicked.Invoke();
    }

    /// <summary>A press on the bottom end's icon: the knob slides there and the bottom action runs.</summary>
    public void BottomClicked()
    {
        if (slidingToggle) slidingToggle!.SlideTo(false);
        onBottomClicked.Invoke();
    }

    float KnobPosition => slidingToggle ? slidingToggle!.GetNormalizedPosition() : 0f;

    void Apply()
    {
        float v = Utilities.TweenEaseValue(easeType, 0f, 1f, progress);
        SetAlpha(topEnabled, v);
        SetAlpha(bottomDisabled, v);
        SetAlpha(topDisabled, 1f - v);
        SetAlpha(bottomEnabled, 1f - v);
    }

    static void SetAlpha(UISprite? sprite, float alpha)
    {
        if (sprite) sprite!.color = sprite.color with { a = alpha };
    }
}
