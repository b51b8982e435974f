using Sandrift.Engine.Rendering;

namespace Sandrift.Wildlife;

/// <summary>One recoloured mesh of a bird: the colour-coded source, the copy made from it and where the copy is shown.</summary>
/// <remarks>The engine has no skinned renderer, so a copy is shown only by a mesh filter.</remarks>
[Serializable]
public sealed class MeshSwitch
{
    /// <summary>Designer label.</summary>
    public string name = "";
    /// <summary>The colour-coded source mesh, shared by every bird.</summary>
    public Mesh? baseMesh;
    /// <summary>This bird's recoloured copy, owned by the component.</summary>
    [NonSerialized] public Mesh? generatedMesh;
    /// <summary>The base mesh the copy was made from.</summary>
    [NonSerialized] public Mesh? generatedFrom;
    /// <summary>The filter that shows the copy.</summary>
    public MeshFilter? mf;
}
