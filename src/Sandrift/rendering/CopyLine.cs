using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Rendering;

/// <summary>
/// Turns an engine line renderer into a plain mesh every frame, for the places that want a line's
/// shape as a mesh (a shadow or a material only meshes take). The mesh it replaces is released, so
/// the filter always owns exactly one.
/// </summary>
public class CopyLine : ScriptBehaviour
{
    /// <summary>The line whose points are copied.</summary>
    public LineRenderer? line;
    /// <summary>The filter that receives the mesh.</summary>
    public MeshFilter? mf;

    protected override void Update()
    {
        if (line == null || !line || mf == null || !mf) return;
        var previous = mf.sharedMesh;
        mf.sharedMesh = LineUtility.CreateLineMesh(line);
        if (previous) Destroy(previous!);
    }
}
