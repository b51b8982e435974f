namespace Sandrift.Engine.Tweening;

/// <summary>The frame time a tween advances by.</summary>
public enum TweenClock
{
    /// <summary>The engine's scaled frame time: stands still at time scale 0.</summary>
    Scaled = 0,
    /// <summary>The engine's unscaled frame time.</summary>
    Unscaled = 1,
    /// <summary>The facility-wide <see cref="Tween.ManualDeltaTime"/>, written by the game's time manager every frame.</summary>
    Manual = 2,
}
