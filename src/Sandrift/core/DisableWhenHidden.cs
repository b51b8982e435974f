using Sandrift.Engine;
using Sandrift.Rider;

namespace Sandrift.Core;

/// <summary>
/// Switches a decoration off once its x plus <see cref="offset"/> has fallen behind the left edge of
/// the camera's item bounds, checked first 4 s after each enable and then every <see cref="checkInterval"/>.
/// </summary>
public class DisableWhenHidden : ScriptBehaviour
{
    /// <summary>Name of the repeating check.</summary>
    public const string CheckMethod = "VisibilityCheck";
    /// <summary>Seconds from enable to the first check.</summary>
    public const float FirstCheckDelay = 4f;

    public float checkInterval = 1f;
    public float offset = 10f;

    protected override void OnEnable() => InvokeRepeating(CheckMethod, FirstCheckDelay, checkInterval);

    // Timers outlive disable; a re-enabled object must start its delay again, not get a second timer.
    protected override void OnDisable() => CancelInvoke(CheckMethod);

    /// <summary>Deactivates the object once it is behind the camera; with no camera it waits.</summary>
    public void VisibilityCheck()
    {
        if (!CameraScript.Instance) return;
        if (!CameraScript.IsVisible(transform.Position.X + offset, true, true, 0f)) gameObject.SetActive(false);
    }
}
