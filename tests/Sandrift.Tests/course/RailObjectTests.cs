/*
 * Lays short rails between two points and checks how objects are spawned along them, follow the
 * line, ride a broken half or tear off as flags. `Rail` sets up the second point's rail and
 * enables both points, which connects them and fills the spawn groups; single objects go on
 * through `AddRailObject` instead. Moving a rail by hand takes two calls in order,
 * `UpdateRailPoints` for the line and then `UpdateRailObjects` for what hangs on it. The flag
 * tests also use the fixture's rider, which `Hold` freezes at a chosen place.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Sandrift.Progress;
using Sandrift.Rendering;
using Sandrift.Rider;
using Sandrift.Tests.Rider;

namespace Sandrift.Tests.Course;

/// <summary>Objects strung along rails, hung on them and torn off them, with a rider standing by.</summary>
public class RailObjectTests : RiderFixture
{
    readonly PoolManager pools;

    /// <summary>
    /// The pool manager comes first, because the rails borrow their hung copies from it. The rider
    /// starts 150 units left of the rails, out of reach of coins and flags until a test moves him.
    /// </summary>
    public RailObjectTests()
    {
        pools = new GameObject("PoolManager").AddComponent<PoolManager>();
        pools.disableAutoItemRemoval = true;
        Flat();
        Rider(-150f, 0f);
        Frames(2);
    }

    // Pooled copies are named after their template with a number.
    static string Template(GrindRailObject o) => o.gameObject.name.Split('_')[0];

    /// <summary>
    /// Switched off before the component is added, so nothing wakes on the template itself. Passing
    /// false for `hung` gives a template that can be spawned but not tracked by a rail.
    /// </summary>
    static GameObject Template(string name, bool hung = true)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        if (hung) go.AddComponent<GrindRailObject>();
        return go;
    }

    /// <summary>A straight, level rail from x 0 to <paramref name="length"/> at height 5, with the groups given.</summary>
    static GrindRail Rail(float length, params GrindRailSpawnGroup[] groups)
    {
        // The groups go on the second point's rail, the one that runs back to the first, and must
        // be set before the points are enabled, since enabling spawns them. A resolution of 19
        // plus the two ends gives 21 points, one per unit on a rail of 20.
        var a = RailBuilder.Point(new Vector3(0f, 5f, 0f), name: "PostA");
        var b = RailBuilder.Point(new Vector3(length, 5f, 0f), name: "PostB");
        b.rails[0].spawnGroups = groups;
        b.rails[0].railResolution = 19;
        RailBuilder.Enable(a);
        RailBuilder.Enable(b);
        return b.rails[0];
    }

    /// <summary>
    /// The slot count is the length less both clearances, divided by the spacing and rounded up;
    /// the row of slots is then centred. In the first case that starts at (20 − 4 × 4) / 2 = 2.
    /// Rounding up can use up the clearance, as in the second case, which starts at 0 although 2
    /// was asked for.
    /// </summary>
    [Theory]
    // length, clearance, spacing, expected offsets from the start
    [InlineData(20f, 2f, 4f, new[] { 2f, 6f, 10f, 14f })]   // ⌈16 / 4⌉ = 4 slots
    [InlineData(20f, 2f, 5f, new[] { 0f, 5f, 10f, 15f })]   // ⌈16 / 5⌉ = 4, centred: (20 − 20) / 2
    [InlineData(10f, 5f, 2f, new float[0])]                 // nothing left between the clearances
    public void Slots_are_spaced_and_centred_along_the_span(float length, float clearance, float spacing, float[] offsets)
    {
        var rail = Rail(length, new GrindRailSpawnGroup { prefabs = new[] { Template("Coin") }, spacing = spacing, edgeClearance = clearance });
        Assert.Equal(offsets, rail.railObjects.Select(o => MathF.Round(o.worldPosition.X, 3)).ToArray());
        Assert.All(rail.railObjects, o => Assert.Equal(5f, o.worldPosition.Y, 3));
    }

    [Fact]
    public void A_zero_spacing_group_is_skipped_with_a_warning_and_the_next_group_still_spawns()
    {
        var rail = Rail(20f,
            new GrindRailSpawnGroup { name = "Broken", prefabs = new[] { Template("A") }, spacing = 0f },
            new GrindRailSpawnGroup { name = "Coins", prefabs = new[] { Template("B") }, spacing = 4f, edgeClearance = 2f });
        Assert.True(log.Contains("spawn group 'Broken' has spacing 0", LogLevel.Warning));
        // These four are the second group's, ⌈16 / 4⌉, so the skipped group added none and did not
        // end the loop.
        Assert.Equal(4, rail.railObjects.Count);
    }

    /// <summary>
    /// The cursor starts at 0 and moves on before the pick, so three templates give indices 1, 2,
    /// 0, 1. A single template wraps back to 0 each time.
    /// </summary>
    [Theory]
    [InlineData(3, "B,C,A,B")]
    [InlineData(1, "A,A,A,A")]
    public void Sequenced_templates_advance_before_each_pick(int templates, string expected)
    {
        var all = new[] { Template("A"), Template("B"), Template("C") }.Take(templates).ToArray();
        var rail = Rail(20f, new GrindRailSpawnGroup { prefabs = all, spacing = 4f, edgeClearance = 2f });
        Assert.Equal(expected, string.Join(",", rail.railObjects.Select(o => Template(o))));
    }

    [Fact]
    public void Empty_slots_leave_the_cursor_and_a_template_without_a_hung_object_stays_unattached()
    {
        // A fixed seed keeps the draw of filled slots the same from run to run.
        Rng.InitState(3);
        var rail = Rail(40f, new GrindRailSpawnGroup { prefabs = new[] { Template("A"), Template("B") }, spacing = 4f, edgeClearance = 2f, spawnProbabilty = 0.5f });
        var names = rail.railObjects.Select(o => Template(o)).ToArray();
        // The rail has ⌈36 / 4⌉ = 9 slots, so at most 8 names means at least one slot stayed
        // empty. The strict B, A alternation below then shows that an empty slot does not move the
        // cursor.
        Assert.InRange(names.Length, 1, 8);
        for (int i = 0; i < names.Length; i++) Assert.Equal(i % 2 == 0 ? "B" : "A", names[i]);

        var bare = Rail(20f, new GrindRailSpawnGroup { prefabs = new[] { Template("Rock", hung: false) }, spacing = 4f, edgeClearance = 2f });
        Assert.Empty(bare.railObjects);
    }

    [Fact]
    public void Hung_objects_follow_the_line_turned_with_its_slope()
    {
        var a = RailBuilder.Point(new Vector3(0f, 0f, 0f), name: "Low");
        var b = RailBuilder.Point(new Vector3(20f, 10f, 0f), name: "High");
        b.rails[0].spawnGroups = new[] { new GrindRailSpawnGroup { prefabs = new[] { Template("Plank") }, spacing = 8f, edgeClearance = 2f, rotateToRail = true, positionOffset = new Vector3(0f, 1f, 0f) } };
        RailBuilder.Enable(a);
        RailBuilder.Enable(b);
        var rail = b.rails[0];
        // Slots are counted over the 20 units across, ⌈16 / 8⌉ = 2; the slope's own length of
        // 22.36 would give 3.
        Assert.Equal(2, rail.railObjects.Count);
        var plank = rail.railObjects[0];
        // The rise of 10 over the line's length, √(20² + 10²) = √500, is the sine of the slope.
        float expected = MathF.Asin(10f / MathF.Sqrt(500f)) * 180f / MathF.PI; // 26.57° counter-clockwise
        Assert.Equal(expected, plank.transform.EulerAngles.Z, 2);
        // The line is y = x / 2 and the offset of 1 is added straight up. Turned with the slope,
        // it would put the plank about 1.12 above the line.
        Assert.Equal(plank.worldPosition.X * 0.5f + 1f, plank.worldPosition.Y, 3);

        rail.lineSag = 4f;
        rail.UpdateRailPoints();
        rail.UpdateRailObjects();
        Assert.True(plank.worldPosition.Y < plank.worldPosition.X * 0.5f + 1f - 0.5f, "moved down with the sag");
    }

    [Fact]
    public void An_object_at_the_lines_last_point_is_not_on_the_rail_and_switched_off()
    {
        var rail = Rail(20f);
        var obj = Template("Bird");
        // Switched on first, so that finding it off afterwards is the rail's doing.
        obj.SetActive(true);
        // The last point starts no segment, so a position exactly there finds none to hang on.
        obj.transform.Position = new Vector3(20f, 5f, 0f);
        rail.AddRailObject(obj.GetComponent<GrindRailObject>(), false);
        Assert.False(obj.ActiveSelf);
        Assert.True(log.Contains("[GrindRailObject] object's position is not on rail", LogLevel.Warning));
    }

    [Fact]
    public void Adding_an_object_hides_its_shadow_and_leaves_its_attached_flag()
    {
        var rail = Rail(20f);
        var obj = Template("Bird");
        var shadowChild = new GameObject("Shadow");
        shadowChild.transform.SetParent(obj.transform, false);
        var shadow = obj.AddComponent<ItemShadowFlat>();
        obj.SetActive(true);
        shadow.shadowObj = shadowChild;
        shadowChild.SetActive(true);
        var hung = obj.GetComponent<GrindRailObject>();
        hung.attached = false;
        // Height 9 is well off the line at 5, yet the object is accepted: the segment is chosen by
        // x.
        obj.transform.Position = new Vector3(7f, 9f, 0f);

        rail.AddRailObject(hung, true);

        Assert.False(shadowChild.ActiveSelf);
        // Adding an object only lists it; attaching is a separate step, which `HungFlag` takes
        // with `Attach`.
        Assert.False(hung.attached);
        Assert.Contains(hung, rail.railObjects);
        Assert.Equal(7, hung.pointIndex); // 21 points, one a metre: x 7 starts segment 7
    }

    [Fact]
    public void An_attached_coin_picks_up_by_distance_and_a_magnetised_one_leaves_the_rail()
    {
        var coin = Template("Coin");
        coin.AddComponent<CircleCollider2D>();
        coin.AddComponent<Collectable>();
        var rail = Rail(20f, new GrindRailSpawnGroup { prefabs = new[] { coin }, spacing = 4f, edgeClearance = 2f });
        var hung = rail.railObjects[0];
        var c = hung.GetComponent<Collectable>();
        // The template sets neither of these. Hanging on the rail switches the coin to distance
        // checks and its collider off.
        Assert.Equal(Collectable.DetectionType.Distance, c.detectionType);
        Assert.False(hung.GetComponent<CircleCollider2D>().enabled);

        c.magnetised = true;
        // Read before the sag changes, so the last check shows that the update dropped the coin
        // without moving it.
        var at = hung.worldPosition;
        rail.lineSag = 3f;
        rail.UpdateRailPoints();
        rail.UpdateRailObjects();
        Assert.DoesNotContain(hung, rail.railObjects);
        Assert.Equal(at, hung.worldPosition);
    }

    [Fact]
    public void On_a_break_hung_objects_ride_the_half_on_their_side_and_detaching_ones_stay()
    {
        var rail = Rail(20f, new GrindRailSpawnGroup { prefabs = new[] { Template("Plank") }, spacing = 4f, edgeClearance = 2f });
        rail.breakDelay = new(0f, 0f);
        // Copied to an array so the indices still name the same objects after the break.
        var objects = rail.railObjects.ToArray(); // x 2, 6, 10, 14
        objects[1].detatchOnBreak = true;
        objects[2].attached = false;              // already off the line (a torn flag)
        var staying = objects[1].worldPosition;
        var loose = objects[2].worldPosition;

        rail.Break(9f); // ⌊0.45 × 21⌋ = 9: point 9 is at x 9

        // Sharing a half's cached line is what makes an object follow it: x 2 lies left of the cut
        // at 9 and x 14 right of it.
        Assert.Same(rail.leftGrindrail!.cachedLine, objects[0].cachedLine);
        Assert.Same(rail.rightGrindrail!.cachedLine, objects[3].cachedLine);
        Assert.Null(objects[1].cachedLine);
        Assert.False(objects[1].attached);
        Assert.NotSame(rail.leftGrindrail.cachedLine, objects[2].cachedLine);
        Assert.NotSame(rail.rightGrindrail.cachedLine, objects[2].cachedLine);
        // Time for both halves to swing down and settle. The heights are compared to the nearest
        // whole unit, which leaves room for a little remaining sway.
        Frames(150);
        // Hanging from the posts: 2 below the left post, 6 below the right one.
        Assert.Equal(3f, objects[0].worldPosition.Y, 0);
        Assert.InRange(objects[0].worldPosition.X, 0f, 0.2f);
        Assert.Equal(-1f, objects[3].worldPosition.Y, 0);
        Assert.InRange(objects[3].worldPosition.X, 19.8f, 20f);
        Assert.Equal(staying, objects[1].worldPosition);
        Assert.Equal(loose, objects[2].worldPosition);
    }

    /// <summary>The rider held grinding at a place: its own updates off, so only the flag looks at it.</summary>
    void Hold(Vector3 at)
    {
        board.enabled = false;
        player.enabled = false;
        player.transform.Position = at;
        player.currentPlayerState = Player.PlayerState.grinding;
    }

    /// <summary>
    /// The values are set while the object is off, and equal minimum and maximum take the chance
    /// out of the fall. The position has to be set before `AddRailObject`, which finds the segment
    /// from it.
    /// </summary>
    static Flag HungFlag(GrindRail rail, float x)
    {
        var go = Template("Flag");
        var flag = go.AddComponent<Flag>();
        flag.gravity = new MinMaxFloat(10f, 10f);
        flag.torque = new MinMaxFloat(30f, 30f);
        flag.flagStat = new StatValue(StatValue.Type.FlagsRipped, StatValue.Scope.CurrentRun);
        go.SetActive(true);
        go.transform.Position = new Vector3(x, 5f, 0f);
        var hung = go.GetComponent<GrindRailObject>();
        rail.AddRailObject(hung, false);
        hung.Attach(true);
        return flag;
    }

    [Theory]
    [InlineData(1.4f, true)]
    [InlineData(1.5f, false)] // the radius itself is outside
    public void A_grinding_rider_tears_off_a_flag_only_inside_its_radius(float distance, bool falls)
    {
        var rail = Rail(20f);
        var flag = HungFlag(rail, 10f);
        Hold(new Vector3(10f - distance, 5f, 0f));
        // The count is read first and compared as a difference, so a value left by earlier runs
        // does not matter.
        int before = flag.flagStat.currentValue;
        Frames(1);

        Assert.Equal(falls, flag.triggered);
        Assert.Equal(before + (falls ? 1 : 0), flag.flagStat.currentValue);
        Assert.Equal(!falls, flag.railObject!.attached);
    }

    [Fact]
    public void A_torn_flag_tumbles_for_three_seconds_and_stays_where_it_fell()
    {
        var rail = Rail(20f);
        var flag = HungFlag(rail, 10f);
        flag.Trigger();
        player.gameObject.SetActive(false);
        // The rail is updated by hand in each frame: were the flag still attached, this would pull
        // it back up to the line. The 160 frames outlast the fall, and the 20 after them show that
        // it has stopped.
        for (int i = 0; i < 160; i++) { Frames(1); rail.UpdateRailObjects(); }
        float y = flag.transform.Position.Y;
        Assert.InRange(y, 5f - 30.3f, 5f - 29.9f); // 10 a second for 3 s (a step either way of float sums)
        Frames(20);
        Assert.Equal(y, flag.transform.Position.Y);
        Assert.InRange(flag.transform.EulerAngles.Z, 85f, 95f); // 30° a second for 3 s
    }

    [Fact]
    public void A_pooled_flag_hung_again_falls_again_without_allocating()
    {
        var rail = Rail(20f);
        var flag = HungFlag(rail, 10f);
        player.gameObject.SetActive(false);
        flag.Trigger();
        // Lets the first fall run to its end, so the second tear is measured on a flag that has
        // already finished one.
        Frames(200);
        // Lent out again from its pool: switched off and on, then torn off a second time.
        flag.gameObject.SetActive(false);
        flag.gameObject.SetActive(true);
        flag.transform.Position = new Vector3(10f, 5f, 0f);

        // The delegate for `Trigger` is made before the measurement begins, so only the call's own
        // allocations count.
        long bytes = FrameAllocations.Measure(flag.Trigger);
        Frames(30);

        Assert.Equal(0, bytes); // started by name, each fall made its routine (22 KB the first time in a ride)
        // Without this a `Trigger` that did nothing would also pass with zero bytes.
        Assert.True(flag.transform.Position.Y < 5f);
    }

    [Fact]
    public void Flags_tear_in_a_second_run_after_the_rider_is_rebuilt()
    {
        var rail = Rail(20f);
        var flag = HungFlag(rail, 10f);
        Assert.Same(player, flag.playerScript);

        // Destroyed at once, so the flag is left holding a dead rider. Switching it off and on
        // after the new one exists is what makes it look the rider up again.
        EngineObject.DestroyImmediate(player.gameObject);
        Rider(9f, 4f); // the next run's rider
        flag.gameObject.SetActive(false);
        flag.gameObject.SetActive(true);
        // Half a unit from the flag at x 10, well inside the radius of 1.5.
        Hold(new Vector3(9.5f, 5f, 0f));
        Frames(1);

        Assert.True(flag.triggered);
        Assert.Same(player, flag.playerScript);
    }
}
