using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Services;

namespace Sandrift.Bench;

/// <summary>
/// Photo mode in the real main scene, headless: a run is paused and photo mode opened, then whole
/// frames are measured while one finger drags the view (a new position every frame), while the
/// released view glides and springs back, and while two fingers pinch; and, for comparison, a
/// dragging finger with panning off. The camera's own work must allocate nothing.
/// </summary>
public static class PhotoModeBench
{
    const int Frames = 600;

    public static void Run()
    {
        var host = HeadlessMainScene.Open(out var input);
        try
        {
            var states = HeadlessMainScene.StartRun(host, input, "photo");
            if (states == null) return;
            host.Run(240);
            states.ChangeGameState(GameState.Pause);
            host.Run(60);
            states.ChangeGameState(GameState.PhotoMode);
            host.Run(60);
            var photo = PhotoModeCamera.Instance;
            if (photo == null || !photo.enabled || !photo.init)
            {
                Console.WriteLine("photo: photo mode did not take the camera; nothing measured");
                return;
            }

            // One finger swinging left and right across the middle of the screen.
            int start = input.Frame;
            input.TouchDown(start, 1, new Vector2(640f, 360f));
            for (int i = 1; i < Frames + 421; i++)
                input.TouchMove(start + i, 1, new Vector2(640f + 300f * MathF.Sin(i * 0.05f), 360f + 120f * MathF.Sin(i * 0.031f)));
            // The same finger with panning off: what the rest of the frame (the UI toolkit's touch handling) costs.
            photo.panningEnabled = false;
            var held = BenchReport.PerFrame(host, 300, warmup: 60);
            photo.panningEnabled = true;
            var drag = BenchReport.PerFrame(host, Frames, warmup: 60);
            input.TouchUp(input.Frame, 1);
            var glide = BenchReport.PerFrame(host, Frames, warmup: 2);

            // Two fingers opening and closing about the middle.
            start = input.Frame;
            input.TouchDown(start, 1, new Vector2(540f, 360f)).TouchDown(start, 2, new Vector2(740f, 360f));
            for (int i = 1; i < Frames + 61; i++)
            {
                float spread = 100f + 80f * MathF.Sin(i * 0.04f);
                input.TouchMove(start + i, 1, new Vector2(640f - spread, 360f)).TouchMove(start + i, 2, new Vector2(640f + spread, 360f));
            }
            var pinch = BenchReport.PerFrame(host, Frames, warmup: 60);
            input.TouchUp(input.Frame, 1).TouchUp(input.Frame, 2);
            host.Run(2);

            Console.WriteLine($"photo: a finger held with panning off {held.ms:F3} ms, {held.bytes:F1} bytes/frame");
            Console.WriteLine($"photo: dragging {drag.ms:F3} ms, {drag.bytes:F1} bytes/frame; gliding {glide.ms:F3} ms, {glide.bytes:F1} bytes/frame; pinching {pinch.ms:F3} ms, {pinch.bytes:F1} bytes/frame");
        }
        finally
        {
            HeadlessMainScene.Close();
        }
    }
}
