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
        /// <summary>Single levels of the mipmaps, each a texture of its own without a chain (see <see cref="GetLevel"/>); 0 where none is made yet.</summary>
        public readonly RTexture[] levels = new RTexture[MipLevels.Max];
        /// <summary>The levels were made (or tried: a level that failed is drawn from the whole chain).</summary>
        public bool levelsMade;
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
            DropLevels(e);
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

    /// <summary>
    /// The GL id of one level of a mipmapped texture as a texture without a chain, for a draw seen
    /// at <paramref name="lod"/> all over: the level that filtering between the nearest mipmaps
    /// picks there (<see cref="MipLevels.Nearest"/>), so the same texels are sampled the same way;
    /// a software rasteriser samples a texture without a chain faster. The levels' texels are read
    /// back from the GPU's own mipmaps, all at the texture's first such draw, so a camera zooming
    /// in play makes none. A texture without mipmaps is its own id.
    /// </summary>
    public uint GetLevel(ETexture? texture, float lod)
    {
        uint id = Get(texture);
        if (id == 0 || texture is RenderTexture || !texture!.mipMaps) return id;
        var e = entries[texture];
        int level = MipLevels.Nearest(lod, e.texture.Width, e.texture.Height);
        if (!e.levelsMade) MakeLevels(e, texture);
        return e.levels[level].Id != 0 ? e.levels[level].Id : id;
    }

    static void MakeLevels(Entry e, ETexture texture)
    {
        e.levelsMade = true;
        int w = e.texture.Width, h = e.texture.Height;
        void* pixels = System.Runtime.InteropServices.NativeMemory.Alloc((nuint)(w * h * 4));
        try
        {
            // Only the levels the chain has (raylib counts them when it makes the mipmaps).
            int levels = Math.Min(MipLevels.Max, Math.Max(1, e.texture.Mipmaps));
            for (int level = 0; level < levels; level++)
            {
                int lw = Math.Max(1, w >> level), lh = Math.Max(1, h >> level);
                if (!Gl.ReadTextureLevel(e.texture.Id, level, pixels)) return;
                var image = new Image { Data = pixels, Width = lw, Height = lh, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var t = Raylib.LoadTextureFromImage(image);
                if (t.Id == 0) return;
                Raylib.SetTextureFilter(t, texture.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
                Raylib.SetTextureWrap(t, texture.wrapMode == WrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
                e.levels[level] = t;
            }
        }
        finally { System.Runtime.InteropServices.NativeMemory.Free(pixels); }
    }

    static void DropLevels(Entry e)
    {
        e.levelsMade = false;
        for (int i = 0; i < e.levels.Length; i++)
        {
            if (e.levels[i].Id != 0) Raylib.UnloadTexture(e.levels[i]);
            e.levels[i] = default;
        }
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
            DropLevels(e);
            entries.Remove(evict[i]);
            spare.Push(e);
        }
        evict.Clear();
    }

    public void Dispose()
    {
        foreach (var kv in targets) Raylib.UnloadRenderTexture(kv.Value);
        targets.Clear();
        foreach (var kv in entries)
        {
            if (kv.Value.texture.Id != 0) Raylib.UnloadTexture(kv.Value.texture);
            DropLevels(kv.Value);
        }
        entries.Clear();
    }
}
