namespace Sandrift.Engine.Tweening;

/// <summary>The part of a transform a transform tween writes; None for a tween through callbacks.</summary>
internal enum TransformChannel
{
    None,
    Position,
    LocalPosition,
    LocalX,
    LocalY,
    LocalScale,
    LocalEulerAngles,
    /// <summary>A turn about the local z by the tweened number of degrees, from where it stood.</summary>
    TurnLocalZ,
    /// <summary>The shake's turns about its axis, applied to the local rotation.</summary>
    LocalRotation,
}
