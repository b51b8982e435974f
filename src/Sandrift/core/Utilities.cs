using System.Numerics;
using System.Text.RegularExpressions;
using Sandrift.Engine;
using Sandrift.Engine.Tweening;

namespace Sandrift.Core;

/// <summary>
/// Small stateless helpers shared across the game: easing by code, slope angles, facing, clock
/// text, two-finger tracking, camera conversions and debug drawing (the latter in their own files).
/// </summary>
public static partial class Utilities
{
    /// <summary>The eased value between from and to at position current (not clamped); codes without a curve give 0.</summary>
    public static float TweenEaseValue(TweenEaseType type, float from, float to, float current)
    {
        switch (type)
        {
            case TweenEaseType.linear: return from + (to - from) * current;
            case TweenEaseType.easeOutQuad: return Easing.Evaluate(EaseType.QuadOut, from, to, current);
            case TweenEaseType.easeInQuad: return Easing.Evaluate(EaseType.QuadIn, from, to, current);
            case TweenEaseType.easeInOutQuad: return Easing.Evaluate(EaseType.QuadInOut, from, to, current);
            case TweenEaseType.easeInCubic: return Easing.Evaluate(EaseType.CubicIn, from, to, current);
            case TweenEaseType.easeOutCubic: return Easing.Evaluate(EaseType.CubicOut, from, to, current);
            case TweenEaseType.easeInOutCubic: return Easing.Evaluate(EaseType.CubicInOut, from, to, current);
            case TweenEaseType.easeInQuart: return Easing.Evaluate(EaseType.QuartIn, from, to, current);
            case TweenEaseType.easeOutQuart: return Easing.Evaluate(EaseType.QuartOut, from, to, current);
            case TweenEaseType.easeInOutQuart: return Easing.Evaluate(EaseType.QuartInOut, from, to, current);
            case TweenEaseType.easeInQuint: return Easing.Evaluate(EaseType.QuintIn, from, to, current);
            case TweenEaseType.easeOutQuint: return Easing.Evaluate(EaseType.QuintOut, from, to, current);
            case TweenEaseType.easeInOutQuint: return Easing.Evaluate(EaseType.QuintInOut, from, to, current);
            case TweenEaseType.easeInSine: return Easing.Evaluate(EaseType.SineIn, from, to, current);
            case TweenEaseType.easeOutSine: return Easing.Evaluate(EaseType.SineOut, from, to, current);
            case TweenEaseType.easeInOutSine: return Easing.Evaluate(EaseType.SineInOut, from, to, current);
            case TweenEaseType.easeInExpo: return Easing.Evaluate(EaseType.ExpoIn, from, to, current);
            case TweenEaseType.easeOutExpo: return Easing.Evaluate(EaseType.ExpoOut, from, to, current);
            case TweenEaseType.easeInOutExpo: return Easing.Evaluate(EaseType.ExpoInOut, from, to, current);
            case TweenEaseType.easeInCirc: return Easing.Evaluate(EaseType.CircIn, from, to, current);
            case TweenEaseType.easeOutCirc: return Easing.Evaluate(EaseType.CircOut, from, to, current);
            case TweenEaseType.easeInOutCirc: return Easing.Evaluate(EaseType.CircInOut, from, to, current);
            case TweenEaseType.easeInBounce: return Easing.Evaluate(EaseType.BounceIn, from, to, current);
            case TweenEaseType.easeOutBounce: return Easing.Evaluate(EaseType.BounceOut, from, to, current);
            case TweenEaseType.easeInOutBounce: return Easing.Evaluate(EaseType.BounceInOut, from, to, current);
            case TweenEaseType.easeInBack: return Easing.Evaluate(EaseType.BackIn, from, to, current);
            case TweenEaseType.easeOutBack: return Easing.Evaluate(EaseType.BackOut, from, to, current);
            case TweenEaseType.easeInOutBack: return Easing.Evaluate(EaseType.ElasticInOut, from, to, current);
            case TweenEaseType.easeInElastic: return Easing.Evaluate(EaseType.ElasticIn, from, to, current);
            case TweenEaseType.easeOutElastic: return Easing.Evaluate(EaseType.ElasticOut, from, to, current);
            case TweenEaseType.easeInOutElastic: return Easing.Evaluate(EaseType.ElasticInOut, from, to, current);
            case TweenEaseType.easeSpring: return Easing.Evaluate(EaseType.Spring, from, to, current);
            default: return 0f;
        }
    }

    /// <summary>The same as the typed form, for a raw stored code.</summary>
    public static float TweenEaseValue(int type, float from, float to, float current) =>
        TweenEaseValue((TweenEaseType)type, from, to, current);

    /// <summary>
    /// The downward slope of a direction in degrees, 0..360: level reads 0, pointing down by θ
    /// reads θ and pointing up by θ reads 360 − θ, whether the direction runs left or right.
    /// </summary>
    public static float GetAngleFromVector(Vector3 direction)
    {
        if (direction == Vector3.Zero) return 0f;
        Vector3 euler = Quat.ToEuler(Quat.LookRotation(direction, Vector3.UnitY));
        float angle = euler.Z < 90f ? euler.X : 180f - euler.X;
        if (angle < 0f) angle += 360f;
        return angle;
    }

    /// <summary>
    /// Turns a body about z only so that it faces along <paramref name="direction"/>, offset by
    /// <paramref name="offsetAngle"/> degrees; with <paramref name="withLerp"/> it turns part of the
    /// way each frame at <paramref name="speed"/>.
    /// </summary>
    public static void RotateToFaceDirection(Transform transform, Vector3 direction, float speed, float offsetAngle, bool withLerp)
    {
        if (direction == Vector3.Zero || direction == Vector3.UnitY) return;
        Quaternion q = Quat.LookRotation(direction, Vector3.UnitZ) * Quat.AngleAxis(offsetAngle - 90f, Vector3.UnitZ);
        // Only the turn about z is wanted; the transform renormalises what is left.
        var target = new Quaternion(0f, 0f, q.Z, q.W);
        if (target.LengthSquared() < 1e-12f) return;
        if (withLerp)
            transform.Rotation = Quat.Slerp(transform.Rotation, Quaternion.Normalize(target), Time.DeltaTime * speed);
        else
            transform.Rotation = target;
    }

    /// <summary>An editor label from a field name: underscores dropped, words split before capitals, first letter upper-case.</summary>
    public static string FormatVariableName(string text)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        string s = WordStart().Replace(text.Replace("_", string.Empty), " $1");
        if (s.Length == 0) return s;
        return char.ToUpperInvariant(s[0]) + s.Substring(1);
    }

    [GeneratedRegex(@"(\B[A-Z])")]
    private static partial Regex WordStart();
}
