/*
 * Begin takes the object's present local scale as the start, and OnUpdate blends each axis towards
 * the end: 1 to 2 at an eased 0.5 gives 1.5.
 */
using System.Numerics;

namespace Sandrift.Engine.UI;

/// <summary>Tweens the local scale.</summary>
public class TweenScale : UITweener
{
    public Vector3 from = Vector3.One, to = Vector3.One;

    protected override void OnUpdate(float eased, bool finished) => transform.LocalScale = from + (to - from) * eased;

    public static TweenScale Begin(GameObject go, float duration, Vector3 scale)
    {
        var t = Begin<TweenScale>(go, duration);
        t.from = go.transform.LocalScale;
        t.to = scale;
        return t;
    }
}
