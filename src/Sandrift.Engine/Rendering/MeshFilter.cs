namespace Sandrift.Engine.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    [SerializeField] Mesh? meshAsset;
    // A copy of the object shares the mesh until it asks for its own.
    [NonSerialized] bool owns;

    /// <summary>The mesh as shared with other filters.</summary>
    public Mesh? sharedMesh
    {
        get => meshAsset;
        set { meshAsset = value; owns = false; }
    }

    /// <summary>This filter's own mesh: a copy of the shared one made on first use, or a new empty mesh.</summary>
    public Mesh mesh
    {
        get
        {
            if (!owns)
            {
                meshAsset = meshAsset is not null ? meshAsset.Copy() : new Mesh();
                meshAsset.name = (meshAsset.name.Length > 0 ? meshAsset.name : gameObject.name) + " (Instance)";
                owns = true;
            }
            return meshAsset!;
        }
        set { meshAsset = value; owns = true; }
    }
}
