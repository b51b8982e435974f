namespace Sandrift.Engine.Tweening;

/// <summary>What a tween record drives; chooses how its value is computed and written.</summary>
internal enum TweenKind
{
    Float,
    Vector2,
    Vector3,
    Color,
    Bezier,
    Shake,
    Custom,
    Delay,
    Sequence,
}
