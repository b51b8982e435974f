using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.UI;
using Sandrift.UI;

namespace Sandrift.Bench;

/// <summary>
/// The run HUD in the real main scene, headless. First the HUD's own frame step (clock hands and
/// text, wingsuit meter, goal rings, zen and recording visibility) per call while the rider rides;
/// then whole frames with the run frozen in place (time scale 0, the HUD shown, every number on it
/// steady), with the HUD shown and hidden: a steady HUD frame must allocate nothing. Then the score
/// label laid out with a new figure each time, given as a new string and as a number (which must
/// allocate nothing). Last, riding frames with the HUD shown and hidden, where the HUD's number
/// labels re-lay out their text whenever a figure changes and the ride itself generates terrain.
/// </summary>
public static class HudBench
{
    const int Frames = 600;

    public static void Run()
    {
        var host = HeadlessMainScene.Open(out var input);
        try
        {
            var states = HeadlessMainScene.StartRun(host, input, "hud");
            if (states == null) return;
            host.Run(300);
            var hud = GuiGameplay.Instance;
            if (hud == null || !hud.gameObject.ActiveInHierarchy)
            {
                Console.WriteLine("hud: no run HUD on screen; nothing measured");
                return;
            }
            BenchReport.PerOp("hud", "frame step", 20_000, _ => hud.FrameStep());
            var score = hud.scoreLabel ? hud.scoreLabel!.GetComponent<UILabel>() : null;
            if (score)
            {
                // A score label given a new figure each time: as a new string (the old way), then as a number.
                var culture = LocalisationManager.currentCulture;
                string shown = score!.text;
                BenchReport.PerOp("hud", "score label, new figure as a string", 20_000, i => { score.text = (i * 7919).ToString("n0", culture); score.ProcessText(); });
                BenchReport.PerOp("hud", "score label, new figure as a number", 20_000, i => { score.SetNumber(i * 7919, culture); score.ProcessText(); });
                score.text = shown;
            }

            states.PauseGame(true);
            var steady = Measure(host);
            hud.gameObject.SetActive(false);
            var steadyHidden = Measure(host);
            hud.gameObject.SetActive(true);
            Console.WriteLine($"hud: steady frame with the HUD {steady.ms:F3} ms, {steady.bytes:F1} bytes/frame; hidden {steadyHidden.ms:F3} ms, {steadyHidden.bytes:F1} bytes/frame");
            states.PauseGame(false);

            var riding = Measure(host);
            hud.gameObject.SetActive(false);
            var ridingHidden = Measure(host);
            hud.gameObject.SetActive(true);
            Console.WriteLine($"hud: riding frame with the HUD {riding.ms:F3} ms, {riding.bytes:F1} bytes/frame; hidden {ridingHidden.ms:F3} ms, {ridingHidden.bytes:F1} bytes/frame");
        }
        finally
        {
            HeadlessMainScene.Close();
        }
    }

    static (double ms, double bytes) Measure(HeadlessHost host) => BenchReport.PerFrame(host, Frames, warmup: 60);
}
