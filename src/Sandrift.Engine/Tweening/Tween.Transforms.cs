using System.Numerics;

namespace Sandrift.Engine.Tweening;

// Tweens of a transform. Their target is the transform's object, so cancelling the tweens of
// that object stops them; each reads its start value when it begins (after any delay). The record
// writes the transform itself, so starting one allocates nothing.
public static partial class Tween
{
    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public static TweenHandle Move(Transform transform, Vector3 to, float duration) =>
        ToTransform(transform, TransformChannel.Position, TweenKind.Vector3, to, duration);

    /// <summary>Moves the local position to <paramref name="to"/>.</summary>
    public static TweenHandle MoveLocal(Transform transform, Vector3 to, float duration) =>
        ToTransform(transform, TransformChannel.LocalPosition, TweenKind.Vector3, to, duration);

    /// <summary>Moves the local x alone.</summary>
    public static TweenHandle MoveLocalX(Transform transform, float to, float duration) =>
        ToTransform(transform, TransformChannel.LocalX, TweenKind.Float, new Vector3(to, 0f, 0f), duration);

    /// <summary>Moves the local y alone.</summary>
    public static TweenHandle MoveLocalY(Transform transform, float to, float duration) =>
        ToTransform(transform, TransformChannel.LocalY, TweenKind.Float, new Vector3(to, 0f, 0f), duration);

    /// <summary>Scales the local scale to <paramref name="to"/>.</summary>
    public static TweenHandle Scale(Transform transform, Vector3 to, float duration) =>
        ToTransform(transform, TransformChannel.LocalScale, TweenKind.Vector3, to, duration);

    /// <summary>Turns the local rotation to the Euler angles <paramref name="to"/> (degrees), blending the angles themselves.</summary>
    public static TweenHandle RotateLocal(Transform transform, Vector3 to, float duration) =>
        ToTransform(transform, TransformChannel.LocalEulerAngles, TweenKind.Vector3, to, duration);

    /// <summary>Turns by <paramref name="degrees"/> about the object's own z axis (the view axis), from where it stands when it begins.</summary>
    public static TweenHandle RotateAroundLocalZ(Transform transform, float degrees, float duration)
    {
        var r = Rent(transform.gameObject, TweenKind.Float, duration);
        r.transform = transform;
        r.channel = TransformChannel.TurnLocalZ;
        r.to.X = degrees;
        return new TweenHandle(r);
    }

    /// <summary>A random shake of the local rotation about the object's own <paramref name="axis"/>, in scaled time.</summary>
    public static TweenHandle Shake(Transform transform, Vector3 axis, float degrees, float duration)
    {
        var r = RentShake(transform.gameObject, axis, degrees, duration);
        r.transform = transform;
        r.channel = TransformChannel.LocalRotation;
        return new TweenHandle(r);
    }

    /// <summary>Moves the world position along one cubic Bézier segment.</summary>
    public static TweenHandle MoveBezier(Transform transform, Vector3 start, Vector3 control1, Vector3 control2, Vector3 end, float duration)
    {
        var r = RentBezier(transform.gameObject, start, control1, control2, end, duration);
        r.transform = transform;
        r.channel = TransformChannel.Position;
        return new TweenHandle(r);
    }

    static TweenHandle ToTransform(Transform transform, TransformChannel channel, TweenKind kind, Vector3 to, float duration)
    {
        var r = Rent(transform.gameObject, kind, duration);
        r.fromCurrent = true;
        r.transform = transform;
        r.channel = channel;
        r.to = V(to);
        return new TweenHandle(r);
    }
}
