/*
 * Measures the steady per-frame cost of two UI animations running together through the whole
 * engine loop. Run builds a panel with twelve rows and four icons, describes a GuiScreenTransition
 * over the panel and rows and a GuiAnimation over the icons, starts both, and then steps one
 * HeadlessHost. The first 120 frames go unmeasured, so start-up work stays out of the figures; the
 * next 2,000 are timed and their allocations on this thread counted.
 */
using System.Diagnostics;
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.UI;
using Sandrift.UI;

namespace Sandrift.Bench;

/// <summary>
/// Screen animation costs, time and bytes per frame: a frame of the engine loop while a screen's
/// transition (fade of its panel, a staggered rise of 12 items, their colours) and a chained
/// pop of four icons on a circle run, after the first plays (steady state).
/// </summary>
public static class ScreenBench
{
    public static void Run()
    {
        Log.ConsoleEnabled = false;
        Screen.Width = 1280;
        Screen.Height = 720;
        Engine.Engine.ResetWorld();
        var host = new HeadlessHost(1f / 60f);
        host.Step();
        new GameObject("GUIManager").AddComponent<GUIManager>();
        var rootObj = new GameObject("UI Root");
        rootObj.AddComponent<UIRoot>();
        var panel = UITools.AddPanel(rootObj.transform, "Screen", 10);
        var items = new Transform?[12];
        var widgets = new UIWidget?[12];
        for (int i = 0; i < items.Length; i++)
        {
            // Rows sit 40 units apart, the same step that offsetPerItem uses below, so the
            // animated positions keep this spacing.
            var w = UITools.AddWidget<UIWidget>(panel.transform, "Row " + i, new Vector2(0f, i * 40f), 300, 30);
            items[i] = w.transform;
            widgets[i] = w;
        }
        // The duration of 1e6 keeps the transition unfinished: 120 + 2,000 frames at 1/60 s
        // advance only about 35 s. A short duration would let it end and leave idle frames in the
        // average.
        var transition = new GuiScreenTransition
        {
            obj = panel.gameObject,
            useDefaultTransitionSpeed = false,
            animationDuration = 1e6f,
            preventsGameStateChange = true,
            animationComponents = new[]
            {
                new GuiAnimationComponent { type = GuiAnimationComponent.Type.Opacity, panels = new UIPanel?[] { panel }, opacity = new MinMaxFloat(0f, 1f) },
                new GuiAnimationComponent
                {
                    type = GuiAnimationComponent.Type.Position | GuiAnimationComponent.Type.Color, transitionDuration = 0.4f,
                    easeType = TweenEaseType.easeOutBack, transforms = items, widgets = widgets,
                    position = new MinMaxVector2(new Vector2(-200f, 0f), Vector2.Zero), offsetPerItem = new MinMaxVector2(new Vector2(0f, 40f), new Vector2(0f, 40f)),
                    startColor = new Color(1f, 1f, 1f, 0f), endColor = Color.White,
                },
            },
        };
        var icons = new Transform?[4];
        for (int i = 0; i < icons.Length; i++) icons[i] = UITools.AddWidget<UIWidget>(panel.transform, "Icon " + i, Vector2.Zero, 40, 40).transform;
        var pop = new GuiAnimation
        {
            obj = panel.gameObject,
            animationDuration = 1e6f,
            animationComponents = new[]
            {
                new GuiAnimationComponent
                {
                    // The icons spread evenly round the circle: an offset of 90 for each of four
                    // makes one full turn, while the radius grows from 0 to 120.
                    type = GuiAnimationComponent.Type.Position | GuiAnimationComponent.Type.Scale, positionType = GuiAnimationComponent.PositionType.Circular,
                    transforms = icons, radius = new MinMaxFloat(0f, 120f), angle = new MinMaxFloat(90f, 90f), angleOffsetPerItem = new MinMaxFloat(90f, 90f),
                    rotateToAngle = true, scale = new MinMaxVector2(Vector2.Zero, Vector2.One),
                },
            },
        };
        transition.Show(-1f);
        pop.Play();
        host.Run(120);

        const int n = 2000;
        var sw = Stopwatch.StartNew();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        host.Run(n);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        sw.Stop();
        // Milliseconds times 1,000 over n gives microseconds a frame; a total of 500 ms would
        // print 250.0.
        Console.WriteLine(FormattableString.Invariant($"screen transition and chained pop running: {sw.Elapsed.TotalMilliseconds * 1000.0 / n:F1} µs and {bytes / (double)n:F0} bytes per frame"));
    }
}
