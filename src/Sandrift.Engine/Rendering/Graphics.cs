namespace Sandrift.Engine.Rendering;

/// <summary>
/// Picture copies for image effects. A blit is recorded into the camera whose effects are running
/// and carried out by the backend, in call order, once that camera's scene is drawn.
/// </summary>
public static class Graphics
{
    static DrawList? recording;
    static bool warnedOutside;

    /// <summary>Copies <paramref name="source"/> into <paramref name="destination"/> (null: the camera's output).</summary>
    public static void Blit(Texture2D source, RenderTexture? destination) => Record(source, destination, null, 0);

    /// <summary>
    /// Draws <paramref name="source"/> through one pass of <paramref name="material"/> (as its
    /// "_MainTex") into <paramref name="destination"/>; pass -1 runs every pass in order.
    /// </summary>
    public static void Blit(Texture2D source, RenderTexture? destination, Material material, int pass = -1) =>
        Record(source, destination, material, pass);

    /// <summary>Blits the effects of one camera record, into its draw list.</summary>
    internal static void BeginRecording(DrawList list) => recording = list;
    internal static void EndRecording() => recording = null;

    static void Record(Texture2D? source, RenderTexture? destination, Material? material, int pass)
    {
        if (recording is null)
        {
            if (!warnedOutside) Log.Warning("[Graphics] Blit outside a camera's image effect has no camera to draw with; skipped");
            warnedOutside = true;
            return;
        }
        if (source is null || source.IsDestroyed)
        {
            Log.Error("[Graphics] Blit of a missing texture; skipped");
            return;
        }
        var b = recording.AddBlit();
        b.source = source;
        b.destination = destination;
        b.material = material;
        b.shader = material?.shader;
        b.pass = material is null ? 0 : pass;
        if (material is not null) b.properties.CopyFrom(material.properties);
        else b.properties.Clear();
    }

    internal static void Reset()
    {
        recording = null;
        warnedOutside = false;
    }
}
