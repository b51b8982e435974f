namespace Sandrift.Engine.Rendering;

/// <summary>
/// Screenshots as textures. The frame is complete once rendering has run, so a capture asked for
/// from an end-of-frame routine (or later in the frame than the drawing) holds this frame's image.
/// </summary>
public static class ScreenCapture
{
    /// <summary>
    /// A new texture holding the window as drawn so far; without a backend that can read the
    /// screen (headless runs) a black texture of the screen's size, with a warning once.
    /// </summary>
    public static Texture2D CaptureScreenshotAsTexture()
    {
        var tex = new Texture2D(Screen.Width, Screen.Height) { name = "Screenshot" };
        if (RenderPipeline.Backend is IScreenReader reader && reader.ReadScreen(tex)) return tex;
        if (!warned) Log.Warning("[ScreenCapture] This backend cannot read the screen; the screenshot is black");
        warned = true;
        var black = new byte[tex.Width * tex.Height * 4];
        for (int i = 3; i < black.Length; i += 4) black[i] = 255;
        tex.SetPixels(black);
        tex.Apply();
        return tex;
    }

    static bool warned;
}
