using Sandrift.Engine;

namespace Sandrift.Rendering;

/// <summary>Counts its renderer in <see cref="FlareFlicker.flickerCount"/> while any camera sees it.</summary>
public class FlareFlickerRegister : ScriptBehaviour
{
    protected override void OnBecameVisible() => FlareFlicker.flickerCount++;

    protected override void OnBecameInvisible()
    {
        if (FlareFlicker.flickerCount > 0) FlareFlicker.flickerCount--;
    }
}
