using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Rendering;

namespace Sandrift.Rendering;

/// <summary>A shader keyword and the materials it belongs to, kept for the art tools; the game reads none of it.</summary>
public class MaterialShaderKeywords : DataAsset
{
    public string keyword = "FANCY_ON";
    public bool debug;
    public List<Material> materials = new();
}
