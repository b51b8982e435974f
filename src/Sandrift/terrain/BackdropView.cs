using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Rider;

namespace Sandrift.Terrain;

/// <summary>
/// The camera's view at a backdrop depth, as the backdrops need it: the widest the main camera can
/// see at a world depth under any of its framings, as bounds centred on the camera.
/// </summary>
public static class BackdropView
{
    /// <summary>The camera's widest visible area at world depth <paramref name="depth"/>, centred on the camera (zero size without a camera); a camera without the gameplay framing gives its current view.</summary>
    public static Bounds GetMaxBoundsAtDepth(float depth)
    {
        var cam = Camera.main;
        if (!cam) return new Bounds(Vector3.Zero, Vector3.Zero);
        var script = cam!.GetComponent<CameraScript>();
        if (script) return script!.GetWidestFramingAtDepth(depth);
        return CurrentViewAtDepth(cam, depth);
    }

    /// <summary>What a camera without the gameplay framing sees at <paramref name="depth"/> now.</summary>
    static Bounds CurrentViewAtDepth(Camera cam, float depth)
    {
        var p = cam.transform.Position;
        float distance = MathF.Max(0f, depth - p.Z);
        Vector2 size;
        if (cam.orthographic) size = new Vector2(cam.orthographicSize * 2f * cam.aspect, cam.orthographicSize * 2f);
        else
        {
            float height = 2f * distance * MathF.Tan(cam.fieldOfView * 0.5f * Mathx.Deg2Rad);
            size = new Vector2(height * cam.aspect, height);
        }
        return new Bounds(new Vector3(p.X, p.Y, depth), new Vector3(size.X, size.Y, 0f));
    }
}
