using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Rider;

/// <summary>
/// Mirrors its camera's image left to right. The engine turns faces over itself for a mirrored
/// projection, so the culling needs no inverting here.
/// </summary>
public class FlipCamera : ScriptBehaviour
{
    public Camera? thisCam;

    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);
    Action<Camera>? preCull;

    protected override void OnEnable()
    {
        if (!thisCam) thisCam = GetComponent<Camera>();
        if (!thisCam) return;
        preCull ??= OnPreCull;
        thisCam!.PreCull += preCull;
    }

    protected override void OnDisable()
    {
        if (!thisCam || preCull == null) return;
        thisCam!.PreCull -= preCull;
        thisCam.ResetProjectionMatrix();
    }

    void OnPreCull(Camera cam)
    {
        cam.ResetProjectionMatrix();
        cam.projectionMatrix = cam.projectionMatrix * Mirror;
    }
}
