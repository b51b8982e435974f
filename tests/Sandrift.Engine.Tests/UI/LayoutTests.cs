/*
 * Checks how the UI toolkit places things: edge anchors, grids and tables, and scroll views with
 * their bars, springs and centring. The tests build a small tree with the Panel and Widget helpers
 * inherited from UIFixture, then advance frames through host or call the component directly, and
 * compare the outcome with numbers worked out by hand. Rectangles read as (left, bottom, right,
 * top) with y pointing up. The scroll tests share List, which stacks 50-unit rows behind a
 * 200-unit window; scrolling moves the panel itself while its clip region stays where it was.
 */
using System.Numerics;
using Sandrift.Engine.UI;

namespace Sandrift.Engine.Tests.UI;

public class LayoutTests : UIFixture
{
    /// <summary>
    /// Both screens are 16:9, so a UI 720 units high is 1280 units wide on either and one set of
    /// expected unit values serves both.
    /// </summary>
    public static TheoryData<int, int> Screens => new() { { 1280, 720 }, { 1920, 1080 } };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Anchors_hold_the_same_ui_layout_and_scale_with_the_screen_in_pixels(int w, int h)
    {
        Screen.Width = w;
        Screen.Height = h;
        var p = Panel("P", 0);
        // A bar along the top edge, inset 10 units, full width minus 20.
        var bar = Widget<UIWidget>("bar", p.transform, Vector2.Zero, 50, 40, hit: false);
        // The bottom edge has no anchor, so the height of 40 is kept and hangs from the anchored
        // top edge.
        bar.pivot = UIPivot.Top;
        // An anchor takes a fraction of the target's extent (0 left or bottom, 1 right or top) and
        // an offset in units. The root spans −640 to 640, so the left edge lands at −640 + 10 =
        // −630.
        bar.leftAnchor.Set(root.transform, 0f, 10);
        bar.rightAnchor.Set(root.transform, 1f, -10);
        bar.topAnchor.Set(root.transform, 1f, -10);
        // A button at the bottom-right corner of the bar, one edge anchored each way.
        var button = Widget<UIWidget>("button", p.transform, Vector2.Zero, 30, 20, hit: false);
        button.pivot = UIPivot.BottomRight;
        // These anchors follow another anchored widget, so the result is right only if the bar's
        // own rectangle has been resolved: right edge 630 and bottom 310, from which the button's
        // 30 by 20 extends left and up.
        button.rightAnchor.Set(bar.transform, 1f, 0);
        button.bottomAnchor.Set(bar.transform, 0f, 0);
        host.Run(2);

        Assert.True(bar.isAnchored);
        Assert.Equal((1260, 40), (bar.width, bar.height));
        Assert.Equal(new Vector4(-630f, 310f, 630f, 350f), bar.WorldRect);
        Assert.Equal(new Vector4(600f, 310f, 630f, 330f), button.WorldRect);
        // Units become pixels by the height ratio, measured from the screen's centre. At 1920×1080
        // k is 1.5, so (630, 310) maps to (960 + 945, 540 + 465) = (1905, 1005).
        float k = h / 720f;
        var px = root.UIToScreen(new Vector3(630f, 310f, 0f));
        Assert.Equal(new Vector2(w / 2f + 630f * k, h / 2f + 310f * k), px);
    }

    [Fact]
    public void Anchors_apply_on_enable_start_or_every_update_and_on_request()
    {
        var p = Panel("P", 0);
        var target = Widget<UIWidget>("target", p.transform, Vector2.Zero, 100, 100, hit: false);
        var follower = Widget<UIWidget>("f", p.transform, new Vector2(500f, 0f), 10, 10, hit: false);
        follower.updateAnchors = UIAnchorUpdate.OnStart;
        // The target's right edge is at 50, so the follower's left edge goes to 55. Its width
        // stays 10, which puts its centre at 60 rather than at the 500 it was created with.
        follower.leftAnchor.Set(target.transform, 1f, 5);
        host.Run(1);
        Assert.Equal(55f + 5f, follower.transform.Position.X);
        // Moving the target after the start tells OnStart apart from a mode that follows each
        // update: another frame must leave the follower at 60.
        target.transform.Position = new Vector3(100f, 0f, 0f);
        host.Run(1);
        Assert.Equal(60f, follower.transform.Position.X);
        // The request is sent by method name, so renaming UpdateAnchors breaks it without a
        // compile error. The target's right edge is now 150, which gives 150 + 5 + 5 = 160.
        follower.SendMessage("UpdateAnchors");
        Assert.Equal(160f, follower.transform.Position.X);
    }

    [Fact]
    public void Grid_lays_children_in_cells_now_or_at_the_next_update()
    {
        var p = Panel("P", 0);
        var go = new GameObject("Grid");
        go.transform.SetParent(p.transform, false);
        var grid = go.AddComponent<UIGrid>();
        grid.cellWidth = 50f;
        grid.cellHeight = 20f;
        grid.maxPerLine = 2;
        // The children start far away at (999, 999), so a child the grid failed to move could not
        // pass by accident.
        for (int i = 0; i < 5; i++) Widget<UIWidget>($"c{i}", go.transform, new Vector2(999f, 999f), 10, 10, hit: false);
        // An inactive child takes no cell: children 0, 2, 3 and 4 fill cells 0 to 3, two to a
        // line, with lines going down by 20.
        go.transform.GetChild(1).gameObject.SetActive(false);
        grid.Reposition();
        var at = Enumerable.Range(0, 5).Select(i => go.transform.GetChild(i).LocalPosition).ToArray();
        Assert.Equal(new Vector3(0f, 0f, 0f), at[0]);
        Assert.Equal(new Vector3(50f, 0f, 0f), at[2]);
        Assert.Equal(new Vector3(0f, -20f, 0f), at[3]);
        Assert.Equal(new Vector3(50f, -20f, 0f), at[4]);

        go.transform.GetChild(1).gameObject.SetActive(true);
        // Setting the flag only queues the work. Child 2 still has its old cell at (50, 0) until a
        // frame runs; then child 1 takes that cell again and child 2 moves to the second line.
        grid.repositionNow = true;
        Assert.Equal(new Vector3(50f, 0f, 0f), go.transform.GetChild(2).LocalPosition);
        host.Run(1);
        Assert.Equal(new Vector3(0f, -20f, 0f), go.transform.GetChild(2).LocalPosition);
    }

    [Fact]
    public void Table_sizes_rows_and_columns_by_their_items()
    {
        var p = Panel("P", 0);
        var go = new GameObject("Table");
        go.transform.SetParent(p.transform, false);
        var table = go.AddComponent<UITable>();
        table.columns = 2;
        // With two columns, column 0 holds widths 40 and 60, and row 0 holds heights 10 and 30;
        // the larger of each sets the cell size.
        var sizes = new[] { (40, 10), (20, 30), (60, 20), (10, 10) };
        foreach (var (w, h) in sizes)
        {
            var wd = Widget<UIWidget>("i", go.transform, Vector2.Zero, w, h, hit: false);
            // The expected rectangles start at each cell's top-left corner although the pivot is
            // central, so the table must place items by their bounds and not by their transform
            // position.
            wd.pivot = UIPivot.Center;
        }
        table.Reposition();
        var rects = Enumerable.Range(0, 4).Select(i => go.transform.GetChild(i).gameObject.GetComponent<UIWidget>()!.WorldRect).ToArray();
        // Column 0 is 60 wide, row 0 is 30 tall: item 1 starts at x 60, item 2 at y −30.
        Assert.Equal(new Vector4(0f, -10f, 40f, 0f), rects[0]);
        Assert.Equal(new Vector4(60f, -30f, 80f, 0f), rects[1]);
        Assert.Equal(new Vector4(0f, -50f, 60f, -30f), rects[2]);
        Assert.Equal(new Vector4(60f, -40f, 70f, -30f), rects[3]);
    }

    // ---- the scroll view ----

    (UIScrollView view, UIPanel panel) List(int rows)
    {
        var panel = Panel("List", 0);
        panel.clipping = UIClipping.HardClip;
        // The region is given as centre and size, so the window covers −100 to 100 on both axes.
        panel.baseClipRegion = new Vector4(0f, 0f, 200f, 200f);
        var view = panel.gameObject.AddComponent<UIScrollView>();
        view.movement = UIScrollMovement.Vertical;
        for (int i = 0; i < rows; i++)
        {
            var row = Widget<UIWidget>($"row{i}", panel.transform, new Vector2(0f, 75f - i * 50f), 200, 50);
            // This component passes a drag on the row to the view, which the mouse test relies on.
            row.gameObject.AddComponent<UIDragScrollView>();
        }
        return (view, panel);
    }

    [Fact]
    public void Scroll_view_drags_coasts_on_momentum_and_springs_back_inside()
    {
        var (view, panel) = List(10); // 500 units of rows in a 200-unit view
        var start = panel.transform.Position;
        var clip = panel.ClipRect;
        view.Press(true);
        view.Drag(new Vector2(0f, 40f));
        view.Drag(new Vector2(0f, 40f));
        Assert.True(view.isDragging);
        Assert.Equal(start.Y + 80f, panel.transform.Position.Y, 3);
        Assert.Equal(clip, panel.ClipRect); // the clip region stays where it was on screen
        view.Press(false);
        float released = panel.transform.Position.Y;
        // Step advances the view's motion by a given time without running a frame, which isolates
        // the momentum left by the drag.
        view.Step(0.1f);
        Assert.True(panel.transform.Position.Y > released, "coasts on after the release");

        // Dragged past the end, it springs back to rest inside.
        bool stopped = false;
        view.onStoppedMoving = () => stopped = true;
        view.Press(true);
        // The drags add up to 1200 units, far beyond the 300 available, so the release happens
        // well outside the limits and the spring has to act.
        for (int i = 0; i < 20; i++) view.Drag(new Vector2(0f, 60f));
        view.Press(false);
        // The return is animated, so enough frames must run for it to settle before the offset and
        // the callback are checked.
        for (int i = 0; i < 200; i++) host.Step();
        Assert.Equal(Vector3.Zero, view.CalculateConstrainOffset());
        Assert.True(stopped);
        var b = view.bounds;
        Assert.Equal(clip.Y, b.Y, 1); // the last row rests on the view's bottom edge
    }

    [Fact]
    public void Scroll_view_reset_puts_the_first_row_at_the_top_and_drag_amount_scrolls()
    {
        var (view, panel) = List(10);
        // A drag amount of 1 is the end of the content, where its bottom meets the window's
        // bottom; 0 is the start, where the tops meet.
        view.SetDragAmount(0f, 1f);
        Assert.Equal(panel.ClipRect.Y, view.bounds.Y, 2);
        Assert.Equal(1f, view.DragAmount.Y, 3);
        view.ResetPosition();
        Assert.Equal(panel.ClipRect.W, view.bounds.W, 2);
        Assert.Equal(0f, view.DragAmount.Y, 3);
    }

    [Theory]
    [InlineData(UIShowScrollBars.Always, 10, true, true)]
    [InlineData(UIShowScrollBars.OnlyIfNeeded, 10, true, true)]
    [InlineData(UIShowScrollBars.OnlyIfNeeded, 3, false, false)]
    [InlineData(UIShowScrollBars.WhenDragging, 10, false, true)]
    public void Scroll_bars_show_as_asked_and_follow_the_view(UIShowScrollBars show, int rows, bool atRest, bool whileDragging)
    {
        var (view, panel) = List(rows);
        var bar = Widget<UIWidget>("bar", panel.transform, new Vector2(120f, 0f), 10, 200, hit: false);
        view.verticalScrollBar = bar.gameObject.AddComponent<UISlider>();
        view.showScrollBars = show;
        // The view is put at its start and the bar refreshed by hand, so the state at rest can be
        // read without running a frame.
        view.ResetPosition();
        view.UpdateScrollbars();
        // Visibility is judged by the bar's alpha: a hidden bar is faded out, not deactivated.
        Assert.Equal(atRest, bar.color.a > 0f);
        view.Press(true);
        view.Drag(new Vector2(0f, 30f));
        Assert.Equal(whileDragging || show == UIShowScrollBars.Always, bar.color.a > 0f);
        // A drag of 30 out of 300 scrollable units is about 0.1, and the range leaves room around
        // it. Three rows have nothing to scroll, so their value is not checked.
        if (rows == 10) Assert.InRange(view.verticalScrollBar.value, 0.05f, 0.3f);
        view.Press(false);
    }

    [Fact]
    public void Dragging_a_row_with_the_mouse_scrolls_its_view_and_clicks_nothing()
    {
        var (view, panel) = List(10);
        var y0 = panel.transform.Position.Y;
        // The script is keyed by frame: press on frame 1, five moves of 20 units on frames 2 to 6,
        // release on frame 8. Running nine frames covers 0 to 8.
        var input = new Sandrift.Engine.Input.ScriptedInput().MouseMove(0, Px(0f, 0f)).MouseDown(1);
        for (int i = 0; i < 5; i++) input.MouseMove(2 + i, Px(0f, 20f * (i + 1)));
        input.MouseUp(8).Install();
        heard.Clear();
        host.Run(9);
        // The pointer travels 100 units but only more than 50 is demanded, so the test does not
        // depend on the exact distance scrolled.
        Assert.True(panel.transform.Position.Y > y0 + 50f);
        Assert.DoesNotContain(heard, h => h.EndsWith("OnClick"));
    }

    [Fact]
    public void Spring_panel_reaches_its_target_and_centre_on_child_centres_the_nearest_row()
    {
        var (view, panel) = List(10);
        var holder = panel.gameObject; // rows are the panel's children
        var centre = holder.AddComponent<UICenterOnChild>();
        GameObject? centred = null;
        centre.onCenter = go => centred = go;
        view.MoveRelative(new Vector3(0f, 130f, 0f)); // row 4 (centre y −125 + 130 = 5) is nearest the middle
        // Recenter picks the row and reports it at once, before any movement; the frames that
        // follow carry the row to the middle. Row 3, at 55, is the next candidate.
        centre.Recenter();
        Assert.Equal("row4", centred?.name);
        for (int i = 0; i < 200; i++) host.Step();
        Assert.Equal(0f, centred!.transform.Position.Y, 1);
        // The spring switches itself off on arrival, so it no longer holds the panel when the user
        // scrolls again.
        Assert.False(holder.GetComponent<UISpringPanel>()!.enabled);
    }
}
