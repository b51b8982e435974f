using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Storage;
using Sandrift.Engine.UI;
using Sandrift.UI;

namespace Sandrift.Bench;

/// <summary>
/// The widget gallery scene with every widget live: the day clock running (the sky text turning
/// at dusk and dawn), the hold button held (coins every step, so the fading counter stays up),
/// the hold arrow held out, the spring menu open, the hover tween playing, the drag handle
/// dragging and the sliding toggle sliding end to end. Time and bytes per frame of the engine
/// loop, drawing included; meant to allocate nothing.
/// </summary>
public static class GalleryBench
{
    const string Inputs = "Gallery GUI/UI Root/Gallery/Inputs/";

    public static void Run()
    {
        using var world = new ScoreBench.SilentWorld();
        Prefs.OpenInMemory();
        Screen.Width = 1280;
        Screen.Height = 720;
        System.Runtime.CompilerServices.RuntimeHelpers.RunModuleConstructor(typeof(GameManager).Module.ModuleHandle);
        System.Runtime.CompilerServices.RuntimeHelpers.RunModuleConstructor(typeof(Sandrift.Desktop.Demo.WidgetGallery).Module.ModuleHandle);
        using var errors = Log.Capture();
        SceneManager.LoadScene("scenes/widgets");
        var host = new HeadlessHost(1f / 60f);
        host.Run(3);
        if (errors.Entries.Count > 0) Console.WriteLine($"gallery: {errors.Entries.Count} log lines while loading, first: {errors.Entries[0].Message}");

        var hold = GameObject.Find(Inputs + "Hold")!.GetComponent<GUIOnClickHold>()!;
        var arrow = GameObject.Find(Inputs + "Hold arrow")!.GetComponent<HoldArrow>()!;
        var menu = GameObject.Find(Inputs + "Spring Menu")!.GetComponent<GuiSpringMenu>()!;
        var drag = GameObject.Find(Inputs + "Drag")!.GetComponent<SimpleDragHandle>()!;
        var toggle = GameObject.Find(Inputs + "Toggle/Knob")!.GetComponent<GuiSlidingToggle>()!;

        // A finger resting on the screen (the hold arrow and the drag handle follow it).
        UICamera.currentTouch = UICamera.mouse;
        UICamera.mouse.isDown = true;
        hold.OnPress(true);
        arrow.OnPress(true);
        drag.OnPress(true);
        menu.OpenMenu();
        UICamera.hoveredObject = GameObject.Find(Inputs + "Hover");
        // The weather's own first rain or storm pays for its sounds and particles once (the
        // weather benchmark's business); the clock keeps running, so the sky text still turns.
        Sandrift.Rendering.LightingManager.Instance!.autoWeather = false;
        host.Run(120);

        int frame = 0;
        BenchReport.PerOp("gallery", "frame with every widget live (the day clock at 6x: the sky text turns)", 8_000, _ =>
        {
            UICamera.mouse.delta = new System.Numerics.Vector2((frame & 64) == 0 ? 1f : -1f, 0f);
            if (++frame % 45 == 0) toggle.OnBackgroundClicked();
            host.Step();
        });
        UICamera.mouse.isDown = false;
        UICamera.currentTouch = null;
        Prefs.Close();
    }
}
