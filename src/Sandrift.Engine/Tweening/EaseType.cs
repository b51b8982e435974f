namespace Sandrift.Engine.Tweening;

/// <summary>
/// The easing curves of the tweening facility. Each maps a position 0..1 onto the way from a
/// start value to an end value (see <see cref="Easing.Evaluate"/>).
/// </summary>
public enum EaseType
{
    Linear,
    QuadIn,
    QuadOut,
    QuadInOut,
    CubicIn,
    CubicOut,
    CubicInOut,
    QuartIn,
    QuartOut,
    QuartInOut,
    QuintIn,
    QuintOut,
    QuintInOut,
    SineIn,
    SineOut,
    SineInOut,
    ExpoIn,
    ExpoOut,
    ExpoInOut,
    CircIn,
    CircOut,
    CircInOut,
    BounceIn,
    BounceOut,
    BounceInOut,
    /// <summary>Pulls back before leaving, overshoot 1.</summary>
    BackIn,
    /// <summary>Overshoots the end and settles back, overshoot 1.</summary>
    BackOut,
    /// <summary>Both of the above, overshoot 1.</summary>
    BackInOut,
    /// <summary>Winds up with growing swings, amplitude 1, period 0.3.</summary>
    ElasticIn,
    /// <summary>Swings past the end and dies down, amplitude 1, period 0.3.</summary>
    ElasticOut,
    /// <summary>Both of the above, amplitude 1, period 0.3.</summary>
    ElasticInOut,
    /// <summary>Springs past the end and settles with a damped wobble.</summary>
    Spring,
}
