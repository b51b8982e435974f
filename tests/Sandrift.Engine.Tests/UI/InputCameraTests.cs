/*
 * Checks how UICamera turns pointer, wheel, touch and key input into a hit object and a sequence
 * of notifications. Each test builds panels and widgets, installs a ScriptedInput whose frame
 * numbers start at its Install, and steps the host past the last scripted frame. Results are read
 * from the fixture's heard log of "object.Notification" strings, from recorder behaviours when
 * arguments matter, or from how far a scroll view moved. Run wraps the install, clear, step and
 * filter sequence, and List builds the clipped scroll view that the wheel tests share.
 */
using System.Numerics;
using Sandrift.Engine.Input;
using Sandrift.Engine.UI;

namespace Sandrift.Engine.Tests.UI;

public class InputCameraTests : UIFixture
{
    // ---- hit-testing ----

    public static TheoryData<string, int, int, int, int, string> HitCases => new()
    {
        // case, panel A depth, panel B depth, widget a depth, widget b depth, expected
        { "higher panel wins over a deeper widget", 0, 1, 50, 0, "b" },
        { "lower panel loses", 2, 1, 0, 50, "a" },
        { "panels of one depth: the later panel wins whatever the widgets", 0, 0, 3, 1, "b" },
        // Depth −1 for B puts both widgets in panel A.
        { "one panel: widget depth decides", 0, -1, 3, 1, "a" },
        { "one panel, depths tied: the later widget (drawn on top) wins", 0, -1, 0, 0, "b" },
    };

    [Theory]
    [MemberData(nameof(HitCases))]
    public void Topmost_hit_box_is_chosen_by_panel_depth_then_widget_depth(string what, int pa, int pb, int wa, int wb, string expected)
    {
        var a = Panel("A", pa);
        var b = pb < 0 ? a : Panel("B", pb);
        // The widgets are centred 20 units apart and the probe at x = 10 lies in both boxes, so
        // only the depths and the creation order decide.
        Widget<UIWidget>("a", a.transform, Vector2.Zero, depth: wa);
        Widget<UIWidget>("b", b.transform, new Vector2(20f, 0f), depth: wb);
        // Compared inside Assert.True so that a failure names the case.
        Assert.True(UICamera.Raycast(Px(10f, 0f))?.name == expected, what);
    }

    [Theory]
    [InlineData(true, "button")]   // a button under the yielding box takes the tap
    [InlineData(false, "cover")]   // anything else under it does not
    public void A_box_that_yields_to_buttons_gives_way_only_to_a_button_under_it(bool underIsButton, string expected)
    {
        var hud = Panel("Hud", 0);
        var under = Widget<UISprite>(underIsButton ? "button" : "plate", hud.transform, Vector2.Zero);
        if (underIsButton) under.gameObject.AddComponent<UIButton>();
        var hints = Panel("Hints", 1);
        var cover = Widget<UISprite>("cover", hints.transform, Vector2.Zero, 2000, 2000);
        // The cover is on the higher panel and spans the whole test area, so without this flag it
        // would win every hit. The flag makes the raycast look below it, and a widget without a
        // UIButton does not count.
        cover.GetComponent<UIBoxCollider>()!.yieldsToButtons = true;
        Assert.Equal(expected, UICamera.Raycast(Px(0f, 0f))?.name);
        // Off the button, and without the flag, the cover takes every tap.
        Assert.Equal("cover", UICamera.Raycast(Px(400f, 0f))?.name);
        cover.GetComponent<UIBoxCollider>()!.yieldsToButtons = false;
        Assert.Equal("cover", UICamera.Raycast(Px(0f, 0f))?.name);
    }

    [Fact]
    public void A_widget_clipped_out_of_its_panel_is_neither_hit_nor_drawn()
    {
        var back = Panel("Back", 0);
        Widget<UISprite>("under", back.transform, new Vector2(0f, 200f), 100, 100);
        var list = Panel("List", 1);
        list.clipping = UIClipping.HardClip;
        list.baseClipRegion = new Vector4(0f, 0f, 200f, 200f);
        Widget<UIWidget>("row", list.transform, new Vector2(0f, 200f), 100, 100);
        Widget<UIWidget>("inside", list.transform, Vector2.Zero, 100, 100);

        // The row lies above the clip region: the point over it reaches the widget behind.
        Assert.Equal("under", UICamera.Raycast(Px(0f, 200f))?.name);
        Assert.Equal("inside", UICamera.Raycast(Px(0f, 0f))?.name);
        Assert.True(UICamera.IsOverUI(Px(0f, 0f)));
        // No widget lies at this point. Panels alone do not make a point count as UI.
        Assert.False(UICamera.IsOverUI(Px(500f, -300f)));
        // The input system and the camera must give the same answer for the mouse position.
        Assert.True(InputSystem.IsPointerOverUI(-1) == UICamera.IsOverUI(InputSystem.mousePosition));
    }

    // ---- notification order ----

    List<string> Run(ScriptedInput input, int frames)
    {
        input.Install();
        // Cleared after the install and before the first frame, so that a test calling this twice
        // sees only the second script's notifications.
        heard.Clear();
        host.Run(frames);
        // Drops hover, mouse and select messages by substring, so the tests can list press and
        // drag messages exactly. The result is a new list; heard itself keeps the unfiltered log.
        return heard.Where(h => !h.Contains("Hover") && !h.Contains("Mouse") && !h.Contains("Select")).ToList();
    }

    /// <summary>
    /// The log has no arguments, so OnPress appears twice per press: once for down and once for up.
    /// When a drag has begun, its closing messages (OnDragOut, OnDrop, OnDragEnd) come before the
    /// OnPress for up. Whether OnClick follows depends on the distance moved, not on whether a drag
    /// took place.
    /// </summary>
    public static TheoryData<string, float, string[]> DragCases => new()
    {
        { "still", 0f, new[] { "a.OnPress", "a.OnPress", "a.OnRelease", "a.OnClick" } },
        // 3 px is under the mouse's 4 px drag threshold: a plain click.
        { "below the drag threshold", 3f, new[] { "a.OnPress", "a.OnPress", "a.OnRelease", "a.OnClick" } },
        // 8 px drags, yet stays inside the 10 px click threshold.
        { "dragging a little still clicks", 8f, new[] { "a.OnPress", "a.OnDragStart", "a.OnDrag", "a.OnDragOut", "a.OnDrop", "a.OnDragEnd", "a.OnPress", "a.OnRelease", "a.OnClick" } },
        { "above both thresholds", 30f, new[] { "a.OnPress", "a.OnDragStart", "a.OnDrag", "a.OnDragOut", "a.OnDrop", "a.OnDragEnd", "a.OnPress", "a.OnRelease" } },
    };

    [Theory]
    [MemberData(nameof(DragCases))]
    public void Press_drag_and_release_send_their_notifications_in_order(string what, float dx, string[] expected)
    {
        var p = Panel("P", 0);
        Widget<UIWidget>("a", p.transform, Vector2.Zero, 200, 200);
        var start = Px(0f, 0f);
        var input = new ScriptedInput().MouseMove(0, start).MouseDown(1);
        // The still case scripts no move at all, so it also covers a press and release with no
        // pointer motion between them.
        if (dx != 0f) input.MouseMove(2, start + new Vector2(dx, 0f));
        input.MouseUp(3);
        Assert.True(expected.SequenceEqual(Run(input, 5)), what + ": " + string.Join(" ", heard));
    }

    [Fact]
    public void Two_quick_clicks_make_a_double_click_and_slow_ones_do_not()
    {
        var p = Panel("P", 0);
        Widget<UIWidget>("a", p.transform, Vector2.Zero);
        var at = Px(0f, 0f);
        // The releases are two frames apart. The second click is followed by the double click,
        // which is therefore the last entry, and the first click must not produce one.
        var quick = Run(new ScriptedInput().MouseMove(0, at).MouseDown(1).MouseUp(2).MouseDown(3).MouseUp(4), 6);
        Assert.Equal(1, quick.Count(h => h == "a.OnDoubleClick"));
        Assert.Equal("a.OnDoubleClick", quick[^1]);

        // 30 frames (half a second) apart: two single clicks.
        var slow = Run(new ScriptedInput().MouseMove(0, at).MouseDown(1).MouseUp(2).MouseDown(32).MouseUp(33), 35);
        Assert.DoesNotContain("a.OnDoubleClick", slow);
        Assert.Equal(2, slow.Count(h => h == "a.OnClick"));
    }

    [Fact]
    public void Dragging_across_widgets_sends_drag_over_and_out_and_no_click_elsewhere()
    {
        var p = Panel("P", 0);
        Widget<UIWidget>("a", p.transform, new Vector2(-100f, 0f));
        Widget<UIWidget>("b", p.transform, new Vector2(100f, 0f));
        // Goes from a to b, back to a and to b again, and releases there. A drag that returns to
        // its origin has to enter and leave it like any other widget.
        var input = new ScriptedInput().MouseMove(0, Px(-100f, 0f)).MouseDown(1)
            .MouseMove(2, Px(100f, 0f)).MouseMove(3, Px(-100f, 0f)).MouseMove(4, Px(100f, 0f)).MouseUp(5);
        var seen = Run(input, 7);
        // "DragO" matches OnDragOver and OnDragOut but not OnDragStart, OnDrag or OnDragEnd.
        var drag = seen.Where(h => h.Contains("DragO") || h.Contains("Drop") || h.Contains("Click")).ToList();
        // Each crossing tells the widget being left before the one being entered. The release over
        // b sends OnDragOut and then OnDrop, and no OnClick, since the press began on a.
        Assert.Equal(new[] { "a.OnDragOut", "b.OnDragOver", "b.OnDragOut", "a.OnDragOver", "a.OnDragOut", "b.OnDragOver", "b.OnDragOut", "b.OnDrop" }, drag);
    }

    [Fact]
    public void Hover_follows_the_mouse_and_setting_it_tells_both_objects()
    {
        var p = Panel("P", 0);
        Widget<UIWidget>("a", p.transform, new Vector2(-100f, 0f));
        Widget<UIWidget>("b", p.transform, new Vector2(100f, 0f));
        new ScriptedInput().MouseMove(0, Px(-100f, 0f)).MouseMove(1, Px(100f, 0f)).Install();
        heard.Clear();
        host.Run(2);
        // The log shows both ends of a hover as OnHover: entering gives OnHover then OnMouseOver,
        // leaving gives OnMouseOut then OnHover. The old object hears all of its messages before
        // the new one.
        Assert.Equal(new[] { "a.OnHover", "a.OnMouseOver", "a.OnMouseOut", "a.OnHover", "b.OnHover", "b.OnMouseOver" }, heard);
        Assert.Equal("b", UICamera.hoveredObject?.name);
        heard.Clear();
        // Assigning the property notifies at once, with no frame run, and sends OnHover without
        // the OnMouseOut that a real move brings.
        UICamera.hoveredObject = null;
        Assert.Equal(new[] { "b.OnHover" }, heard);
    }

    [Fact]
    public void The_wheel_scrolls_what_is_under_a_resting_mouse()
    {
        var p = Panel("P", 0);
        Widget<UIWidget>("a", p.transform, new Vector2(-100f, 0f));
        // The mouse has been still since frame 0 when the wheel turns on frames 3 and 4, so
        // scrolling must not depend on pointer movement.
        new ScriptedInput().MouseMove(0, Px(-100f, 0f)).Wheel(3, -1f).Wheel(4, -1f).Install();
        heard.Clear();
        host.Run(6);
        Assert.Equal(2, heard.Count(h => h == "a.OnScroll"));
    }

    [Theory]
    [InlineData("over a card", -50f, false, 2)]
    [InlineData("in the gap between the columns", 0f, false, 2)]
    [InlineData("under a dialog drawn over the list", 0f, true, 0)]
    public void The_wheel_scrolls_the_list_under_the_pointer_by_its_step_a_notch(string where, float x, bool dialog, int notches)
    {
        var list = Panel("List", 0);
        list.clipping = UIClipping.HardClip;
        list.baseClipRegion = new Vector4(0f, 0f, 300f, 200f);
        var view = list.gameObject.AddComponent<UIScrollView>();
        view.movement = UIScrollMovement.Vertical;
        view.dragEffect = UIDragEffect.Momentum;
        view.wheelStep = 60f;
        // Two columns of cards 90 wide at x = -50 and 50 leave a gap from -5 to 5, where the
        // second case points. Ten rows 50 apart overflow the 200-unit view by about 295, so two
        // notches of 60 cannot run into the end.
        for (int i = 0; i < 10; i++)
            for (int c = 0; c < 2; c++)
                Widget<UIWidget>($"card{i}{c}", list.transform, new Vector2(c == 0 ? -50f : 50f, 77.5f - i * 50f), 90, 45)
                    .gameObject.AddComponent<UIDragScrollView>();
        // The dialog's panel is drawn above the list and has no scroll view, so it must swallow
        // the wheel and leave the list where it is.
        if (dialog) Widget<UIWidget>("dialog", Panel("Dialog", 5).transform, Vector2.Zero, 300, 300);
        float start = list.transform.Position.Y;
        new ScriptedInput().MouseMove(0, Px(x, 27.5f)).Wheel(3, -1f).Wheel(4, -1f).Install();
        // Long enough for the movement to settle, since the list glides to its place after the
        // notch.
        host.Run(120);
        Assert.True(MathF.Abs(list.transform.Position.Y - start - notches * 60f) < 0.5f,
            $"{where}: moved {list.transform.Position.Y - start}, not {notches * 60f}");
    }

    /// <summary>
    /// Builds a clipped scroll view with its items under a child named "Rows", which callers look
    /// up by that name. A cell above 0 adds a UIGrid of that pitch; a cell of 0 leaves the items 40
    /// apart with no grid to take a step from. A step of 0 lets the view choose its own wheel step.
    /// </summary>
    UIScrollView List(UIScrollMovement movement, Vector2 view, float cell, int items, float step = 0f)
    {
        var list = Panel("List", 0);
        list.clipping = UIClipping.HardClip;
        list.baseClipRegion = new Vector4(0f, 0f, view.X, view.Y);
        var v = list.gameObject.AddComponent<UIScrollView>();
        v.movement = movement;
        v.dragEffect = UIDragEffect.Momentum;
        v.wheelStep = step;
        var content = new GameObject("Rows");
        content.transform.SetParent(list.transform, false);
        // The pitch also sets the origin of a column: for a view of 620 and a cell of 40 the first
        // item is centred at 310 - 20 = 290, flush with the top.
        float size = cell > 0f ? cell : 40f;
        // The first item at the view's top (a column) or its centre (a row), as a grid lays them from its own origin.
        if (movement == UIScrollMovement.Vertical) content.transform.LocalPosition = new Vector3(0f, view.Y / 2f - size / 2f, 0f);
        if (cell > 0f)
        {
            var grid = content.AddComponent<UIGrid>();
            grid.arrangement = movement == UIScrollMovement.Vertical ? UIGrid.Arrangement.Vertical : UIGrid.Arrangement.Horizontal;
            grid.cellWidth = grid.cellHeight = cell;
        }
        for (int i = 0; i < items; i++)
        {
            // The same places the grid would give, so that its layout moves nothing: item 2 of a
            // column with a pitch of 40 lies at y = -80.
            var at = movement == UIScrollMovement.Vertical ? new Vector2(0f, -i * size) : new Vector2(i * size, 0f);
            Widget<UIWidget>($"item{i}", content.transform, at, (int)size - 4, (int)size - 4, hit: false);
        }
        return v;
    }

    /// <summary>
    /// The expected steps fit whole cells that cover at least an eighth of the view. 620 / 8 = 77.5
    /// takes two rows of 40, and 470 / 8 = 58.75 takes one card of 240. With no grid the eighth
    /// itself is used, 400 / 8 = 50, and a step set on the view overrides all of this.
    /// </summary>
    public static TheoryData<string, float, float, float, float> WheelStepCases => new()
    {
        // what, cell, view length, designer's step, expected step
        { "short rows move two at a time", 40f, 620f, 0f, 80f },
        { "tall cards move one card", 240f, 470f, 0f, 240f },
        { "without a grid, an eighth of the view", 0f, 400f, 0f, 50f },
        { "the designer's step holds", 40f, 620f, 120f, 120f },
    };

    [Theory]
    [MemberData(nameof(WheelStepCases))]
    public void A_wheel_notch_moves_a_list_by_a_step_taken_from_its_content(string what, float cell, float view, float step, float expected)
    {
        // Forty items overflow the view in each case, so the end of the list does not cut the
        // notch short.
        var v = List(UIScrollMovement.Vertical, new Vector2(300f, view), cell, 40, step);
        float start = v.transform.Position.Y;
        new ScriptedInput().MouseMove(0, Px(0f, 0f)).Wheel(3, -1f).Install();
        host.Run(120);
        Assert.True(MathF.Abs(v.transform.Position.Y - start - expected) < 0.5f, $"{what}: moved {v.transform.Position.Y - start}, not {expected}");
    }

    [Fact]
    public void A_wheel_notch_centres_the_next_item_of_a_centred_row_and_stops_at_its_ends()
    {
        var v = List(UIScrollMovement.Horizontal, new Vector2(300f, 200f), 280f, 3);
        var centre = v.transform.Find("Rows")!.gameObject.AddComponent<UICenterOnChild>();
        // Gives the centring component frames to settle on the first item before the wheel script
        // starts.
        host.Run(2);
        Assert.Equal("item0", centre.centeredObject?.name);
        var wheel = new ScriptedInput().MouseMove(0, Px(100f, 0f));
        int f = 3;
        // Notches fall on frames 3, 63, 123 and 183, one in each 60-frame run below, which leaves
        // the row 57 frames to settle before its centred item is read.
        foreach (var d in new[] { -1f, -1f, -1f, 1f }) { wheel.Wheel(f, d); f += 60; }
        wheel.Install();
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            host.Run(60);
            seen.Add(centre.centeredObject!.name);
        }
        // The third notch finds no item beyond item2 and stays there; the fourth, in the other
        // direction, goes back to item1.
        Assert.True(seen.SequenceEqual(new[] { "item1", "item2", "item2", "item1" }), string.Join(", ", seen) + $" at {v.transform.LocalPosition.X}");
        // With cells of 280, centring item1 puts the panel one cell to the left.
        Assert.Equal(-280f, v.transform.LocalPosition.X, 0);
    }

    [Fact]
    public void Over_a_pages_drag_area_the_pages_own_rows_take_the_wheel_and_other_pages_turn()
    {
        var pager = List(UIScrollMovement.Horizontal, new Vector2(400f, 400f), 400f, 2);
        var pages = pager.transform.Find("Rows")!;
        var centre = pages.gameObject.AddComponent<UICenterOnChild>();
        foreach (var name in new[] { "item0", "item1" })
        {
            var area = Widget<UIWidget>("area", pages.Find(name)!, Vector2.Zero, 380, 380);
            // The drag area points explicitly at the pager. Without a special rule the wheel over
            // the second page would therefore turn pages instead of scrolling the rows inside it.
            area.gameObject.AddComponent<UIDragScrollView>().scrollView = pager;
        }
        // The second page holds a list of short rows in a clipped panel of its own.
        var rows = UITools.AddPanel(pages.Find("item1")!, "Rows panel", 1);
        rows.clipping = UIClipping.HardClip;
        rows.baseClipRegion = new Vector4(0f, 0f, 300f, 300f);
        var list = rows.gameObject.AddComponent<UIScrollView>();
        list.dragEffect = UIDragEffect.Momentum;
        var grid = new GameObject("Grid").AddComponent<UIGrid>();
        grid.transform.SetParent(rows.transform, false);
        // Half the view less half a row, 150 - 20 = 130, puts the first row at the top of the clip
        // region.
        grid.transform.LocalPosition = new Vector3(0f, 130f, 0f);
        grid.arrangement = UIGrid.Arrangement.Vertical;
        grid.cellWidth = grid.cellHeight = 40f;
        // All rows start at the same place and the grid spreads them out. They are made with hit:
        // false, which leaves the page's drag area as what the pointer meets.
        for (int i = 0; i < 20; i++) Widget<UIWidget>($"row{i}", grid.transform, Vector2.Zero, 280, 36, hit: false);
        host.Run(2);
        new ScriptedInput().MouseMove(0, Px(0f, 0f)).Wheel(3, -1f).Wheel(63, -1f).Install();
        host.Run(60);
        Assert.Equal("item1", centre.centeredObject!.name); // the first page has no rows: the pages turn
        // Taken after the page turn and in local space, so the pager's own movement does not count
        // as scrolling of the rows.
        float start = rows.transform.LocalPosition.Y;
        host.Run(60);
        Assert.Equal("item1", centre.centeredObject!.name);
        Assert.Equal(40f, rows.transform.LocalPosition.Y - start, 1); // one row: an eighth of the view is less
    }

    [Fact]
    public void Keyboard_arrows_navigate_the_hovered_object_and_return_presses_it_like_a_touch()
    {
        var p = Panel("P", 0);
        var a = Widget<UIWidget>("a", p.transform, Vector2.Zero);
        // Records the arguments too, which tells hover on from off and press down from up.
        var rec = a.gameObject.AddComponent<Recorder>();
        UICamera.controllerNavigationObject = a.gameObject;
        // Parks the mouse far outside the UI, so that the hover can come only from the keyboard.
        new ScriptedInput().MouseMove(0, new Vector2(5000f, 5000f))
            .KeyDown(1, Key.DownArrow).KeyUp(2, Key.DownArrow).KeyDown(3, Key.DownArrow).KeyUp(4, Key.DownArrow)
            .KeyDown(5, Key.Return).KeyUp(6, Key.Return).Install();
        host.Run(8);
        Assert.Equal(UIControlScheme.Controller, UICamera.currentScheme);
        // The first arrow press only hovers the navigation object; the second one reaches it as
        // OnNavigate. Return going down and up then gives the same press, release and click as a
        // finger.
        Assert.Equal(new[] { "OnHover(True)", "OnNavigate(274)", "OnPress(True)", "OnPress(False)", "OnRelease", "OnClick" }, rec.calls);
    }

    [Fact]
    public void Without_multi_touch_a_second_finger_presses_nothing_and_clearing_drops_a_press()
    {
        cam.allowMultiTouch = false;
        var p = Panel("P", 0);
        Widget<UIWidget>("a", p.transform, new Vector2(-100f, 0f));
        Widget<UIWidget>("b", p.transform, new Vector2(100f, 0f));
        // Finger 2 lands on b while finger 1 still holds a. It must be ignored both when it goes
        // down and when it lifts, and finger 1 must still complete its click.
        var seen = Run(new ScriptedInput().TouchDown(1, 1, Px(-100f, 0f)).TouchDown(2, 2, Px(100f, 0f)).TouchUp(3, 2).TouchUp(4, 1), 6);
        Assert.DoesNotContain(seen, h => h.StartsWith("b."));
        Assert.Contains("a.OnClick", seen);

        cam.allowMultiTouch = true;
        seen = Run(new ScriptedInput().TouchDown(1, 3, Px(-100f, 0f)), 3);
        // Finger 3 is still down on a at this point. Its press is forgotten here, so the release
        // scripted next has nothing to finish and sends no click.
        UICamera.ClearActiveTouches();
        heard.Clear();
        new ScriptedInput().TouchUp(0, 3).Install();
        host.Run(2);
        Assert.DoesNotContain("a.OnClick", heard);
    }

    public sealed class DragRecorder : ScriptBehaviour
    {
        /// <summary>
        /// A fixed array, because a growing list would allocate during the measured frames. Calls
        /// beyond its 64 slots are dropped.
        /// </summary>
        public readonly Vector2[] deltas = new Vector2[64];
        public int count;
        public void OnDrag(Vector2 delta) { if (count < deltas.Length) deltas[count++] = delta; }
    }

    [Fact]
    public void A_held_drag_hands_each_frame_its_own_delta_and_allocates_nothing()
    {
        var p = Panel("P", 0);
        var a = Widget<UIWidget>("a", p.transform, Vector2.Zero, 400, 400);
        var rec = a.gameObject.AddComponent<DragRecorder>();
        var start = Px(0f, 0f);
        var input = new ScriptedInput().TouchDown(1, 1, start);
        // From frame 3 on, x advances by 1 per frame while y cycles through 0, 2 and 4, so
        // neighbouring frames have different deltas and a stale one would show. The finger stays
        // inside the 400-unit widget throughout.
        for (int f = 2; f < 40; f++) input.TouchMove(f, 1, start + new Vector2(50f + f, (f % 3) * 2f));
        input.Install();
        // Detaches the notification listener, whose work would otherwise be counted in the
        // measurement.
        UICamera.onNotify = null;
        host.Run(10); // the drag has started and every path has run once
        int before = rec.count;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        host.Run(20);
        // The difference is taken before any assertion runs, since assertions may allocate
        // themselves.
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(0L, bytes);
        Assert.Equal(before + 20, rec.count);
        // Each receiver call kept its own value: the reused box was not read after the frame moved on.
        for (int i = before; i < rec.count; i++)
        {
            int frame = i + 2; // the first drag arrives on the first move, frame 2
            // For frame 10 the delta is (1, 2 - 0) and for frame 12 it is (1, 0 - 4): each is the
            // step from the previous frame, not the distance from the start.
            Assert.Equal(new Vector2(1f, (frame % 3) * 2f - ((frame - 1) % 3) * 2f), rec.deltas[i]);
        }
    }

    /// <summary>
    /// Writes each call with its argument as one string, so that a test can compare order and
    /// values in a single list.
    /// </summary>
    public sealed class Recorder : ScriptBehaviour
    {
        public readonly List<string> calls = new();
        public void OnHover(bool on) => calls.Add($"OnHover({on})");
        public void OnPress(bool down) => calls.Add($"OnPress({down})");
        public void OnRelease() => calls.Add("OnRelease");
        public void OnClick() => calls.Add("OnClick");
        public void OnNavigate(int key) => calls.Add($"OnNavigate({key})");
    }
}
