namespace Sandrift.Engine.Rendering;

/// <summary>
/// A camera image effect: a component on a camera's object whose <see cref="OnRenderImage"/> is
/// called once the camera's scene is drawn. While at least one enabled effect sits on a camera,
/// the camera draws its scene into a texture (<c>source</c>) and the effects run in component
/// order, each writing into the next one's source; the last one writes the camera's output
/// (<c>destination</c> null). Effects work through <see cref="Graphics.Blit(Texture2D, RenderTexture?)"/>
/// and temporary render textures. A camera whose culling mask is nothing draws no scene but still
/// runs its effects (an effect may show a picture it kept). Without an enabled effect the scene is
/// drawn straight to the output.
/// </summary>
public abstract class ImageEffect : ScriptBehaviour
{
    /// <summary>
    /// Turns <paramref name="source"/> into <paramref name="destination"/>. What is not written to
    /// the destination is not drawn; a source nothing reads is not drawn either.
    /// </summary>
    public abstract void OnRenderImage(RenderTexture source, RenderTexture? destination);
}
