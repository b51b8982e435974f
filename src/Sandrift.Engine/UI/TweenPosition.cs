/*
 * Moves the object in a straight line from its local position when Begin runs to the given one; an
 * eased factor above 1 carries it past the end.
 */
using System.Numerics;

namespace Sandrift.Engine.UI;

/// <summary>Tweens the local position.</summary>
public class TweenPosition : UITweener
{
    public Vector3 from, to;

    protected override void OnUpdate(float eased, bool finished) => transform.LocalPosition = from + (to - from) * eased;

    public static TweenPosition Begin(GameObject go, float duration, Vector3 position)
    {
        var t = Begin<TweenPosition>(go, duration);
        t.from = go.transform.LocalPosition;
        t.to = position;
        return t;
    }
}
