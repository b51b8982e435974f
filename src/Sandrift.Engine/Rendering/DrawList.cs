using System.Numerics;

namespace Sandrift.Engine.Rendering;

/// <summary>
/// One camera's draws for one frame, sorted: opaque queues front to back, then transparent ones by
/// queue, sorting layer, sorting order and depth (far first). Arrays are kept between frames and
/// the sort is a merge sort over a kept scratch array, so a steady frame allocates nothing.
/// </summary>
public sealed class DrawList
{
    DrawItem[] items = new DrawItem[256];
    DrawItem[] scratch = new DrawItem[256];
    int count;

    public Camera? camera;
    public Matrix4x4 view, projection;
    /// <summary>The camera's projection mirrors the image.</summary>
    public bool projectionFlips;
    public Vector3 cameraPosition, cameraForward, cameraRight, cameraUp;
    /// <summary>The frame's per-frame geometry; items without a mesh index into it.</summary>
    public readonly GeometryBuffer geometry = new();

    /// <summary>While image effects run on the camera: the texture its scene is drawn into; else null (straight to the output).</summary>
    public RenderTexture? imageSource;
    readonly List<BlitCommand> blits = new();
    int blitCount;

    /// <summary>The blits the camera's image effects recorded, in order.</summary>
    public int BlitCount => blitCount;
    public BlitCommand GetBlit(int index) => blits[index];

    /// <summary>True when some blit reads the scene's texture: otherwise its scene need not be drawn.</summary>
    public bool SceneIsRead
    {
        get
        {
            if (imageSource is null) return true;
            for (int i = 0; i < blitCount; i++) if (ReferenceEquals(blits[i].source, imageSource)) return true;
            return false;
        }
    }

    internal BlitCommand AddBlit()
    {
        if (blitCount == blits.Count) blits.Add(new BlitCommand());
        return blits[blitCount++];
    }

    public int Count => count;
    public ref DrawItem this[int index] => ref items[index];
    public ReadOnlySpan<DrawItem> Items => items.AsSpan(0, count);

    public void Clear()
    {
        // Drop references so unloaded meshes and materials are not kept alive by the last frame.
        Array.Clear(items, 0, count);
        count = 0;
        geometry.Clear();
        imageSource = null;
        for (int i = 0; i < blitCount; i++)
        {
            blits[i].source = null!;
            blits[i].destination = null;
            blits[i].material = null;
            blits[i].shader = null;
            blits[i].properties.Clear();
        }
        blitCount = 0;
    }

    /// <summary>Adds a draw; the sort keys are filled by the caller.</summary>
    public ref DrawItem Add()
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            scratch = new DrawItem[items.Length];
        }
        ref var item = ref items[count];
        item = default;
        item.sequence = count;
        count++;
        return ref item;
    }

    /// <summary>Depth of a world point along the view axis.</summary>
    public float DepthOf(Vector3 world) => Vector3.Dot(world - cameraPosition, cameraForward);

    public void Sort()
    {
        if (count < 2) return;
        if (scratch.Length < count) scratch = new DrawItem[items.Length];
        MergeSort(items, scratch, 0, count);
    }

    /// <summary>Negative when <paramref name="a"/> draws before <paramref name="b"/>.</summary>
    public static int Compare(in DrawItem a, in DrawItem b)
    {
        if (a.queue != b.queue) return a.queue < b.queue ? -1 : 1;
        if (a.IsTransparent)
        {
            if (a.sortingLayer != b.sortingLayer) return a.sortingLayer < b.sortingLayer ? -1 : 1;
            if (a.sortingOrder != b.sortingOrder) return a.sortingOrder < b.sortingOrder ? -1 : 1;
            if (a.depth != b.depth) return a.depth > b.depth ? -1 : 1;
        }
        else if (a.depth != b.depth) return a.depth < b.depth ? -1 : 1;
        return a.sequence.CompareTo(b.sequence);
    }

    static void MergeSort(DrawItem[] a, DrawItem[] tmp, int lo, int hi)
    {
        if (hi - lo <= 16)
        {
            for (int i = lo + 1; i < hi; i++)
            {
                var x = a[i];
                int j = i - 1;
                while (j >= lo && Compare(a[j], x) > 0) { a[j + 1] = a[j]; j--; }
                a[j + 1] = x;
            }
            return;
        }
        int mid = (lo + hi) >> 1;
        MergeSort(a, tmp, lo, mid);
        MergeSort(a, tmp, mid, hi);
        if (Compare(a[mid - 1], a[mid]) <= 0) return;
        Array.Copy(a, lo, tmp, lo, hi - lo);
        int l = lo, r = mid, k = lo;
        while (l < mid && r < hi) a[k++] = Compare(tmp[r], tmp[l]) < 0 ? tmp[r++] : tmp[l++];
        while (l < mid) a[k++] = tmp[l++];
        while (r < hi) a[k++] = tmp[r++];
    }
}
