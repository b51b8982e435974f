using System.Numerics;

namespace Sandrift.Engine.Tweening;

// Tweens of a transform. Their target is the transform's object, so cancelling the tweens of
// that object stops them; each reads its start value when it begins (after any delay).
public static partial class Tween
{
    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public static TweenHandle Move(Transform transform, Vector3 to, float duration) =>
        To(transform.gameObject, () => transform.Position, v => transform.Position = v, to, duration);

    /// <summary>Moves the local position to <paramref name="to"/>.</summary>
    public static TweenHandle MoveLocal(Transform transform, Vector3 to, float duration) =>
        To(transform.gameObject, () => transform.LocalPosition, v => transform.LocalPosition = v, to, duration);

    /// <summary>Moves the local x alone.</summary>
    public static TweenHandle MoveLocalX(Transform transform, float to, float duration) =>
        To(transform.gameObject, () => transform.LocalPosition.X, x =>
        {
            var p = transform.LocalPosition;
            p.X = x;
            transform.LocalPosition = p;
        }, to, duration);

    /// <summary>Moves the local y alone.</summary>
    public static TweenHandle MoveLocalY(Transform transform, float to, float duration) =>
        To(transform.gameObject, () => transform.LocalPosition.Y, y =>
        {
            var p = transform.LocalPosition;
            p.Y = y;
            transform.LocalPosition = p;
        }, to, duration);

    /// <summary>Scales the local scale to <paramref name="to"/>.</summary>
    public static TweenHandle Scale(Transform transform, Vector3 to, float duration) =>
        To(transform.gameObject, () => transform.LocalScale, v => transform.LocalScale = v, to, duration);

    /// <summary>Turns the local rotation to the Euler angles <paramref name="to"/> (degrees), blending the angles themselves.</summary>
    public static TweenHandle RotateLocal(Transform transform, Vector3 to, float duration) =>
        To(transform.gameObject, () => transform.LocalEulerAngles, v => transform.LocalEulerAngles = v, to, duration);

    /// <summary>Turns by <paramref name="degrees"/> about the object's own z axis (the view axis), from where it stands when it begins.</summary>
    public static TweenHandle RotateAroundLocalZ(Transform transform, float degrees, float duration)
    {
        float turned = 0f;
        return Value(transform.gameObject, 0f, degrees, duration, a =>
        {
            transform.LocalRotation *= Quat.AngleAxis(a - turned, Vector3.UnitZ);
            turned = a;
        });
    }

    /// <summary>A random shake of the local rotation about the object's own <paramref name="axis"/>, in scaled time.</summary>
    public static TweenHandle Shake(Transform transform, Vector3 axis, float degrees, float duration) =>
        Shake(transform.gameObject, axis, degrees, duration,
            (a, d) => transform.LocalRotation *= Quat.AngleAxis(d, a));

    /// <summary>Moves the world position along one cubic Bézier segment.</summary>
    public static TweenHandle MoveBezier(Transform transform, Vector3 start, Vector3 control1, Vector3 control2, Vector3 end, float duration) =>
        Bezier(transform.gameObject, start, control1, control2, end, duration, p => transform.Position = p);
}
