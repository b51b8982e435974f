using Sandrift.Engine.Tweening;

namespace Sandrift.Rendering;

/// <summary>Runs its sprite tween from the start each time it is enabled.</summary>
public class SpriteTweenOnEnable : SpriteTween
{
    Action<float>? onValue;

    protected override void OnEnable()
    {
        // Whatever else was animating the object gives way to this pass.
        Tween.Cancel(gameObject);
        onValue ??= AnimationUpdate;
        Tween.Value(gameObject, 0f, 1f, time, onValue).SetClock(TweenClock.Scaled);
    }
}
