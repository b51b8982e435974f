using Raylib_cs;
using Sandrift.Engine.Rendering;
using ETexture = Sandrift.Engine.Rendering.Texture2D;
using RTexture = Raylib_cs.Texture2D;

namespace Sandrift.Desktop.Backend;

/// <summary>GPU copies of engine textures, uploaded on first use and again when their pixels change.</summary>
internal sealed unsafe class GpuTextureCache
{
    sealed class Entry
    {
        public RTexture texture;
        public int version = -1;
        public long lastFrame;
    }

    readonly Dictionary<ETexture, Entry> entries = new(512);
    readonly Dictionary<RenderTexture, RenderTexture2D> targets = new(32);
    // Entries for textures first drawn in play (a sheet, a baked picture), made at start-up and
    // given back when their texture is evicted.
    readonly Stack<Entry> spare = SpareEntries();

    static Stack<Entry> SpareEntries()
    {
        var s = new Stack<Entry>(256);
        for (int i = 0; i < 128; i++) s.Push(new Entry());
        return s;
    }
    // Room for a screen's worth of textures leaving at once: the first eviction in a ride (a sheet
    // unused for 20 s) grew the list.
    readonly List<RenderTexture> dropTargets = new(64);
    readonly List<ETexture> evict = new(256);
    long frame;

    /// <summary>The GL id of the texture's current pixels; 0 when null (the caller binds white).</summary>
    public uint Get(ETexture? texture)
    {
        if (texture is null || texture.IsDestroyed) return 0;
        if (texture is RenderTexture rt) return Target(rt).Texture.Id;
        if (!entries.TryGetValue(texture, out var e))
        {
            e = spare.Count > 0 ? spare.Pop() : new Entry();
            e.texture = default;
            e.version = -1;
            entries[texture] = e;
        }
        e.lastFrame = frame;
        if (e.version != texture.Version)
        {
            fixed (byte* p = texture.Pixels)
            {
                if (e.texture.Id != 0 && e.texture.Width == texture.Width && e.texture.Height == texture.Height)
                {
                    Raylib.UpdateTexture(e.texture, p);
                }
                else
                {
                    if (e.texture.Id != 0) Raylib.UnloadTexture(e.texture);
                    // Rows go up bottom first, so v = 0 lands on the bottom of the picture.
                    var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    e.texture = Raylib.LoadTextureFromImage(image);
                }
            }
            // With a mip chain, bilinear filtering samples the one level nearest the drawn size
            // (no blend between levels: the same one fetch a pixel as without).
            if (texture.mipMaps) Raylib.GenTextureMipmaps(ref e.texture);
            Raylib.SetTextureFilter(e.texture, texture.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(e.texture, texture.wrapMode == WrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            e.version = texture.Version;
        }
        return e.texture.Id;
    }

    /// <summary>The GPU render target of a render texture, made (or remade at a new size) on demand.</summary>
    public RenderTexture2D Target(RenderTexture rt)
    {
        if (targets.TryGetValue(rt, out var t) && t.Texture.Width == rt.Width && t.Texture.Height == rt.Height) return t;
        if (t.Id != 0) Raylib.UnloadRenderTexture(t);
        t = Raylib.LoadRenderTexture(rt.Width, rt.Height);
        Raylib.SetTextureFilter(t.Texture, rt.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t.Texture, rt.wrapMode == WrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        targets[rt] = t;
        return t;
    }

    public void EndFrame()
    {
        frame++;
        foreach (var kv in targets) if (kv.Key.IsDestroyed) dropTargets.Add(kv.Key);
        for (int i = 0; i < dropTargets.Count; i++)
        {
            Raylib.UnloadRenderTexture(targets[dropTargets[i]]);
            targets.Remove(dropTargets[i]);
        }
        dropTargets.Clear();
        if (frame % 60 != 0) return;
        foreach (var kv in entries) if (kv.Key.IsDestroyed || frame - kv.Value.lastFrame > 1200) evict.Add(kv.Key);
        for (int i = 0; i < evict.Count; i++)
        {
            var e = entries[evict[i]];
            if (e.texture.Id != 0) Raylib.UnloadTexture(e.texture);
            entries.Remove(evict[i]);
            spare.Push(e);
        }
        evict.Clear();
    }

    public void Dispose()
    {
        foreach (var kv in targets) Raylib.UnloadRenderTexture(kv.Value);
        targets.Clear();
        foreach (var kv in entries) if (kv.Value.texture.Id != 0) Raylib.UnloadTexture(kv.Value.texture);
        entries.Clear();
    }
}
