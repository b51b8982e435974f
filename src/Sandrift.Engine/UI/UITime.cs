using Sandrift.Engine.Tweening;

namespace Sandrift.Engine.UI;

/// <summary>
/// The toolkit's one clock: the tweening facility's manual frame time once the game's time manager
/// writes it (real time, so menus move while the game is paused), unscaled frame time before that.
/// </summary>
public static class UITime
{
    public static float DeltaTime => Tween.DefaultClock == TweenClock.Manual ? Tween.ManualDeltaTime : Time.UnscaledDeltaTime;
}
