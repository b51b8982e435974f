/*
 * Blurs its source through two half-size temporary targets, using material passes 0, 1 and 2 from
 * source to a, a to b and b to a, before a is copied out.
 */
using System.Numerics;
using Sandrift.Engine.Rendering;

namespace Sandrift.Desktop.Demo;

/// <summary>The demo's blur: the scene halved, blurred down and across at that size, shown stretched.</summary>
public sealed class DemoBlur : ImageEffect
{
    public float spread = 2f;
    Material? material;

    public override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        material ??= new Material("Sandrift/Blur");
        material.SetVector("_Parameter", new Vector4(spread, -spread, 0f, 0f));
        material.SetVector("_Brightness", Vector4.Zero);
        // Shifting rounds down, so 1281 becomes 640 but a 1-pixel side would become 0; the clamp
        // keeps it at 1.
        int w = Math.Max(1, source.Width >> 1), h = Math.Max(1, source.Height >> 1);
        var a = RenderTexture.GetTemporary(w, h);
        var b = RenderTexture.GetTemporary(w, h);
        Graphics.Blit(source, a, material, 0);
        Graphics.Blit(a, b, material, 1);
        Graphics.Blit(b, a, material, 2);
        Graphics.Blit(a, destination);
        RenderTexture.ReleaseTemporary(a);
        RenderTexture.ReleaseTemporary(b);
    }
}
