using Sandrift.Engine;

namespace Sandrift.Rendering;

/// <summary>Counts its renderer in <see cref="FlareFlicker.flickerCount"/> while any camera sees it.</summary>
public class FlareFlickerRegister : ScriptBehaviour
{
    // Counted at most once, and taken out again when switched off or destroyed while seen: a lamp
    // destroyed on screen (a scene reload) gets no invisibility call and would keep the count up.
    [NonSerialized] bool counted;

    protected override void OnBecameVisible()
    {
        if (counted) return;
        counted = true;
        FlareFlicker.flickerCount++;
    }

    protected override void OnBecameInvisible() => Uncount();

    protected override void OnDisable() => Uncount();

    protected override void OnDestroy() => Uncount();

    void Uncount()
    {
        if (!counted) return;
        counted = false;
        if (FlareFlicker.flickerCount > 0) FlareFlicker.flickerCount--;
    }
}
