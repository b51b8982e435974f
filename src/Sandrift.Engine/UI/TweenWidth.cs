/*
 * Blends the widget's width from its value when Begin runs to the given one, leaving the height as
 * it is.
 */
namespace Sandrift.Engine.UI;

/// <summary>Tweens the widget's width in whole units.</summary>
public class TweenWidth : UITweener
{
    public int from = 100, to = 100;

    protected override void OnUpdate(float eased, bool finished)
    {
        var w = gameObject.GetComponent<UIWidget>();
        // Halves round to the even number: 100 to 105 at 0.5 is 102.5, so 102.
        if (w is not null) w.SetDimensions((int)MathF.Round(from + (to - from) * eased), w.height);
    }

    public static TweenWidth Begin(GameObject go, float duration, int width)
    {
        var t = Begin<TweenWidth>(go, duration);
        t.from = go.GetComponent<UIWidget>()?.width ?? width;
        t.to = width;
        return t;
    }
}
