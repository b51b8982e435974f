using System.Numerics;

namespace Sandrift.Engine.Rendering;

/// <summary>Ready-made camera post effects.</summary>
public static class PostEffects
{
    /// <summary>
    /// Adds a two-pass blur (across, then down) to a camera and returns the two pass materials, so
    /// the caller can change the spread or remove them again. Costs two full-screen passes: keep it
    /// for the moments that need it (behind menus).
    /// </summary>
    public static (Material across, Material down) AddBlur(Camera camera, float spread = 1.5f)
    {
        var across = new Material("Sandrift/Blur") { name = "Blur across" };
        across.SetVector("_Direction", new Vector4(1f, 0f, 0f, 0f));
        across.SetFloat("_Spread", spread);
        var down = new Material("Sandrift/Blur") { name = "Blur down" };
        down.SetVector("_Direction", new Vector4(0f, 1f, 0f, 0f));
        down.SetFloat("_Spread", spread);
        camera.postEffects.Add(across);
        camera.postEffects.Add(down);
        return (across, down);
    }
}
