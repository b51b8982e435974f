/*
 * Checks what becomes of an object once a whirlwind has caught it: its run along the column's
 * points, its release, and the throw where the column has a gap. The tests build a whirlwind
 * through the inherited fixture, hand it an object with AddItem or let its sweep pick up a loose
 * coin, step 0.02 s frames and then look at the result. A release shows in several places at once:
 * the entry in v.items, the VortexItem component and the TrailRenderer.
 */
using System.Numerics;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Rendering;
using Sandrift.Tests.Rider;

namespace Sandrift.Tests.Course;

public class VortexItemTests : VortexFixture
{
    /// <summary>The target points an item caught at the given point heads for, in order, over enough frames.</summary>
    static List<int> Visits(Vortex v, VortexItem item, int frames)
    {
        // Consecutive frames with the same target collapse into one entry, so targets 3, 3, 3, 2,
        // 2 come back as 3, 2.
        var seen = new List<int>();
        for (int i = 0; i < frames; i++)
        {
            Frames(1);
            // A released item is a destroyed engine object, which tests as false, so the walk ends
            // there with what it has seen.
            if (!item || !item.target) break;
            int index = v.points.IndexOf(item.target!);
            if (seen.Count == 0 || seen[^1] != index) seen.Add(index);
        }
        return seen;
    }

    /// <summary>
    /// Entering at 1 of 5 the item climbs first, entering at 3 it goes down first. With a single
    /// point the target stays at index 0, which the collapsing in Visits reports as one entry.
    /// </summary>
    [Theory]
    [InlineData(5, 1, new[] { 1, 2, 3, 4, 3, 2, 1, 0, 1 })]
    [InlineData(5, 3, new[] { 3, 2, 1, 0, 1 })]
    [InlineData(2, 0, new[] { 0, 1, 0, 1 })]
    [InlineData(1, 0, new[] { 0 })]
    public void A_caught_item_runs_up_and_down_the_column_turning_at_both_ends(int points, int enterAt, int[] visits)
    {
        var v = Whirlwind(50f, points);
        var box = new GameObject("Basket");
        box.transform.Position = v.points[enterAt].position + new Vector3(0.05f, 0f, 0f);
        box.AddComponent<VortexObject>();
        var item = v.AddItem(box, Color.White, Color.White, null);
        // 0.5 s to enter, then 0.1 s a segment: enough frames for the visits listed.
        var seen = Visits(v, item, 25 + 5 * visits.Length + 2);
        // The spare frames may carry the item on to a further point, so the comparison covers the
        // listed visits and ignores what follows.
        Assert.Equal(visits, seen.Take(visits.Length));
        Assert.NotNull(item.tr);
        Assert.Single(v.items);
    }

    [Fact]
    public void A_caught_coin_collected_loses_its_trail_and_component_in_that_frame()
    {
        var v = Whirlwind(50f);
        var c = Coin(v.transform.Position + new Vector3(0f, 2f, 0f));
        Frames(3);
        var item = c.GetComponent<VortexItem>();
        Assert.NotNull(item);
        Assert.NotNull(c.GetComponent<TrailRenderer>());
        c.Collect();
        Frames(1);
        Assert.Null(c.GetComponent<VortexItem>());
        Assert.Null(c.GetComponent<TrailRenderer>());
        Assert.Empty(v.items);
    }

    [Fact]
    public void Disabling_the_whirlwind_lets_every_item_go_where_it_is_without_a_trail()
    {
        var v = Whirlwind(50f);
        var a = Coin(v.transform.Position + new Vector3(0f, 2f, 0f));
        var b = Coin(v.transform.Position + new Vector3(0.5f, 4f, 0f));
        Frames(10);
        Assert.Equal(2, v.items.Count);
        var where = (a.transform.Position, b.transform.Position);
        // The positions were taken just before this, and are compared exactly afterwards, so the
        // release may not nudge either coin.
        v.gameObject.SetActive(false);
        Frames(2);
        Assert.Empty(v.items);
        Assert.Equal(where, (a.transform.Position, b.transform.Position));
        Assert.All(new[] { a, b }, c => Assert.Null(c.GetComponent<VortexItem>()));
        Assert.All(new[] { a, b }, c => Assert.Null(c.GetComponent<TrailRenderer>()));
    }

    [Fact]
    public void An_object_reused_with_its_caught_component_still_on_drops_it()
    {
        var v = Whirlwind(50f);
        var box = new GameObject("Basket");
        box.transform.Position = v.transform.Position + Vector3.UnitY;
        box.AddComponent<VortexObject>();
        v.AddItem(box, Color.White, Color.White, null);
        Frames(2);
        // No frame runs between off and on, so the leftover component has to notice the reuse by
        // itself within the one frame that follows.
        box.SetActive(false);
        box.SetActive(true);
        Frames(1);
        Assert.Null(box.GetComponent<VortexItem>());
        Assert.Null(box.GetComponent<TrailRenderer>());
        Assert.Empty(v.items);
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(5000f)]
    public void A_gap_in_the_column_throws_the_item_to_the_ground_ahead(float x)
    {
        // Physical ground for the landing ray, at the keypoints' height.
        RiderFixture.Ground(new Vector2(x - 200f, Ground), new Vector2(x + 200f, Ground));
        // The fixture's keypoints end at x 300, so the far case lays its own window, from 100
        // before the whirlwind to 300 after it.
        if (x > 300f) WaterRig.Hills(new Vector2(x - 100f, Ground), (400f, 0f, false));
        // The null entry at index 2 comes right after point 1, where the item is caught.
        var v = Whirlwind(x, points: 5, gap: 2);
        var box = new GameObject("Basket");
        box.transform.Position = v.points[1].position;
        box.AddComponent<VortexObject>();
        var item = v.AddItem(box, Color.White, Color.White, null);
        // The cap is 12 s of game time; if it runs out, the item is still alive and the next
        // assertion fails.
        for (int i = 0; i < 600 && item; i++) Frames(1);
        Assert.False(item);
        Assert.Null(box.GetComponent<TrailRenderer>());
        Assert.Null(GameObject.Find("Vortex Target"));
        // The throw ends 0.75 above the ground, at most 4 × force along from where it left the column.
        var end = box.transform.Position;
        Assert.Equal(Ground + 0.75f, end.Y, 1);
        Assert.InRange(end.X, x - 40.5f, x + 40.5f);
    }

    [Fact]
    public void A_throw_with_no_ground_below_lets_the_item_go_where_it_is()
    {
        // This test lays no physical ground of its own, so the throw at the gap has no landing
        // place to find.
        var v = Whirlwind(50f, points: 3, gap: 1);
        var box = new GameObject("Basket");
        box.transform.Position = v.points[0].position;
        box.AddComponent<VortexObject>();
        var item = v.AddItem(box, Color.White, Color.White, null);
        for (int i = 0; i < 100 && item; i++) Frames(1);
        Assert.False(item);
        Assert.Empty(v.items);
        Assert.Equal(v.points[0].position.Y, box.transform.Position.Y, 1);
    }
}
