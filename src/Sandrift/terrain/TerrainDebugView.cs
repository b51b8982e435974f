using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Terrain;

/// <summary>
/// Developer view of the keypoint window on the debug overlay (F3 in the window, or --debug-overlay):
/// each keypoint's curve as a line strip, chasms in red, and a cross where the drawn mesh ends.
/// </summary>
public class TerrainDebugView : ScriptBehaviour
{
    /// <summary>Line samples per keypoint.</summary>
    public int samplesPerKeypoint = 8;
    public Color curveColor = new(0.1f, 0.9f, 0.2f);
    public Color chasmColor = new(1f, 0.2f, 0.2f);
    public Color meshEndColor = new(0.2f, 0.5f, 1f);

    protected override void LateUpdate()
    {
        var window = TerrainManager.keypoints;
        if (!DebugDraw.Show || window == null) return;
        int samples = Math.Max(1, samplesPerKeypoint);
        for (int i = 0; i < window.Length; i++)
        {
            var k = window.list[i];
            if (k.width <= 0f) continue;
            if (k.isChasm)
            {
                DebugDraw.Line(new Vector3(k.startPoint, 0f), new Vector3(k.endPoint, 0f), chasmColor);
                continue;
            }
            var prev = new Vector3(k.startPoint, 0f);
            for (int s = 1; s <= samples; s++)
            {
                float t = k.width * s / samples;
                var next = new Vector3(k.start + t, Utilities.EaseCurve(k.shape, k.y - k.height, k.height, t, k.width), 0f);
                DebugDraw.Line(prev, next, curveColor);
                prev = next;
            }
        }
        var mesh = MeshGenerator.Instance;
        if (mesh) DebugDraw.Cross(mesh!.lastGeneratedVert, 2f, meshEndColor);
    }
}
