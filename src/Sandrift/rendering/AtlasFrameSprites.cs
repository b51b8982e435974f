using Sandrift.Engine;
using Sandrift.Engine.Animation;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Rendering;

namespace Sandrift.Rendering;

/// <summary>
/// Lets animation clips switch a sprite renderer between frames of an atlas: a key
/// "ATLAS#SPRITE#FRAME" (atlas resource path, sprite name, frame number from the grid's top left)
/// names one frame; any other key is a whole texture, as before.
/// </summary>
public static class AtlasFrameSprites
{
    static readonly Dictionary<string, Sandrift.Engine.Rendering.Sprite?> found = new(StringComparer.Ordinal);
    static Func<string, Sandrift.Engine.Rendering.Sprite?>? wholeTexture;

#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        wholeTexture = RenderBindings.SpriteLookup;
        RenderBindings.SpriteLookup = Find;
        Sandrift.Engine.Engine.WorldReset += found.Clear;
    }

    /// <summary>The sprite a key names, or null (the caller warns once per key).</summary>
    public static Sandrift.Engine.Rendering.Sprite? Find(string key)
    {
        if (key.IndexOf('#') < 0) return wholeTexture?.Invoke(key);
        if (found.TryGetValue(key, out var cached)) return cached;
        Sandrift.Engine.Rendering.Sprite? sprite = null;
        var parts = key.Split('#');
        if (parts.Length == 3 && int.TryParse(parts[2], out int frame) && frame >= 0)
        {
            var entry = Resources.Load<SpriteAtlas>(parts[0])?.GetEntry(parts[1]);
            if (entry != null && frame < entry.frameSprites.Length) sprite = entry.Frame(frame);
        }
        found[key] = sprite;
        return sprite;
    }
}
