using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.UI;

namespace Sandrift.UI;

/// <summary>The timer bar of one timed power-up on the run HUD: fades in while the power-up runs and shows the time left.</summary>
public class PowerUpSlider : ScriptBehaviour
{
    /// <summary>The effect name of the timed power-up this bar follows.</summary>
    public string powerUpName = "";
    /// <summary>The power-up found by <see cref="powerUpName"/>, or none.</summary>
    [NonSerialized] public TimedPowerUp? powerUpScript;
    public UISlider? sliderWidget;
    public GameObject? widgetToFade;
    public bool isVisible = true;

    /// <summary>Seconds of the bar's fade in and out.</summary>
    public const float FadeSeconds = 0.5f;

    protected override void OnEnable()
    {
        var collectables = CollectableManager.Instance;
        powerUpScript = collectables ? collectables!.GetPowerUp(powerUpName) : null;
        isVisible = false;
        GuiGameplay.SetOpacity(widgetToFade, 0f);
    }

    protected override void Update()
    {
        var p = powerUpScript;
        if (!p) return;
        if (p!.isActive)
        {
            if (!isVisible) FadeIn(FadeSeconds);
            if (sliderWidget) sliderWidget!.value = p.timerScale;
        }
        else if (isVisible) FadeOut(FadeSeconds);
    }

    public void FadeIn(float speed)
    {
        isVisible = true;
        GuiGameplay.FadeOpacity(widgetToFade, 1f, speed);
    }

    public void FadeOut(float speed)
    {
        isVisible = false;
        GuiGameplay.FadeOpacity(widgetToFade, 0f, speed);
    }
}
