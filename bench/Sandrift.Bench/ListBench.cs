/*
 * Times three separate pieces of UI: score messages, a pooled list and a scaling carousel. Run
 * calls one method for each, and each resets the world and builds its own objects, so they share
 * nothing and could run in any order. All of them read the thread's allocation counter and a
 * stopwatch around a loop, after some untimed work that creates objects and warms the code. The
 * final reset sits in a finally block, so the world is cleared even when a measurement throws.
 */
using System.Diagnostics;
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.UI;
using Sandrift.Progress;
using Sandrift.UI;

namespace Sandrift.Bench;

/// <summary>
/// Score messages, lists and the carousel: steady frames of a chain and singles on screen (drawn
/// by the UI root), one message cycle (a chain of three and two singles spawned, the chain banked,
/// everything run out), a 200-row refill of a list and a carousel frame. Steady frames, refills and
/// carousel frames are meant to allocate nothing; a message cycle pays for its tweens and texts.
/// </summary>
public static class ListBench
{
    public static void Run()
    {
        Log.ConsoleEnabled = false;
        try
        {
            MeasureMessages();
            MeasureRefill();
            MeasureCarousel();
        }
        finally { Engine.Engine.ResetWorld(); }
    }

    static void MeasureMessages()
    {
        Engine.Engine.ResetWorld();
        new GameObject("UI Root").AddComponent<UIRoot>();
        var score = new GameObject("ScoreManager").AddComponent<ScoreManager>();
        var messages = EngineObject.Instantiate(AssetDatabase.Load<GameObject>("templates/ui/ScoreMessages")!).GetComponent<ScoreMessageManager>()!;
        var host = new HeadlessHost(1f / 60f);
        host.Run(2);

        void Cycle()
        {
            for (int i = 1; i <= 3; i++)
            {
                // The score manager is updated before the message is spawned. Starting from 0
                // points, the three passes leave 100, 300 and 600 points with multipliers 1, 2 and
                // 3. The points are not cleared here; the cycle loop below does that after
                // banking.
                score.currentTrickPoints += 100 * i;
                score.currentChainMultiplier = i;
                messages.SpawnMessage("Backflip", 100 * i, false, false);
            }
            messages.SpawnMessage("Grind", 250, true, false);
            messages.SpawnMessage("Chasm", 500, false, true);
        }

        // Steady frames: everything on screen and moving.
        Cycle();
        // Ten frames pass untimed after the spawn. With the 240 timed ones that makes about 4.2 s,
        // less than the 5.2 s the cycles below allow for messages to run out.
        host.Run(10);
        const int frames = 240;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.Run(frames);
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"score messages: steady frame with 5 messages, {sw.Elapsed.TotalMilliseconds * 1000 / frames:F1} µs/frame, {bytes / (double)frames:F1} bytes allocated/frame");

        // Whole cycles: spawn, bank and collapse, run out.
        const int cycles = 20;
        bytes = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int c = 0; c < cycles; c++)
        {
            // Clears what the previous cycle, or the steady frames before the first one, left
            // behind, so that each cycle spawns into an empty display.
            messages.Reset();
            Cycle();
            messages.HideTotal(true);
            messages.AnimateListCollapse(true);
            // The message count and the trick points are zeroed by hand once the chain is banked,
            // so the next cycle counts its chain from the start.
            messages.activeMessageCount = 0;
            score.currentTrickPoints = 0;
            // These frames, about 312 of them, are inside the timed span, so the figure per cycle
            // covers playing the messages out as well as spawning them.
            host.RunSeconds(5.2f);
        }
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"score messages: a pool spawned and collapsed (5 messages, run out over 5.2 s), {sw.Elapsed.TotalMilliseconds / cycles:F2} ms/cycle, {bytes / (double)cycles:F0} bytes allocated/cycle (tweens and texts)");
    }

    static void MeasureRefill()
    {
        Engine.Engine.ResetWorld();
        var template = new GameObject("Row");
        var row = template.AddComponent<UIRow>();
        var label = new GameObject("Label");
        label.transform.SetParent(template.transform, false);
        row.label = label.AddComponent<UILabel>();
        // The row template is itself an object in the world, so it is switched off to keep it from
        // showing as an extra row.
        template.SetActive(false);
        var container = new GameObject("Container");
        container.AddComponent<UIWidget>().width = 700;
        var parent = new GameObject("Rows");
        parent.transform.SetParent(container.transform, false);
        var list = new UIList { listTrans = parent.transform, rowPrefab = template, table = parent.AddComponent<UITable>(), containerWidget = container.transform };
        // The texts are made in advance; building them inside Fill would charge 200 string
        // concatenations to each refill.
        var texts = new string[200];
        for (int i = 0; i < texts.Length; i++) texts[i] = "Row " + i;
        // One refill in the order the list needs: start over from the first row, insert, switch
        // off rows left from a longer fill, then lay the table out. The flag alternates, true for
        // row 0 and false for row 1.
        void Fill()
        {
            list.Reset();
            for (int i = 0; i < texts.Length; i++) list.InsertRow(texts[i], (i & 1) == 0);
            list.DisableUnused();
            list.RepositionTable();
        }
        Fill(); // the rows are made once
        // A second untimed fill, the first to go over rows that already exist, which is the case
        // being measured.
        Fill();
        const int refills = 20;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int r = 0; r < refills; r++) Fill();
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"lists: a 200-row refill, {sw.Elapsed.TotalMilliseconds / refills:F2} ms/refill, {bytes / (double)refills:F0} bytes allocated/refill");
    }

    static void MeasureCarousel()
    {
        Engine.Engine.ResetWorld();
        var viewObj = new GameObject("View");
        var panel = viewObj.AddComponent<UIPanel>();
        panel.clipping = UIClipping.SoftClip;
        panel.baseClipRegion = new Vector4(0f, 0f, 1280f, 400f);
        var view = viewObj.AddComponent<UIScrollView>();
        var carousel = viewObj.AddComponent<ScaleByScroll>();
        carousel.scrollView = view;
        for (int i = 0; i < 6; i++)
        {
            var card = new GameObject("Card " + i);
            card.transform.SetParent(viewObj.transform, false);
            // Puts the six cards 240 apart and centred on zero, from -600 to 600.
            card.transform.LocalPosition = new Vector3(-600f + 240f * i, 0f, 0f);
            card.AddComponent<CharacterSelectModule>();
        }
        new HeadlessHost(1f / 60f).Run(2);
        const int frames = 100_000;
        // Warm-up steps with the view at rest; Step is called directly, so no engine frame is
        // included in the figure.
        for (int i = 0; i < 1000; i++) carousel.Step();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            // Slides the view from -100 to 99 and then jumps back, so the cards are at a new
            // offset for each step and the scaling has something to work out.
            viewObj.transform.LocalPosition = new Vector3((i % 200) - 100f, 0f, 0f);
            carousel.Step();
        }
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"carousel: a ScaleByScroll frame of 6 cards, {sw.Elapsed.TotalMilliseconds * 1e6 / frames:F0} ns/frame, {bytes / (double)frames:F1} bytes allocated/frame");
    }
}
