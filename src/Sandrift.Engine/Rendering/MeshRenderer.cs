using System.Numerics;

namespace Sandrift.Engine.Rendering;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? filter;

    MeshFilter? Filter => filter ??= GetComponent<MeshFilter>();

    public override Bounds bounds
    {
        get
        {
            var m = Filter?.sharedMesh;
            if (m is null) return new Bounds { center = transform.Position };
            return TransformBounds(m.Bounds, transform.LocalToWorldMatrix);
        }
    }

    internal override void Collect(DrawList list)
    {
        var mesh = Filter?.sharedMesh;
        if (mesh is null || mesh.IndexCount == 0) return;
        var world = transform.LocalToWorldMatrix;
        var mat = DrawMaterial;
        ref var item = ref AddItem(list, mat, Vector3.Transform(mesh.Bounds.center, world));
        item.mesh = mesh;
        item.world = world;
        item.indexCount = mesh.IndexCount;
        // A mirrored object turns its faces over, as does a mirrored projection; both cancel out.
        item.flipFaces = list.projectionFlips ^ (world.GetDeterminant() < 0f);
    }
}
