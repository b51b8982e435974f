namespace Sandrift.Engine.Rendering;

/// <summary>A backend without a window: keeps a summary of every draw of the last frame, for tests and headless runs.</summary>
public sealed class RecordingBackend : IRenderBackend
{
    /// <summary>One recorded draw.</summary>
    public readonly record struct Entry(int Camera, string Renderer, string Shader, int Queue, int SortingOrder, float Depth, int IndexCount, bool Mesh);

    readonly List<Entry> entries = new();
    int cameraIndex;

    public IFontMetrics Fonts { get; } = new FixedFontMetrics();
    public int Frames { get; private set; }
    public IReadOnlyList<Entry> Entries => entries;
    /// <summary>Laid-out text lines of the last overlay.</summary>
    public readonly List<string> Texts = new();
    public int DebugLineCount { get; private set; }
    /// <summary>Screen quads of the last overlay (rectangles and depths), in draw order.</summary>
    public readonly List<ScreenQuad> Quads = new();

    /// <summary>When false, the backend counts frames only (benchmarks, long headless runs).</summary>
    public bool Record = true;

    public void BeginFrame()
    {
        entries.Clear();
        Texts.Clear();
        Quads.Clear();
        cameraIndex = 0;
    }

    public void DrawCamera(DrawList list)
    {
        if (Record)
        {
            for (int i = 0; i < list.Count; i++)
            {
                ref var d = ref list[i];
                entries.Add(new Entry(cameraIndex, d.renderer?.name ?? "", d.material.shader.name, d.queue, d.sortingOrder, d.depth, d.indexCount, d.mesh is not null));
            }
        }
        cameraIndex++;
    }

    public void DrawOverlay(Overlay overlay)
    {
        DebugLineCount = overlay.showDebug ? overlay.lines.Count : 0;
        if (!Record) return;
        Quads.AddRange(overlay.quads);
        for (int i = 0; i < overlay.texts.Count; i++)
        {
            var t = overlay.texts[i];
            Texts.Add(t.text.Substring(t.start, t.length));
        }
    }

    public void EndFrame() => Frames++;
}
