using Sandrift.Engine;

namespace Sandrift.Course;

/// <summary>
/// The splash shown while an obstacle stands in a stream. Empty until the water particles come:
/// obstacles already call it on reset and on a smash.
/// </summary>
public class WaterSplashStrength : ScriptBehaviour
{
    /// <summary>Prepares the splash for the obstacle's place in the stream.</summary>
    public virtual void Setup() { }

    /// <summary>Ends the splash.</summary>
    public virtual void Stop() { }
}
