/*
 * Begin takes the alpha showing now as the start, and each OnUpdate writes a blend through value,
 * which looks for a widget first and a panel second.
 */
namespace Sandrift.Engine.UI;

/// <summary>Fades the widget's colour alpha, or the panel's alpha when the object has a panel and no widget.</summary>
public class TweenAlpha : UITweener
{
    public float from = 1f, to = 1f;

    public float value
    {
        get
        {
            var w = gameObject.GetComponent<UIWidget>();
            if (w is not null) return w.color.a;
            return gameObject.GetComponent<UIPanel>()?.alpha ?? 1f;
        }
        set
        {
            var w = gameObject.GetComponent<UIWidget>();
            if (w is not null) { w.color = w.color with { a = value }; return; }
            var p = gameObject.GetComponent<UIPanel>();
            if (p is not null) p.alpha = value;
        }
    }

    /// <summary>
    /// The blend is not clamped: from 1 to 0, an eased 0.25 gives 0.75 and an eased 1.1 gives -0.1.
    /// </summary>
    protected override void OnUpdate(float eased, bool finished) => value = from + (to - from) * eased;

    public static TweenAlpha Begin(GameObject go, float duration, float alpha)
    {
        var t = Begin<TweenAlpha>(go, duration);
        t.from = t.value;
        t.to = alpha;
        // With no time to run, the end alpha is sampled at once and the tweener is switched off.
        if (duration <= 0f) { t.Sample(1f, true); t.enabled = false; }
        return t;
    }
}
