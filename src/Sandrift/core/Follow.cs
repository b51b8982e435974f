using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Rider;

namespace Sandrift.Core;

/// <summary>
/// Keeps its object at the followed object's position plus an offset on the chosen axes. Runs after
/// the camera's late update, so an object following the camera stands where the camera is this frame.
/// </summary>
[ExecutionOrder(CameraScript.LateOrder + 1)]
public class Follow : ScriptBehaviour
{
    /// <summary>Follow the main camera instead of <see cref="target"/>.</summary>
    public bool followCamera;
    public GameObject? target;
    public bool followX = true;
    public bool followY = true;
    public bool followZ = true;
    public Vector3 offset;

    Transform? followed;

    protected override void Awake()
    {
        if (followCamera)
        {
            var cam = Camera.main;
            followed = cam != null ? cam.transform : null;
        }
        else
        {
            followed = target ? target!.transform : null;
        }
    }

    protected override void LateUpdate()
    {
        if (!followed) return;
        var to = followed!.Position + offset;
        var p = transform.Position;
        if (followX) p.X = to.X;
        if (followY) p.Y = to.Y;
        if (followZ) p.Z = to.Z;
        transform.Position = p;
    }
}
