namespace Sandrift.Engine.Tweening;

/// <summary>What a looping tween does at the end of each pass.</summary>
public enum TweenLoopType
{
    /// <summary>Jumps back to the start value and runs again.</summary>
    Restart = 0,
    /// <summary>Runs back towards the start value, then forwards again, and so on.</summary>
    PingPong = 1,
}
