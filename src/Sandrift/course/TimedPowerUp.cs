using Sandrift.Engine;

namespace Sandrift.Course;

/// <summary>Base of the power-ups that run on a timer (magnet, invincibility, crate drop).</summary>
public class TimedPowerUp : ScriptBehaviour
{
    /// <summary>The effect is running.</summary>
    public bool isActive;

    /// <summary>Seconds left of the effect.</summary>
    public float timeRemaining;

    /// <summary>Ends a running effect; a game over stops every one.</summary>
    public virtual void StopTimer()
    {
        if (!isActive) return;
        isActive = false;
        timeRemaining = 0f;
    }
}
