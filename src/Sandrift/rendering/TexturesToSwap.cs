using Sandrift.Engine.Rendering;

namespace Sandrift.Rendering;

/// <summary>A texture that exists in both texture sets, and the materials that show it.</summary>
[Serializable]
public class TexturesToSwap
{
    /// <summary>One material showing the texture: as its main texture, or under a named property.</summary>
    [Serializable]
    public class TargetMaterial
    {
        public Material? material;
        /// <summary>Set the main texture "_MainTex"; otherwise <see cref="namedTexture"/>.</summary>
        public bool swapMainTexture = true;
        public string namedTexture = "";
    }

    public string textureName = "";
    public TargetMaterial[] targetMaterials = Array.Empty<TargetMaterial>();
    /// <summary>The texture the materials show now (run time).</summary>
    [NonSerialized] public Texture2D? currentTexture;
}
