using System.Numerics;
using Sandrift.Engine.Rendering;

namespace Sandrift.Engine.UI;

/// <summary>
/// Emits the whole UI once a frame: panels by depth (ties in the order they were enabled), inside
/// each its widgets by depth (ties in the order they joined). Widgets entirely outside their
/// clipping are skipped. UI depths start above the game's own overlay text.
/// </summary>
public static class UIDraw
{
    /// <summary>The ScreenDraw depth of the first UI widget.</summary>
    public const int BaseDepth = 1000;

    static readonly List<UIPanel> sorted = new();
    static readonly UIDrawContext context = new();

    /// <summary>Quads emitted by the last draw.</summary>
    public static int LastQuadCount { get; private set; }

    /// <summary>Widgets drawn by the last draw.</summary>
    public static int LastWidgetCount { get; private set; }

    /// <summary>Panels in draw order (the same order hit-testing ranks them).</summary>
    internal static List<UIPanel> SortedPanels()
    {
        sorted.Clear();
        sorted.AddRange(UIPanel.list);
        for (int i = 1; i < sorted.Count; i++)
        {
            var p = sorted[i];
            int j = i - 1;
            while (j >= 0 && UIPanel.CompareDraw(sorted[j], p) > 0)
            {
                sorted[j + 1] = sorted[j];
                j--;
            }
            sorted[j + 1] = p;
        }
        return sorted;
    }

    public static void DrawAll(UIRoot root)
    {
        var ctx = context;
        ctx.root = root;
        ctx.quadCount = 0;
        int widgets = 0;
        int depth = BaseDepth;
        var panels = SortedPanels();
        for (int i = 0; i < panels.Count; i++)
        {
            var panel = panels[i];
            if (!panel.IsActiveAndEnabled) continue;
            float panelAlpha = panel.FinalAlpha;
            if (panelAlpha <= 0.001f) continue;
            if (panel.sortNeeded) panel.SortWidgets();
            bool clipped = false;
            Vector4 clipUI = default;
            for (var p = panel; p is not null; p = p.ParentPanel)
                if (p.IsClipped)
                {
                    clipUI = clipped ? UIPanel.Intersect(clipUI, p.ClipRect) : p.ClipRect;
                    clipped = true;
                }
            ctx.clip = clipped ? ctx.ToPixels(clipUI) : ScreenDraw.NoClip;
            if (clipped && (ctx.clip.Z <= 0f || ctx.clip.W <= 0f)) continue;
            var list = panel.widgets;
            for (int k = 0; k < list.Count; k++)
            {
                var w = list[k];
                if (!w.IsActiveAndEnabled) continue;
                var rect = w.WorldRect;
                if (clipped && !panel.IsVisible(rect)) continue;
                ctx.alpha = panelAlpha * (clipped ? panel.SoftFactor(rect) : 1f);
                if (ctx.alpha <= 0f) continue;
                ctx.depth = depth++;
                w.OnFill(ctx);
                widgets++;
            }
        }
        LastQuadCount = ctx.quadCount;
        LastWidgetCount = widgets;
    }
}
