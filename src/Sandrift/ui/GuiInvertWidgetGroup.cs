using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Tweening;
using Sandrift.Rendering;

namespace Sandrift.UI;

/// <summary>
/// Widgets that turn with the day (data asset): while the lighting clock lies inside the day window
/// they blend to their day colours, outside it to their night colours, over
/// <see cref="invertFadeSpeed"/> seconds of UI time.
/// </summary>
public class GuiInvertWidgetGroup : DataAsset
{
    /// <summary>The day window on the lighting clock (0..100).</summary>
    public float dayStart = 25f, dayEnd = 75f;
    /// <summary>Seconds of one blend between night and day.</summary>
    public float invertFadeSpeed = 2f;
    public bool isDay;
    /// <summary>The widgets registered this run; never stored.</summary>
    [NonSerialized] public List<GuiInvertWidget> widgets = new();

    Action<float>? updateInvertWidgets;
    TweenHandle blend;

    /// <summary>Starts a blend when the clock has crossed into or out of the day window; the tween belongs to <paramref name="managerObject"/>.</summary>
    public void UpdateGroup(GameObject managerObject)
    {
        var lighting = LightingManager.Instance;
        if (!lighting) return;
        float t = lighting!.currentTime;
        bool inDay = t >= dayStart && t <= dayEnd;
        if (inDay == isDay) return;
        isDay = inDay;
        // A flip while the last blend still runs: that blend stops here, so the two never fight.
        if (blend.IsActive) blend.Cancel();
        updateInvertWidgets ??= UpdateInvertWidgets;
        blend = Tween.Value(managerObject, inDay ? 0f : 1f, inDay ? 1f : 0f, invertFadeSpeed, updateInvertWidgets)
            .SetClock(TweenClock.Manual);
    }

    /// <summary>Colours every registered widget at <paramref name="value"/> (0 night, 1 day).</summary>
    public void UpdateInvertWidgets(float value)
    {
        for (int i = 0; i < widgets.Count; i++)
            if (widgets[i]) widgets[i].UpdateColor(value);
    }

    /// <summary>Adds a widget once.</summary>
    public void Register(GuiInvertWidget widget)
    {
        if (!widgets.Contains(widget)) widgets.Add(widget);
    }

    /// <summary>Drops a widget (destroyed ones leave on their own).</summary>
    public void Unregister(GuiInvertWidget widget) => widgets.Remove(widget);
}
