using System.Numerics;

namespace Sandrift.Engine.Tweening;

// The ways to start a tween. Each answers a handle for setting the tween up; setup calls made in
// the same frame take effect before its first step.
public static partial class Tween
{
    /// <summary>Tweens a number from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="onValue"/>.</summary>
    public static TweenHandle Value(object? target, float from, float to, float duration, Action<float> onValue)
    {
        var r = Rent(target, TweenKind.Float, duration);
        r.from.X = from;
        r.to.X = to;
        r.setFloat = onValue;
        return new TweenHandle(r);
    }

    public static TweenHandle Value(object? target, Vector2 from, Vector2 to, float duration, Action<Vector2> onValue)
    {
        var r = Rent(target, TweenKind.Vector2, duration);
        r.from = V(from);
        r.to = V(to);
        r.setVector2 = onValue;
        return new TweenHandle(r);
    }

    public static TweenHandle Value(object? target, Vector3 from, Vector3 to, float duration, Action<Vector3> onValue)
    {
        var r = Rent(target, TweenKind.Vector3, duration);
        r.from = V(from);
        r.to = V(to);
        r.setVector3 = onValue;
        return new TweenHandle(r);
    }

    public static TweenHandle Value(object? target, Color from, Color to, float duration, Action<Color> onValue)
    {
        var r = Rent(target, TweenKind.Color, duration);
        r.from = from;
        r.to = to;
        r.setColor = onValue;
        return new TweenHandle(r);
    }

    /// <summary>Tweens a number from its value when the tween begins (after any delay) to <paramref name="to"/>.</summary>
    public static TweenHandle To(object? target, Func<float> getter, Action<float> setter, float to, float duration)
    {
        var r = Rent(target, TweenKind.Float, duration);
        r.fromCurrent = true;
        r.getFloat = getter;
        r.setFloat = setter;
        r.to.X = to;
        return new TweenHandle(r);
    }

    public static TweenHandle To(object? target, Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration)
    {
        var r = Rent(target, TweenKind.Vector2, duration);
        r.fromCurrent = true;
        r.getVector2 = getter;
        r.setVector2 = setter;
        r.to = V(to);
        return new TweenHandle(r);
    }

    public static TweenHandle To(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
    {
        var r = Rent(target, TweenKind.Vector3, duration);
        r.fromCurrent = true;
        r.getVector3 = getter;
        r.setVector3 = setter;
        r.to = V(to);
        return new TweenHandle(r);
    }

    public static TweenHandle To(object? target, Func<Color> getter, Action<Color> setter, Color to, float duration)
    {
        var r = Rent(target, TweenKind.Color, duration);
        r.fromCurrent = true;
        r.getColor = getter;
        r.setColor = setter;
        r.to = to;
        return new TweenHandle(r);
    }

    /// <summary>
    /// Tweens a value of any type from its value when the tween begins to <paramref name="to"/>;
    /// <paramref name="lerp"/> receives the eased progress (which may leave 0..1 for overshooting curves).
    /// </summary>
    public static TweenHandle To<T>(object? target, Func<T> getter, Action<T> setter, T to, float duration, TweenLerp<T> lerp)
    {
        var r = Rent(target, TweenKind.Custom, duration);
        r.fromCurrent = true;
        r.custom = new TweenCustom<T>(getter, setter, to, lerp);
        return new TweenHandle(r);
    }

    /// <summary>
    /// Moves a point along one cubic Bézier segment (start, two control points, end); the eased
    /// progress (a designer curve through <see cref="TweenHandle.SetEase(Curves.Curve?)"/>) picks the point.
    /// </summary>
    public static TweenHandle Bezier(object? target, Vector3 start, Vector3 control1, Vector3 control2, Vector3 end,
        float duration, Action<Vector3> onPoint)
    {
        var r = RentBezier(target, start, control1, control2, end, duration);
        r.setVector3 = onPoint;
        return new TweenHandle(r);
    }

    static TweenRecord RentBezier(object? target, Vector3 start, Vector3 control1, Vector3 control2, Vector3 end, float duration)
    {
        var r = Rent(target, TweenKind.Bezier, duration);
        r.from = V(start);
        r.to = V(end);
        r.control1 = control1;
        r.control2 = control2;
        return r;
    }

    /// <summary>
    /// A random shake about <paramref name="axis"/> of up to <paramref name="degrees"/>, dying away
    /// to nothing over <paramref name="duration"/>, in scaled time. <paramref name="rotateBy"/> turns
    /// the target by the given number of degrees about the axis each step; the turns sum to 0 at the end.
    /// </summary>
    public static TweenHandle Shake(object? target, Vector3 axis, float degrees, float duration, Action<Vector3, float> rotateBy)
    {
        var r = RentShake(target, axis, degrees, duration);
        r.rotateBy = rotateBy;
        return new TweenHandle(r);
    }

    static TweenRecord RentShake(object? target, Vector3 axis, float degrees, float duration)
    {
        var r = Rent(target, TweenKind.Shake, duration);
        r.clock = TweenClock.Scaled;
        r.shakeAxis = axis;
        r.shakeDegrees = degrees;
        r.shakeSeed = NextShakeSeed();
        return r;
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/>.</summary>
    public static TweenHandle DelayedCall(object? target, float seconds, Action? action)
    {
        var r = Rent(target, TweenKind.Delay, seconds);
        r.onComplete = action;
        return new TweenHandle(r);
    }

    /// <summary>Starts an empty sequence; append steps to it in the same frame.</summary>
    public static TweenSequence Sequence(object? target = null)
    {
        var r = Rent(target, TweenKind.Sequence, 0f);
        var s = new TweenSequence { record = r };
        r.sequence = s;
        s.Handle = new TweenHandle(r);
        return s;
    }
}
