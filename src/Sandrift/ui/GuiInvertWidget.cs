using Sandrift.Engine;
using Sandrift.Engine.UI;

namespace Sandrift.UI;

/// <summary>
/// A widget coloured for day or night against the sky: its group blends it between its night and
/// day colours as the lighting clock crosses the group's day window.
/// </summary>
public class GuiInvertWidget : ScriptBehaviour
{
    public GuiInvertWidgetGroup? group;
    /// <summary>Shared colours; without one the widget's own pair is used.</summary>
    public GuiInvertWidgetColourPreset? preset;
    public Color dayColor = Color.Black;
    public Color nightColor = Color.White;
    /// <summary>Keeps the widget's current opacity (a fading label stays faded).</summary>
    public bool preserveAlpha;
    public UIWidget? thisWidget;

    protected override void Awake()
    {
        if (!thisWidget) thisWidget = GetComponent<UIWidget>();
        if (group != null) group.Register(this);
    }

    protected override void OnEnable() => Initialise();

    protected override void OnDestroy()
    {
        if (group != null) group.Unregister(this);
    }

    /// <summary>Takes the group's current colours at once (after a list refill, or when shown during a blend).</summary>
    public void Initialise()
    {
        if (group == null)
        {
            Log.Warning("[GuiInvertWidget] This InvertWidget does not have a group!", this);
            return;
        }
        UpdateColor(group.isDay ? 1f : 0f);
    }

    /// <summary>Colours the widget between its night (0) and day (1) colours.</summary>
    public void UpdateColor(float value)
    {
        if (!thisWidget) return;
        var night = preset != null ? preset.colorNight : nightColor;
        var day = preset != null ? preset.colorDay : dayColor;
        var c = Color.Lerp(night, day, value);
        if (preserveAlpha) c.a = thisWidget!.color.a;
        thisWidget!.color = c;
    }
}
