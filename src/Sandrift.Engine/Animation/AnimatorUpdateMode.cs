namespace Sandrift.Engine.Animation;

/// <summary>The frame time an animator plays by.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled time: stands still at time scale 0.</summary>
    Normal = 0,
    /// <summary>Unscaled time: plays on while the game is paused or slowed.</summary>
    UnscaledTime = 1,
}
