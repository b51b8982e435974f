using System.Numerics;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Progress;
using Sandrift.Rider;
using Sandrift.Tests.Rider;

namespace Sandrift.Tests.Course;

/// <summary>
/// Breaking rails with a built rider standing far off: the tests put the rider on or off a rail by
/// its state and grind surface and step the rail's update by hand, one 0.02 s frame a call.
/// </summary>
public class RailBreakTests : RiderFixture
{
    GrindPoint first = null!, second = null!;

    GrindRail Bridge(int resolution = 15, int rails = 1, Action<GrindRail>? settings = null)
    {
        Flat();
        Rider(-150f, 0f);
        Frames(2);
        first = RailBuilder.Point(new Vector3(0f, 4f, 0f), name: "PostA");
        second = RailBuilder.Point(new Vector3(32f, 4f, 0f), name: "PostB");
        foreach (var p in new[] { first, second })
        {
            p.rails = new GrindRail[rails];
            for (int i = 0; i < rails; i++)
            {
                var r = new GrindRail { name = "Rail" + i, railResolution = resolution, affectedByWind = false, lineSag = 1f, breakDelay = new(0f, 0f) };
                settings?.Invoke(r);
                p.rails[i] = r;
            }
        }
        RailBuilder.Enable(first);
        RailBuilder.Enable(second);
        return second.rails[0];
    }

    void OnRail(GrindRail rail)
    {
        player.currentPlayerState = Player.PlayerState.grinding;
        board.currentGrindSurface = rail.surface;
    }

    void OffRail()
    {
        player.currentPlayerState = Player.PlayerState.jumping;
        board.currentGrindSurface = null;
    }

    static void Step(GrindRail rail, float seconds)
    {
        int n = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < n; i++) rail.Update(false);
    }

    [Theory]
    // required, jump required, grinds (seconds each), broken after the last-but-one, broken after the last
    [InlineData(1.5f, false, new[] { 0.6f, 0.6f, 0.6f }, false, true)]   // three short grinds add up
    [InlineData(1.5f, true, new[] { 2f }, false, true)]                  // breaks only on leaving, even far past the time
    [InlineData(1.5f, true, new[] { 0.6f, 0.6f }, false, false)]         // left too early each time
    public void Grind_time_adds_up_over_the_grinds_of_one_activation(float required, bool jumpRequired, float[] grinds, bool beforeLast, bool afterLast)
    {
        var rail = Bridge(settings: r => { r.breakable = true; r.breakGrindTimeRequired = required; r.breakJumpRequired = jumpRequired; });
        for (int g = 0; g < grinds.Length; g++)
        {
            if (g == grinds.Length - 1) Assert.Equal(beforeLast, rail.broken);
            OnRail(rail);
            Step(rail, grinds[g]);
            if (jumpRequired) Assert.False(rail.broken); // never while still on it
            OffRail();
            Step(rail, 0.02f);
        }
        Assert.Equal(afterLast, rail.broken);
    }

    [Fact]
    public void A_jump_required_rail_breaks_in_the_first_frame_off_it_at_the_riders_x_of_that_frame()
    {
        var rail = Bridge(settings: r => { r.breakable = true; r.breakGrindTimeRequired = 1f; r.breakJumpRequired = true; r.breakAtPlayerPosition = true; });
        OnRail(rail);
        Step(rail, 1.2f);
        OffRail();
        player.transform.Position = new Vector3(24.1f, 5f, 0f); // 0.753 of the span: ⌊0.753 × 17⌋ = 12
        rail.Update(false);

        Assert.True(rail.broken);
        Assert.Equal(13, rail.leftGrindrail!.pointCount);
        Assert.Equal(5, rail.rightGrindrail!.pointCount);
    }

    [Theory]
    [InlineData(0.5f, 8)]     // a 17-point rail cut in the middle: points 0..8 and 8..16
    [InlineData(0f, 0)]       // at the start: a one-point left half
    [InlineData(-3f, 0)]      // before the start
    [InlineData(1f, 16)]      // at the end: a one-point right half
    [InlineData(1.4f, 16)]    // past the end
    public void The_cut_splits_the_points_with_the_cut_point_in_both_halves(float fraction, int a)
    {
        var rail = Bridge(settings: r => { r.breakable = true; r.weight = 1f; });
        var effect = new GameObject("Snap");
        effect.SetActive(false);
        rail.breakEffectTransform = effect;
        var points = (Vector3[])rail.railPoints.Clone();
        Assert.Equal(17, points.Length);

        rail.Break(rail.start.X + fraction * rail.railLength);

        var left = rail.leftGrindrail!;
        var right = rail.rightGrindrail!;
        Assert.Equal(points[..(a + 1)], left.originalPositions3D[..left.pointCount]);
        Assert.Equal(points[a..], right.originalPositions3D[..right.pointCount]);
        Assert.Equal(points[0], left.anchor);
        Assert.Equal(points[16], right.anchor);
        // The effect shows at the point before the cut; a cut at the start has none, so the first point.
        Assert.True(effect.ActiveSelf);
        Assert.Equal(points[Math.Max(a - 1, 0)], effect.transform.Position);
        for (float p = 0f; p <= 1f; p += 0.1f)
        {
            left.Move(p);
            right.Move(p);
            foreach (var v in left.currentPositions3D[..left.pointCount].Concat(right.currentPositions3D[..right.pointCount]))
                Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y), "no NaN in a half");
        }
    }

    [Fact]
    public void The_halves_hang_straight_down_from_their_posts_once_the_collapse_ends()
    {
        var rail = Bridge(settings: r => { r.breakable = true; r.collapseTimeInSeconds = 1f; });
        rail.Break(16f);
        Frames(60);

        Assert.True(log.Contains("Collapsed"));
        Assert.False(rail.line!.enabled);
        Assert.False(rail.collider!.enabled);
        var left = rail.leftGrindrail!;
        var right = rail.rightGrindrail!;
        Assert.True(left.line!.enabled);
        // The far end of each half ends up below its anchor, within the drop curve's small x offsets.
        var leftEnd = left.currentPositions3D[left.pointCount - 1];
        var rightEnd = right.currentPositions3D[0];
        Assert.InRange(leftEnd.X - left.anchor.X, 0f, 0.11f);
        Assert.InRange(right.anchor.X - rightEnd.X, 0f, 0.11f);
        Assert.True(leftEnd.Y < left.anchor.Y - 10f);
        Assert.True(rightEnd.Y < right.anchor.Y - 10f);
        Assert.Equal(left.currentPositions3D[..left.pointCount], Enumerable.Range(0, left.line.positionCount).Select(left.line.GetPosition));
    }

    [Theory]
    [InlineData(16f)] // where it gave way last time
    [InlineData(8f)]  // at a new cut: the halves' points are as many as never before
    public void A_bridge_lent_out_again_gives_way_and_falls_without_allocating(float cut)
    {
        var rail = Bridge(settings: r => r.breakable = true);
        rail.Break(16f); // it gave way once earlier in the run
        Frames(150);
        foreach (var p in new[] { second, first }) p.gameObject.SetActive(false);
        RailBuilder.Enable(first);
        RailBuilder.Enable(second);
        Frames(2);
        Assert.False(rail.broken);
        // The rider waits off the course: the frames are the bridge's alone.
        player.gameObject.SetActive(false);

        // The break and the first second of the fall, through the effects, the hiding and the swing.
        // (The fall was a routine started by name and the halves' copy of their points was made anew:
        // 648 B a break; at a new cut the halves' point arrays were made again, about 1.3 KB.)
        long bytes = FrameAllocations.Measure(() => { rail.Break(cut); Frames(50); });

        Assert.Equal(0L, bytes);
        Assert.True(rail.broken);
        Assert.False(rail.line!.enabled);
        Assert.True(rail.leftGrindrail!.currentPositions3D[rail.leftGrindrail.pointCount - 1].Y < rail.leftGrindrail.anchor.Y - 1f, "the left half swings down");
    }

    [Fact]
    public void With_weight_2_the_halves_stop_moving_once_the_collapse_passes_half_way()
    {
        var rail = Bridge(settings: r => { r.breakable = true; r.weight = 2f; });
        rail.Break(16f);
        var left = rail.leftGrindrail!;
        left.Move(0.5f);
        var atHalf = (Vector3[])left.currentPositions3D.Clone();
        left.Move(0.51f);
        left.Move(0.9f);
        Assert.Equal(atHalf, left.currentPositions3D);
        Assert.NotEqual(left.originalPositions3D, atHalf);
    }

    [Fact]
    public void With_no_delay_the_rider_is_tossed_up_in_the_frame_of_the_break()
    {
        var rail = Bridge(settings: r => { r.breakable = true; r.breakGrindTimeRequired = 0.1f; });
        OnRail(rail);
        float vy = player.currentVelocity.Y;
        int frames = 0;
        while (!rail.broken && frames++ < 10) rail.Update(false);

        Assert.True(rail.broken);
        Assert.True(board.waitingToJump);
        Assert.Equal(vy + 3f, player.currentVelocity.Y, 3);
    }

    [Fact]
    public void Breaking_one_rail_with_siblings_breaks_all_three_at_the_same_x_each_counting_a_collapse()
    {
        var stat = new StatValue(StatValue.Type.RopebridgesBroken, StatValue.Scope.CurrentRun);
        var rail = Bridge(rails: 3, settings: r => r.breakSibilingRails = false);
        rail.breakable = true;
        rail.breakSibilingRails = true;
        second.breakStat = stat;
        int before = stat.currentValue;

        rail.Break(8f);

        Assert.All(second.rails, r => Assert.True(r.broken));
        Assert.All(second.rails, r => Assert.Equal(5, r.leftGrindrail!.pointCount)); // ⌊0.25 × 17⌋ = 4
        Assert.Equal(before + 3, stat.currentValue);
        rail.Break(8f); // already broken: nothing more
        Assert.Equal(before + 3, stat.currentValue);
    }

    [Fact]
    public void Sounds_the_warning_once_and_the_snap_on_the_rails_object()
    {
        var rail = Bridge(settings: r =>
        {
            r.breakable = true; r.breakGrindTimeRequired = 1f; r.tellSound = "creak"; r.tellSoundTimeRequired = 0.7f; r.breakSound = "snap";
        });
        OnRail(rail);
        Step(rail, 0.6f);
        Assert.Equal(0, audio.Count("PostEvent", "creak"));
        Step(rail, 0.3f);
        Assert.Equal(1, audio.Count("PostEvent", "creak"));
        Step(rail, 0.2f);
        Assert.Equal(1, audio.Count("PostEvent", "creak"));
        Assert.Equal(1, audio.Count("PostEvent", "snap"));
        Assert.Equal(rail.thisTransform!.gameObject.name, audio.Calls.Last(c => c.Name == "snap").Target);
    }

    [Theory]
    [InlineData(2f, 0.5f)]  // half the time: the weight curve at 0.5
    [InlineData(0f, 1f)]    // no time needed: full weight, not 0 / 0
    [InlineData(-1f, 1f)]
    public void The_rider_adds_sag_by_the_share_of_grind_time_before_this_frame(float required, float share)
    {
        var rail = Bridge(settings: r =>
        {
            r.breakable = true; r.breakGrindTimeRequired = required; r.breakJumpRequired = true; r.playerAffectsSag = true; r.playerWeightSag = 2f;
            r.playerWeight = Sandrift.Engine.Curves.Curve.Linear(0f, 0f, 1f, 1f);
        });
        OnRail(rail);
        Step(rail, 1.02f); // the last frame reads 1.0 s
        Assert.Equal(rail.playerWeight.Evaluate(share) * 2f, rail.playerLineSag, 3);
        Assert.True(float.IsFinite(rail.center.Y));
        OffRail();
        float kept = rail.playerLineSag;
        Step(rail, 0.1f);
        Assert.Equal(kept, rail.playerLineSag); // the sag stays when the rider leaves
    }

    [Fact]
    public void Reactivation_puts_the_rail_back_whole_with_its_halves_hidden()
    {
        var rail = Bridge(settings: r => { r.breakable = true; r.breakGrindTimeRequired = 0.5f; });
        rail.Break(16f);
        Frames(5);
        Assert.True(rail.broken);

        second.gameObject.SetActive(false);
        second.gameObject.SetActive(true);

        Assert.False(rail.broken);
        Assert.True(rail.line!.enabled);
        Assert.True(rail.collider!.enabled);
        Assert.False(rail.leftGrindrail!.line!.enabled);
        Assert.False(rail.rightGrindrail!.line!.enabled);
        Assert.Same(second.transform, rail.leftGrindrail.transform.Parent);
        Assert.Equal(0f, rail.breakGrindTime);
        OnRail(rail);
        Step(rail, 0.4f);
        Assert.False(rail.broken); // grind time started again from 0
    }

    [Fact]
    public void Break_all_rails_breaks_the_breakable_ones_at_the_middle()
    {
        var rail = Bridge(rails: 2);
        second.rails[1].breakable = true;
        second.BreakAllRails();
        Assert.False(rail.broken);
        Assert.True(second.rails[1].broken);
        Assert.Equal(9, second.rails[1].leftGrindrail!.pointCount);
    }

    [Fact]
    public void A_bridge_ground_long_enough_snaps_under_a_riding_rider_and_tosses_them_up()
    {
        Flat();
        var end = RailBuilder.Straight(new Vector2(0f, 1.6f), new Vector2(60f, 1.6f), sag: 1f);
        var rail = end.rails[0];
        rail.breakable = true;
        rail.breakGrindTimeRequired = 1f;
        rail.breakDelay = new(0f, 0f);
        Rider(-12f, 0f);
        JumpOntoRail();
        Assert.True(FramesUntil(() => rail.broken, 80), "snaps after a second");
        Assert.True(FramesUntil(() => State == Player.PlayerState.jumping, 3), "tossed off");
        Frames(150);
        Assert.True(log.Contains("Collapsed"));
        Assert.NotEqual(Player.PlayerState.grinding, State);
    }
}
