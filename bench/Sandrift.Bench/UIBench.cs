/*
 * Times three UI workloads, each on a scene of its own. Run fixes the screen size, opens the
 * preferences in memory and loads fonts and strings first, because the scenes look up both by
 * language. Each scene method starts from Root, which throws the previous world away, builds its
 * widgets with Widget, and passes a local function to Measure. That function receives a pass
 * number and does one whole operation; the layout scenes use the number's lowest bit to pick
 * between two prepared texts. Measure warms up, times the passes and prints the averages.
 */
using System.Diagnostics;
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Rendering;
using Sandrift.Engine.Storage;
using Sandrift.Engine.UI;

namespace Sandrift.Bench;

/// <summary>
/// UI toolkit costs, time and bytes allocated per operation: re-laying out a 200-row list (every
/// row's label gets new text, then the table lays the rows out again), shaping one screen's labels
/// (30 labels in English, Arabic and Hindi laid out from scratch), and drawing a full menu (a
/// clipped list of 40 rows of sprite, label and button, plus titles) in steady state.
/// </summary>
public static class UIBench
{
    public static void Run()
    {
        Log.ConsoleEnabled = false;
        Prefs.OpenInMemory();
        Screen.Width = 1280;
        Screen.Height = 720;
        UIFontLibrary.Load();
        Localization.Load("localisation/ui-demo.csv");
        RelayoutList();
        ShapeScreen();
        DrawMenu();
        Prefs.Close();
    }

    /// <summary>
    /// Resetting the world here keeps an earlier scene's widgets out of the next one's figures.
    /// Call it before creating anything for a scene, since objects made earlier belong to the
    /// discarded world.
    /// </summary>
    static UIRoot Root()
    {
        Engine.Engine.ResetWorld();
        var go = new GameObject("UI Root");
        go.AddComponent<UICamera>();
        return go.AddComponent<UIRoot>();
    }

    static T Widget<T>(string name, Transform parent, Vector2 at, int w, int h) where T : UIWidget, new() => UITools.AddWidget<T>(parent, name, at, w, h);

    /// <summary>
    /// The text strings are built before timing, so the reported bytes come from layout and not
    /// from string formatting. Row 7, for example, alternates between "ride 1,007 m" and "land 8
    /// backflips"; the second form also carries a colour tag, so plain and marked-up text are both
    /// exercised.
    /// </summary>
    static void RelayoutList()
    {
        var root = Root();
        var panel = new GameObject("List");
        panel.transform.SetParent(root.transform, false);
        panel.AddComponent<UIPanel>();
        var tableObj = new GameObject("Table");
        tableObj.transform.SetParent(panel.transform, false);
        var table = tableObj.AddComponent<UITable>();
        var font = UIFontLibrary.Get("English")!;
        var labels = new UILabel[200];
        var texts = new string[2, 200];
        for (int i = 0; i < 200; i++)
        {
            var l = Widget<UILabel>($"Row {i}", tableObj.transform, Vector2.Zero, 400, 30);
            l.font = font;
            l.fontSize = 24;
            l.overflowMethod = UILabelOverflow.ResizeHeight;
            labels[i] = l;
            texts[0, i] = $"Goal {i}: ride 1,{i:D3} m in one run";
            texts[1, i] = $"Goal {i}: [FFD080FF]land {i % 9 + 1} backflips[-] without a crash";
        }
        void Once(int k)
        {
            // The lowest bit of k picks the text, so consecutive passes never assign the same one.
            // This holds across the warm-up too: its last pass is 19 and uses set 1, and the first
            // timed pass is 0 and uses set 0.
            for (int i = 0; i < 200; i++)
            {
                labels[i].text = texts[k & 1, i];
                labels[i].ProcessText();
            }
            // Repositioning comes after all the labels are processed, because their heights follow
            // their text and the table needs the final sizes.
            table.Reposition();
        }
        Measure("ui: re-lay out a 200-row list", 200, Once);
    }

    static void ShapeScreen()
    {
        var root = Root();
        var panel = new GameObject("Screen");
        panel.transform.SetParent(root.transform, false);
        panel.AddComponent<UIPanel>();
        string[] langs = { "English", "Arabic", "Hindi" };
        var keys = new List<string>();
        Localization.GetKeys(keys);
        var labels = new List<(UILabel label, string a, string b)>();
        // Languages rotate with i % 3, giving ten labels each (label 4 is Arabic). Keys wrap
        // around when there are fewer than 30, but at least one must be loaded, or the modulo
        // divides by zero.
        for (int i = 0; i < 30; i++)
        {
            var lang = langs[i % 3];
            var l = Widget<UILabel>($"L{i}", panel.transform, new Vector2(0f, i * 20f), 500, 40);
            l.font = UIFontLibrary.Get(lang);
            l.fontSize = 28;
            l.overflowMethod = UILabelOverflow.ResizeHeight;
            var text = Localization.Get(keys[i % keys.Count], lang);
            labels.Add((l, text, text + " ")); // two texts, so every pass lays out and shapes afresh
        }
        void Once(int k)
        {
            foreach (var (label, a, b) in labels)
            {
                label.text = (k & 1) == 0 ? a : b;
                label.ProcessText();
            }
        }
        Measure("ui: shape one screen's 30 labels (English, Arabic, Hindi)", 200, Once);
    }

    /// <summary>
    /// Unlike the other two scenes, nothing changes between passes: the widgets are built once and
    /// the same menu is drawn again and again, so layout work stays out of the steady figure.
    /// </summary>
    static void DrawMenu()
    {
        var root = Root();
        var atlas = new UIAtlas("Menu", Resources.Load<SpriteAtlas>("AssetPackages/HD/Atlases/Menu/MenuAtlasHD"));
        var back = new GameObject("Back");
        back.transform.SetParent(root.transform, false);
        back.AddComponent<UIPanel>();
        var title = Widget<UILabel>("Title", back.transform, new Vector2(0f, 300f), 10, 10);
        title.font = UIFontLibrary.Get("English");
        title.fontSize = 40;
        title.text = "Goals";
        string[] langs = { "English", "Arabic", "Hindi" };
        for (int i = 0; i < 3; i++)
        {
            var l = Widget<UILabel>("Lang", back.transform, new Vector2(-400f, 200f - i * 50f), 10, 10);
            l.font = UIFontLibrary.Get(langs[i]);
            l.fontSize = 30;
            l.text = Localization.Get("demo_start", langs[i]);
        }
        var listObj = new GameObject("List");
        listObj.transform.SetParent(root.transform, false);
        var panel = listObj.AddComponent<UIPanel>();
        panel.depth = 1;
        panel.clipping = UIClipping.SoftClip;
        panel.baseClipRegion = new Vector4(0f, 0f, 560f, 600f);
        var view = listObj.AddComponent<UIScrollView>();
        // Rows step down by 64 from y = 270, so row 39 sits at 270 - 39 * 64 = -2226. The list
        // therefore runs far past its 560 by 600 clip region, and the draw has to deal with rows
        // outside it as well as inside.
        for (int i = 0; i < 40; i++)
        {
            var row = Widget<UISprite>($"Row {i}", listObj.transform, new Vector2(0f, 270f - i * 64f), 540, 56);
            row.atlas = atlas;
            row.spriteName = "button";
            row.type = UISpriteType.Sliced;
            row.gameObject.AddComponent<UIBoxCollider>();
            row.gameObject.AddComponent<UIButton>();
            var icon = Widget<UISprite>("Icon", row.transform, new Vector2(-235f, 0f), 40, 40);
            icon.atlas = atlas;
            icon.spriteName = "icon_star";
            icon.depth = 1;
            var l = Widget<UILabel>("Label", row.transform, new Vector2(-200f, 0f), 10, 10);
            l.font = UIFontLibrary.Get("English");
            l.fontSize = 26;
            l.pivot = UIPivot.Left;
            l.depth = 2;
            l.text = $"Dune {i + 1}, [FFD080FF]best[-] run";
        }
        // This frame must come before the Measure call below: the label with the widget and quad
        // counts is formatted before Measure starts, so it shows counts left by earlier drawing
        // and not by the timed passes.
        Engine.Engine.Frame(1f / 60f);
        void Once(int k)
        {
            UIDraw.DrawAll(root);
            // Emptying the pending list after each draw keeps it from carrying over into the next
            // pass, which would make later passes differ from earlier ones.
            ScreenDraw.pending.Clear();
        }
        Measure($"ui: draw a full menu ({UIDraw.LastWidgetCount} widgets, {UIDraw.LastQuadCount} quads)", 2000, Once);
    }

    /// <summary>
    /// Runs 20 passes unmeasured, so JIT compilation and first-use buffers stay out of the result,
    /// then n timed ones with the pass number starting again at 0. Only allocations on the calling
    /// thread are counted. Total milliseconds times 1000 over n gives microseconds: 50 ms over 200
    /// passes prints 250.0. n must be above zero.
    /// </summary>
    static void Measure(string what, int n, Action<int> once)
    {
        for (int i = 0; i < 20; i++) once(i);
        var sw = Stopwatch.StartNew();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < n; i++) once(i);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        sw.Stop();
        Console.WriteLine(FormattableString.Invariant($"{what}: {sw.Elapsed.TotalMilliseconds * 1000.0 / n:F1} µs and {bytes / (double)n:F0} bytes per operation"));
    }
}
