namespace Sandrift.Engine.Rendering;

/// <summary>
/// A picture drawn on the GPU: a camera with it as <see cref="Camera.targetTexture"/> draws into it
/// instead of the window, and image effects blit into it (<see cref="Graphics.Blit(Texture2D, RenderTexture?)"/>).
/// Materials sample it like any texture (v = 0 is its bottom). Its pixels are not readable on the
/// CPU; <see cref="Texture2D.GetPixel"/> answers black.
/// </summary>
public sealed class RenderTexture : Texture2D
{
    static readonly List<RenderTexture> pool = new();
    /// <summary>Frames a released texture waits in the pool before it is destroyed (sizes left behind by a resize).</summary>
    public const int PoolFrames = 120;
    int releasedFrame;

    public RenderTexture(int width, int height) : base(width, height, gpuOnly: true) { }

    /// <summary>A texture of that size from the pool of released ones, or a new one (sizes below 1 become 1).</summary>
    public static RenderTexture GetTemporary(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        for (int i = pool.Count - 1; i >= 0; i--)
        {
            if (Time.FrameCount - pool[i].releasedFrame <= PoolFrames) continue;
            DestroyImmediate(pool[i]);
            pool.RemoveAt(i);
        }
        for (int i = 0; i < pool.Count; i++)
        {
            var t = pool[i];
            if (t.Width == width && t.Height == height)
            {
                pool.RemoveAt(i);
                return t;
            }
        }
        return new RenderTexture(width, height) { name = "Temporary RenderTexture" };
    }

    /// <summary>Gives a temporary texture back for reuse.</summary>
    public static void ReleaseTemporary(RenderTexture? texture)
    {
        if (texture is null || texture.IsDestroyed || pool.Contains(texture)) return;
        texture.releasedFrame = Time.FrameCount;
        pool.Add(texture);
    }

    /// <summary>Changes the size; the GPU copy is made again at the next use.</summary>
    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Apply();
    }

    /// <summary>Released textures waiting for reuse.</summary>
    public static int PooledCount => pool.Count;

    internal static void ResetPool() => pool.Clear();
}
