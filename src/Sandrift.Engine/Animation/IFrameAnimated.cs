namespace Sandrift.Engine.Animation;

/// <summary>A component the animation module advances once a frame.</summary>
internal interface IFrameAnimated
{
    GameObject gameObject { get; }
    bool IsActiveAndEnabled { get; }
    void Advance(float scaledDeltaTime, float unscaledDeltaTime);
}
