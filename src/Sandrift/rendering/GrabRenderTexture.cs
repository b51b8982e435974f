using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Rendering;

/// <summary>
/// Copies its camera's image, at a reduced size, into a global shader texture for other materials to
/// sample. It writes nothing to the camera's output, so it belongs on a camera that draws only for
/// the copy. No camera carries it by default.
/// </summary>
public class GrabRenderTexture : ImageEffect
{
    /// <summary>Name of the global shader texture the copy is published as.</summary>
    public string shaderVariableName = "_RenderTextureName";
    /// <summary>Halvings of the camera's size.</summary>
    public int downsample = 1;
    RenderTexture? renderTexture;

    /// <summary>The last copy (null before the first image).</summary>
    public RenderTexture? grabbed => renderTexture;

    public override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        RenderTexture.ReleaseTemporary(renderTexture);
        int halvings = Math.Clamp(downsample, 0, 12);
        renderTexture = RenderTexture.GetTemporary(source.Width >> halvings, source.Height >> halvings);
        Graphics.Blit(source, renderTexture);
        Shader.SetGlobalTexture(shaderVariableName, renderTexture);
    }

    protected override void OnDisable()
    {
        RenderTexture.ReleaseTemporary(renderTexture);
        renderTexture = null;
    }
}
