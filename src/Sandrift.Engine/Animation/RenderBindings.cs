using System.Numerics;
using System.Runtime.CompilerServices;
using Sandrift.Engine.Rendering;

namespace Sandrift.Engine.Animation;

/// <summary>
/// What clips may animate on renderers: "color.r|g|b|a" (a sprite renderer's tint, else the
/// colour of the renderer's own material copy), "material.NAME" (a float of the renderer's own
/// material copy) and "material.NAME.r|g|b|a" (a colour channel of it), and the reference track
/// "sprite" (the sprite a sprite renderer shows, found by <see cref="SpriteLookup"/>).
/// </summary>
public static class RenderBindings
{
    /// <summary>
    /// Finds the sprite a reference key names. By default the key is a texture resource path and
    /// the sprite covers the whole texture, pivot in the middle; a sprite-sheet module may replace it.
    /// </summary>
    public static Func<string, Sprite?> SpriteLookup = WholeTextureSprite;

    static readonly Dictionary<string, Sprite?> wholeTextureSprites = new(StringComparer.Ordinal);

    // Modules register themselves so the core never names them; that is what module initialisers are for here.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        AnimationBindings.Register("color", ResolveColor);
        AnimationBindings.Register("material", ResolveMaterial);
        AnimationBindings.RegisterReference("sprite", ResolveSprite);
        Engine.WorldReset += wholeTextureSprites.Clear;
    }

    static AnimationBinding? ResolveColor(GameObject target, string property)
    {
        int channel = Channel(property, "color.".Length);
        if (channel < 0) return null;
        var renderer = target.GetComponent<Renderer>();
        if (renderer == null) return null;
        if (renderer is SpriteRenderer sprite) return new SpriteColorBinding(sprite, channel);
        var material = renderer.material;
        return material == null ? null : new MaterialColorBinding(material, null, channel);
    }

    static AnimationBinding? ResolveMaterial(GameObject target, string property)
    {
        // "material.NAME" or "material.NAME.c"
        var rest = property.Length > "material.".Length ? property["material.".Length..] : "";
        if (rest.Length == 0) return null;
        var material = target.GetComponent<Renderer>()?.material;
        if (material == null) return null;
        int dot = rest.LastIndexOf('.');
        if (dot > 0 && Channel(rest, dot + 1) is int channel and >= 0)
            return new MaterialColorBinding(material, rest[..dot], channel);
        return new MaterialFloatBinding(material, rest);
    }

    static AnimationReferenceBinding? ResolveSprite(GameObject target, string property) =>
        property == "sprite" && target.GetComponent<SpriteRenderer>() is { } renderer ? new SpriteBinding(renderer) : null;

    static int Channel(string property, int at) =>
        property.Length != at + 1 ? -1 : property[at] switch { 'r' => 0, 'g' => 1, 'b' => 2, 'a' => 3, _ => -1 };

    static Sprite? WholeTextureSprite(string path)
    {
        if (wholeTextureSprites.TryGetValue(path, out var cached)) return cached;
        var texture = Texture2D.Load(path);
        var sprite = texture == null ? null : Sprite.Create(texture, new Vector4(0f, 0f, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
        wholeTextureSprites[path] = sprite;
        return sprite;
    }

    static float Get(Color c, int channel) => channel switch { 0 => c.r, 1 => c.g, 2 => c.b, _ => c.a };

    static Color With(Color c, int channel, float v)
    {
        switch (channel)
        {
            case 0: c.r = v; break;
            case 1: c.g = v; break;
            case 2: c.b = v; break;
            default: c.a = v; break;
        }
        return c;
    }

    sealed class SpriteColorBinding(SpriteRenderer renderer, int channel) : AnimationBinding
    {
        public override float Read() => Get(renderer.color, channel);
        public override void Write(float value) => renderer.color = With(renderer.color, channel, value);
    }

    /// <summary>A colour channel of a material; the main colour when no property name is given.</summary>
    sealed class MaterialColorBinding(Material material, string? name, int channel) : AnimationBinding
    {
        public override float Read() => Get(name == null ? material.color : material.GetColor(name), channel);

        public override void Write(float value)
        {
            if (name == null) material.color = With(material.color, channel, value);
            else material.SetColor(name, With(material.GetColor(name), channel, value));
        }
    }

    sealed class MaterialFloatBinding(Material material, string name) : AnimationBinding
    {
        public override float Read() => material.GetFloat(name);
        public override void Write(float value) => material.SetFloat(name, value);
    }

    sealed class SpriteBinding(SpriteRenderer renderer) : AnimationReferenceBinding
    {
        readonly HashSet<string> missing = new(StringComparer.Ordinal);

        // The lookup keeps what it found, so the first switch in play loads no sheet.
        public override void Prepare(string value) => SpriteLookup(value);

        public override void Write(string value)
        {
            var sprite = SpriteLookup(value);
            if (sprite != null) renderer.sprite = sprite;
            else if (missing.Add(value)) Log.Warning($"[Animator] No sprite \"{value}\" for {renderer.gameObject.name}", renderer);
        }
    }
}
