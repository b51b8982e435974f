using System.Diagnostics;
using System.Numerics;
using Sandrift.UI;

namespace Sandrift.Bench;

/// <summary>
/// The title screen in the real main scene, time and bytes per frame: standing on the standard page
/// (the idle fade counting), and paging (the drag panel moving every frame: the drag update, the
/// opacities, the birds spooked, the crossover scene driven).
/// </summary>
public static class TitleBench
{
    public static void Run()
    {
        var host = HeadlessMainScene.Open(out _);
        var title = GuiTitleScreen.Instance;
        if (!title)
        {
            Console.WriteLine("title: no title screen");
            HeadlessMainScene.Close();
            return;
        }
        title!.AllowZenSwipe(true, true);
        host.Run(120);
        Measure(host, "title: standing", 3000, null);
        var panel = title.dragPanelTransform!;
        float w = title.panelSize.X * title.swipeDistanceScale;
        // The first pass over the other pages lays their texts out for the first time (a one-off).
        Action<int> paging = i => panel.LocalPosition = new Vector3(w * (-1f + 2f * (i % 100) / 100f), 0f, 0f);
        Measure(host, "title: paging, first pass", 3000, paging);
        Measure(host, "title: paging", 3000, paging);
        title.enabled = false;
        Measure(host, "title: the panel moving alone", 3000, i => panel.LocalPosition = new Vector3(-w * (0.1f + 0.3f * (i % 100) / 100f), 0f, 0f));
        HeadlessMainScene.Close();
    }

    static void Measure(Sandrift.Engine.HeadlessHost host, string what, int n, Action<int>? step)
    {
        for (int i = 0; i < 200; i++) { step?.Invoke(i); host.Step(); }
        var sw = Stopwatch.StartNew();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < n; i++) { step?.Invoke(i); host.Step(); }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        sw.Stop();
        Console.WriteLine(FormattableString.Invariant($"{what}: {sw.Elapsed.TotalMilliseconds * 1000.0 / n:F1} µs and {bytes / (double)n:F1} bytes per frame over {n} frames"));
    }
}
