namespace Sandrift.Core;

/// <summary>
/// The easing-type codes as designer data stores them. 1 to 32 select a curve
/// (<see cref="Utilities.TweenEaseValue(TweenEaseType, float, float, float)"/>); 0 and 33 to 39
/// select no curve and ease to 0.
/// </summary>
public enum TweenEaseType
{
    notUsed = 0,
    linear = 1,
    easeOutQuad = 2,
    easeInQuad = 3,
    easeInOutQuad = 4,
    easeInCubic = 5,
    easeOutCubic = 6,
    easeInOutCubic = 7,
    easeInQuart = 8,
    easeOutQuart = 9,
    easeInOutQuart = 10,
    easeInQuint = 11,
    easeOutQuint = 12,
    easeInOutQuint = 13,
    easeInSine = 14,
    easeOutSine = 15,
    easeInOutSine = 16,
    easeInExpo = 17,
    easeOutExpo = 18,
    easeInOutExpo = 19,
    easeInCirc = 20,
    easeOutCirc = 21,
    easeInOutCirc = 22,
    easeInBounce = 23,
    easeOutBounce = 24,
    easeInOutBounce = 25,
    easeInBack = 26,
    easeOutBack = 27,
    /// <summary>Named for a back curve, but data that picks it has always eased with elastic in-out.</summary>
    easeInOutBack = 28,
    easeInElastic = 29,
    easeOutElastic = 30,
    easeInOutElastic = 31,
    easeSpring = 32,
    /// <summary>Modes 33 to 38 drive tweens in ways other than a curve; as an easing they give 0.</summary>
    nonCurve33 = 33,
    nonCurve34 = 34,
    nonCurve35 = 35,
    nonCurve36 = 36,
    nonCurve37 = 37,
    nonCurve38 = 38,
    /// <summary>The owner's own keyed curve stands in; callers evaluate it themselves.</summary>
    animationCurve = 39,
}
