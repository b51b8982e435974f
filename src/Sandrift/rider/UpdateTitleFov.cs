using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Rider;

/// <summary>Keeps the gameplay camera's converted fields of view and the title view right when the window changes shape.</summary>
public class UpdateTitleFov : ScriptBehaviour
{
    /// <summary>The aspect the fields of view were last converted for.</summary>
    public float prevRatio;
    public Camera? thisCam;

    Action<Camera>? preCull;

    protected override void OnEnable()
    {
        thisCam = GetComponent<Camera>();
        if (!thisCam) return;
        Refresh();
        prevRatio = thisCam!.aspect;
        preCull ??= OnPreCull;
        thisCam.PreCull += preCull;
    }

    protected override void OnDisable()
    {
        if (thisCam && preCull != null) thisCam!.PreCull -= preCull;
    }

    void OnPreCull(Camera cam)
    {
        float ratio = cam.aspect;
        if (ratio == prevRatio) return;
        Refresh();
        prevRatio = ratio;
    }

    void Refresh()
    {
        var script = CameraScript.Instance;
        if (!script) return;
        script!.ScaleFOV();
        script.fieldOfView = script.CalculateFOV(script.titleScreenFOV);
    }
}
