/*
 * Measures two costs of batched sprite sheets without stepping the engine loop in the timed part.
 * Run sets up a non-recording backend and one played frame, then calls LateFrame, which moves 200
 * of 2,000 sprites and calls the sheet's late update directly, and MoveToFront, which reorders a
 * full sheet of 5,000 quads. Both get their sheet from Sheet and run an unmeasured warm-up before
 * reading the clock and the allocation counter.
 */
using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;

namespace Sandrift.Bench;

/// <summary>
/// Sprite sheets: one late frame of a sheet of 2,000 sprite instances of which a tenth move (their
/// re-placement, a frame animation step on a handful and the upload), and a draw-order move to the
/// front on a sheet of 5,000 quads. Prints time and bytes allocated per frame and per move.
/// </summary>
public static class SpriteSheetBench
{
    const int Quads = 2000, Frames = 2000, OrderQuads = 5000, Moves = 2000;

    public static void Run()
    {
        Log.ConsoleEnabled = false;
        Engine.Engine.ResetWorld();
        RenderPipeline.Backend = new RecordingBackend { Record = false };
        var host = new HeadlessHost(1f / 60f);
        host.Run(1); // in play: instances bind to their sheet
        LateFrame(host);
        MoveToFront();
        Engine.Engine.ResetWorld();
    }

    /// <summary>
    /// Builds a manager with a single sheet. The manager is inactive while the block size and the
    /// sheets array are assigned, because both must be in place when the components start.
    /// </summary>
    static SpriteController Sheet(int block)
    {
        var manager = new GameObject("SpriteManager");
        manager.SetActive(false);
        var sheetObj = new GameObject("Sheet");
        sheetObj.transform.SetParent(manager.transform, false);
        var sheet = sheetObj.AddComponent<SpriteController>();
        sheet.allocBlockSize = block;
        manager.AddComponent<SpriteManager>().sheets = new SpriteController?[] { sheet };
        manager.SetActive(true);
        return sheet;
    }

    static void LateFrame(HeadlessHost host)
    {
        var sheet = Sheet(128);
        var instances = new SpriteInstance[Quads];
        for (int i = 0; i < Quads; i++)
        {
            var go = new GameObject("Sprite");
            // Lays the sprites out in 20 rows of 100; sprite 250 lands at (50, 2).
            go.transform.Position = new Vector3(i % 100, i / 100, 0f);
            var si = go.AddComponent<SpriteInstance>();
            si.planeSize = Vector2.One;
            si.UvDimensions = new Vector2(0.125f, 0.125f);
            si.Init();
            instances[i] = si;
        }
        var spin = new UVAnimation { frames = new[] { Vector2.Zero, new Vector2(0.125f, 0f), new Vector2(0.25f, 0f), new Vector2(0.375f, 0f) }, loopCycles = -1, framerate = 12f };
        // Animates every hundredth sprite, 0 to 1900, which makes the 20 named in the printed
        // line.
        for (int i = 0; i < 20; i++) instances[i * 100].thisSprite!.PlayAnim(spin);
        // LateUpdate is not public, so it is found by reflection once and bound to an Action; the
        // timed loop then pays only for a delegate call. Renaming the method compiles but makes
        // this line throw.
        var late = (Action)Delegate.CreateDelegate(typeof(Action), sheet, typeof(SpriteController).GetMethod("LateUpdate", BindingFlags.Instance | BindingFlags.NonPublic)!);

        int moving = Quads / 10;
        void Pass(int frame)
        {
            for (int k = 0; k < moving; k++)
            {
                // Picks 200 different sprites, ten apart, and shifts the choice by one each frame:
                // frame 3 moves 3, 13, up to 1993. Each sprite thus moves once in ten frames, and
                // the changes are scattered over the whole buffer.
                var si = instances[(k * 10 + frame) % Quads];
                var p = si.transform.Position;
                p.Y += 0.01f;
                si.transform.Position = p;
                si.UpdateTransform();
            }
            late();
        }
        for (int f = 0; f < 200; f++) Pass(f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int f = 0; f < Frames; f++) Pass(f);
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"sprite-sheet late frame: {watch.Elapsed.TotalMilliseconds * 1000.0 / Frames:F1} µs and {bytes / (double)Frames:F1} bytes a frame ({Quads} quads, {moving} moving, 20 animating, one upload)");
    }

    static void MoveToFront()
    {
        // The block size equals the number of quads added below.
        var sheet = Sheet(OrderQuads);
        var quads = new Sandrift.Rendering.Sprite[OrderQuads];
        var client = new GameObject("Client");
        for (int i = 0; i < OrderQuads; i++) quads[i] = sheet.AddSprite(client, 1f, 1f, Vector2.Zero, Vector2.One, Vector3.Zero, false, 0f);
        // Warm-up on scattered quads: 0, 7, 14, up to 693.
        for (int i = 0; i < 100; i++) sheet.MoveToFront(quads[i * 7 % OrderQuads]);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        // Each time the quad now first in the order: the whole buffer shifts one slot.
        for (int i = 0; i < Moves; i++) sheet.MoveToFront(sheet.spriteDrawOrder[0]);
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"sprite-sheet move to front: {watch.Elapsed.TotalMilliseconds * 1000.0 / Moves:F1} µs and {bytes / (double)Moves:F1} bytes a move ({OrderQuads} quads, the first to the end)");
    }
}
