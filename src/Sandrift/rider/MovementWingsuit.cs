using Sandrift.Engine;

namespace Sandrift.Rider;

/// <summary>The wingsuit movement. Flight comes with the wingsuit's own work; until then the input does nothing here.</summary>
public class MovementWingsuit : ScriptBehaviour
{
    public virtual void TouchDown() { }
    public virtual void TouchUp() { }
    public virtual void Touching(bool touching) { }
}
