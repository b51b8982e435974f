/*
 * Blends the widget's colour from the one it has when Begin runs to the given one, without
 * clamping the eased factor.
 */
namespace Sandrift.Engine.UI;

/// <summary>Tweens the widget's colour.</summary>
public class TweenColor : UITweener
{
    public Color from = Color.White, to = Color.White;

    protected override void OnUpdate(float eased, bool finished)
    {
        var w = gameObject.GetComponent<UIWidget>();
        if (w is not null) w.color = Color.LerpUnclamped(from, to, eased);
    }

    public static TweenColor Begin(GameObject go, float duration, Color color)
    {
        var t = Begin<TweenColor>(go, duration);
        // Without a widget the start is white, and OnUpdate then changes nothing.
        t.from = go.GetComponent<UIWidget>()?.color ?? Color.White;
        t.to = color;
        return t;
    }

}
