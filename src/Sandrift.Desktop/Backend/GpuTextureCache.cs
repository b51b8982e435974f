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

    readonly Dictionary<ETexture, Entry> entries = new();
    readonly List<ETexture> evict = new();
    long frame;

    /// <summary>The GL id of the texture's current pixels; 0 when null (the caller binds white).</summary>
    public uint Get(ETexture? texture)
    {
        if (texture is null || texture.IsDestroyed) return 0;
        if (!entries.TryGetValue(texture, out var e))
        {
            e = new Entry();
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
            Raylib.SetTextureFilter(e.texture, texture.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(e.texture, texture.wrapMode == WrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            e.version = texture.Version;
        }
        return e.texture.Id;
    }

    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        foreach (var kv in entries) if (kv.Key.IsDestroyed || frame - kv.Value.lastFrame > 1200) evict.Add(kv.Key);
        for (int i = 0; i < evict.Count; i++)
        {
            var e = entries[evict[i]];
            if (e.texture.Id != 0) Raylib.UnloadTexture(e.texture);
            entries.Remove(evict[i]);
        }
        evict.Clear();
    }

    public void Dispose()
    {
        foreach (var kv in entries) if (kv.Value.texture.Id != 0) Raylib.UnloadTexture(kv.Value.texture);
        entries.Clear();
    }
}
