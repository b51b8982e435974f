using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Physics;

namespace Sandrift.Engine.Tests.Physics;

/// <summary>A chain whose point count changes from one redraw to the next, as a terrain chunk's does.</summary>
public class EdgeColliderPointsTests : PhysicsFixture
{
    static List<Vector2> Line(float x1, int points)
    {
        var list = new List<Vector2>(points);
        for (int i = 0; i < points; i++) list.Add(new Vector2(x1 * i / (points - 1), 0f));
        return list;
    }

    static bool GroundAt(float x) => Physics2D.Raycast(new Vector2(x, 1f), -Vector2.UnitY, 2f, Physics2D.AllLayers);

    [Fact]
    public void A_shorter_chain_after_a_longer_one_keeps_only_its_own_points_and_a_longer_one_reaches_again()
    {
        var edge = Ground();
        edge.SetPoints(Line(30f, 31));
        Steps(1);
        Assert.True(GroundAt(25f));

        edge.SetPoints(Line(10f, 11));
        Steps(1);
        Assert.Equal(11, edge.pointCount);
        Assert.Equal(10, edge.edgeCount);
        Assert.Equal(Line(10f, 11), edge.points);
        Assert.True(GroundAt(5f));
        Assert.False(GroundAt(25f)); // the old tail is not part of the chain

        edge.SetPoints(Line(40f, 41));
        Steps(1);
        Assert.Equal(41, edge.points.Length);
        Assert.True(GroundAt(35f));
    }

    [Fact]
    public void Redrawing_with_no_more_points_than_before_allocates_nothing()
    {
        var edge = Ground();
        var longest = Line(30f, 31);
        var shorter = Line(10f, 11);
        var middle = Line(20f, 21);
        edge.SetPoints(longest);
        long before = GC.GetAllocatedBytesForCurrentThread();
        edge.SetPoints(shorter);
        edge.SetPoints(middle);
        edge.SetPoints(longest);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(31, edge.pointCount);
    }

    /// <summary>A roof line from (0, 0) up to (x1 / 2, x1 / 2) and down to (x1, 0), through the given number of points.</summary>
    static List<Vector2> Roof(float x1, int points)
    {
        var list = new List<Vector2>(points);
        for (int i = 0; i < points; i++)
        {
            float x = x1 * i / (points - 1);
            list.Add(new Vector2(x, MathF.Min(x, x1 - x)));
        }
        return list;
    }

    static float HeightAt(float x) => Physics2D.Raycast(new Vector2(x, 100f), -Vector2.UnitY, 200f, Physics2D.AllLayers).point.Y;

    [Fact]
    public void A_chain_redrawn_with_fewer_or_a_few_more_points_is_edited_in_place_without_allocating_and_keeps_its_line()
    {
        var edge = Ground();
        var first = Roof(40f, 21);
        var fewer = Roof(20f, 9);
        var more = Roof(30f, 25); // within the room a 21-point chain keeps
        edge.SetPoints(first);
        Steps(1);
        edge.SetPoints(fewer);
        Steps(1); // warm-up of the in-place path
        edge.SetPoints(more);
        Steps(1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        edge.SetPoints(fewer);
        Steps(1);
        Assert.Equal(5f, HeightAt(5f), 3);
        Assert.Equal(7f, HeightAt(13f), 3);
        Assert.False(GroundAt(25f));
        edge.SetPoints(more);
        Steps(1);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(10f, HeightAt(10f), 3);
        Assert.Equal(15f, HeightAt(15f), 3);
        Assert.Equal(3f, HeightAt(27f), 3);
        Assert.Equal(0L, bytes);
    }

    [Fact]
    public void A_chain_with_room_reserved_takes_a_first_short_line_and_then_many_more_points_in_place_without_allocating()
    {
        var edge = Ground();
        edge.Reserve(72);
        var few = Roof(20f, 9);
        var many = Roof(40f, 65); // far beyond a quarter to spare over nine points
        edge.SetPoints(few);
        Steps(1);
        edge.SetPoints(Roof(30f, 13));
        Steps(1); // warm-up of the in-place path

        long before = GC.GetAllocatedBytesForCurrentThread();
        edge.SetPoints(many);
        Steps(1);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(65, edge.pointCount);
        Assert.Equal(10f, HeightAt(10f), 3);
        Assert.Equal(5f, HeightAt(35f), 3);
        Assert.Equal(0L, bytes);

        // Back to a short line: the spare vertices lie on its segments, so the line is unchanged.
        edge.SetPoints(few);
        Steps(1);
        Assert.Equal(5f, HeightAt(5f), 3);
        Assert.False(GroundAt(25f));
    }
}
