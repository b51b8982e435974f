namespace Sandrift.Engine.Rendering;

/// <summary>
/// One recorded copy of a picture into a render texture (or the camera's output) through a
/// material pass. Blits are recorded while a camera's image effects run and carried out by the
/// backend in order after the scene; the material's values are taken at the call, so an effect may
/// change them between blits.
/// </summary>
public sealed class BlitCommand
{
    public Texture2D source = null!;
    /// <summary>Null: the camera's own output (its viewport of the window, or its target texture).</summary>
    public RenderTexture? destination;
    /// <summary>Null: a plain copy.</summary>
    public Shader? shader;
    /// <summary>The shader pass to run; -1 runs every pass in order.</summary>
    public int pass;
    /// <summary>The material's values at the call.</summary>
    public readonly PropertySet properties = new();
    /// <summary>The material's enabled keywords at the call (the few a blit shader tests).</summary>
    public Material? material;
}
