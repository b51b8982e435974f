using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using MinMaxFloat = Sandrift.Core.MinMaxFloat;

namespace Sandrift.Course;

/// <summary>
/// Marks a piece of icy ground and keeps a count of the enabled ice pieces and the x range of the
/// one enabled last. Ice is a look here: the board's speed has no friction to change.
/// </summary>
public class IceZone : ScriptBehaviour
{
    public Transform? thisTrans;
    /// <summary>The ice's mesh; the mesh filter's when unset.</summary>
    public Mesh? thisMesh;

    /// <summary>Enabled ice zones that found a mesh.</summary>
    public static int count;
    /// <summary>World x range of the ice zone enabled last.</summary>
    public static MinMaxFloat current;

    protected override void OnEnable() => LogIceZone();

    // Lowered for every disable, also for a zone that found no mesh and was never counted.
    protected override void OnDisable() => count--;

    /// <summary>Counts the zone and records its x range; without a mesh nothing is counted.</summary>
    public void LogIceZone()
    {
        if (!thisTrans) thisTrans = transform;
        if (thisMesh == null)
        {
            var filter = GetComponent<MeshFilter>();
            if (filter) thisMesh = filter!.sharedMesh;
        }
        if (thisMesh == null) return;
        count++;
        float x = thisTrans!.Position.X;
        var b = thisMesh.Bounds;
        current = new MinMaxFloat(x + b.Min.X, x + b.Max.X);
    }
}
