namespace Sandrift.Engine.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    Mesh? shared;
    bool owns;

    /// <summary>The mesh as shared with other filters.</summary>
    public Mesh? sharedMesh
    {
        get => shared;
        set { shared = value; owns = false; }
    }

    /// <summary>This filter's own mesh: a copy of the shared one made on first use, or a new empty mesh.</summary>
    public Mesh mesh
    {
        get
        {
            if (!owns)
            {
                shared = shared is not null ? shared.Copy() : new Mesh();
                shared.name = (shared.name.Length > 0 ? shared.name : gameObject.name) + " (Instance)";
                owns = true;
            }
            return shared!;
        }
        set { shared = value; owns = true; }
    }
}
