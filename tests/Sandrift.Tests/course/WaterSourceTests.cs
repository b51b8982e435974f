/*
 * Pins down how water sources answer queries by x, score skims, lay streams and waterfalls over
 * the terrain, and fill pools in its valleys. WaterRig builds the sources and lays the keypoints.
 * Stream tests mostly use a live source and step frames so that it draws by itself, while query
 * and pool tests keep its update off and place pieces, or start PlaceWaterPool, by hand. The piece
 * registry, the keypoints and the skim state are static and shared between tests, so fixtures
 * reset some of them and registry counts are compared with a count taken first.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Rendering;
using Sandrift.Progress;
using Sandrift.Terrain;
using Sandrift.Tests.Rider;
using static Sandrift.Tests.Course.WaterRig;

namespace Sandrift.Tests.Course;

/// <summary>
/// These tests step no frames: the queries and the skim scoring are static calls that answer from
/// the registered pieces and the arguments.
/// </summary>
public class WaterQueryTests : RiderFixture
{
    [Fact]
    public void The_newest_active_piece_answers_with_inclusive_ends_and_destroyed_pieces_drop_out()
    {
        // The pools overlap from 5 to 10. There the source made later answers, so x 5 gives
        // surface 7, while 4.99 falls to the older pool. Both ends count as inside, and a point
        // outside any pool gives 0.
        var older = Source(Vector3.Zero);
        var newer = Source(Vector3.Zero);
        var olderPool = Pool(older, 0f, 10f, 5f, 3f);
        Pool(newer, 5f, 15f, 7f, 4f);
        Assert.Equal(7f, WaterSource.GetPoolSurface(5f));
        Assert.Equal(4f, WaterSource.GetPoolDepth(15f));
        Assert.Equal(5f, WaterSource.GetPoolSurface(0f));
        Assert.Equal(3f, WaterSource.GetPoolDepth(4.99f));
        Assert.False(WaterSource.IsInPoolBounds(15.01f));
        Assert.Equal(0f, WaterSource.GetPoolSurface(-1f));

        Stream(older, 1f, 3f, new Vector3(0f, 0f, 0f), new Vector3(10f, 0f, 0f));
        Stream(newer, 5f, 5f, new Vector3(4f, 0f, 0f), new Vector3(6f, 0f, 0f));
        Assert.Equal(5f, WaterSource.GetStreamWidth(6f));
        // Width runs evenly from 1 to 3 over ten units, so x 8 gives 1 + 2 × 0.8 = 2.6.
        Assert.Equal(2.6f, WaterSource.GetStreamWidth(8f), 4);
        Assert.True(WaterSource.IsInStreamBounds(10f));
        Assert.Equal(0f, WaterSource.GetStreamWidth(10.01f));

        int pools = WaterSource.waterPoolsAll.Count;
        EngineObject.Destroy(newer.gameObject);
        // With the newer source gone the older pieces, hidden beneath it until now, answer at the
        // same x.
        Assert.Equal(5f, WaterSource.GetPoolSurface(5f));
        Assert.Equal(2f, WaterSource.GetStreamWidth(5f), 4);
        Assert.True(WaterSource.waterPoolsAll.Count < pools);

        // Switched off but not destroyed: the piece must stop answering all the same.
        olderPool.gameObject.SetActive(false);
        Assert.False(WaterSource.IsInPoolBounds(5f));
        Assert.Equal(0f, WaterSource.GetPoolDepth(5f));
    }

    [Fact]
    public void A_leftward_stream_never_matches_and_a_one_point_segment_answers_its_start_width()
    {
        var w = Source(Vector3.Zero);
        // The points run from 10 down to 0. The bounds test takes the first point as the left end,
        // so no x lies between them.
        Stream(w, 1f, 1f, new Vector3(10f, 0f, 0f), new Vector3(0f, 0f, 0f));
        Assert.False(WaterSource.IsInStreamBounds(5f));
        Assert.Equal(0f, WaterSource.GetStreamWidth(5f));
        // With one point there is no length to interpolate over, so the end width of 0 must play
        // no part.
        Stream(w, 2f, 0f, new Vector3(20f, 0f, 0f));
        Assert.Equal(2f, WaterSource.GetStreamWidth(20f));
    }

    [Fact]
    public void Skims_score_a_new_event_then_every_two_units_and_each_kind_resets_the_other()
    {
        var stream = new ScoreEvent { id = "stream", type = ScoreEvent.Type.Event, scoreValue = 10, scoreIncrementValue = 1 };
        var pool = new ScoreEvent { id = "pool", type = ScoreEvent.Type.Event, scoreValue = 100, scoreIncrementValue = 5 };
        var stat = new StatValue(StatValue.Type.WaterPoolsSkimmed, StatValue.Scope.CurrentRun);
        // The tricks and the stat are set through configure, which WaterRig runs before the source
        // is switched on.
        Source(Vector3.Zero, configure: w => (w.streamSkimTrick, w.poolSkimTrick, w.waterPoolsSkimmedStat) = (stream, pool, stat));
        // The skim state is static, so it is reset here and again at the end to keep one test's
        // skim from running into another's.
        WaterSource.UpdateWaterSurfaceSkid(0f, WaterState.NotSet);
        int before = stat.currentValue;
        // A change of surface scores a new event at once: 10 for a stream, 100 for a pool. Staying
        // on it adds to the chain every 2 units, 1 or 5 a time. Leaving the stream at 9 also
        // resets it, so touching down at 9.5 scores 10 again although 2 units have not passed
        // since 8.
        var steps = new (float x, WaterState state, int score, int chain)[]
        {
            (0f, WaterState.OnStream, 10, 0),
            (1.9f, WaterState.OnStream, 10, 0),
            (2f, WaterState.OnStream, 10, 1),
            (3.9f, WaterState.OnStream, 10, 1),
            (4f, WaterState.OnStream, 10, 2),
            (5f, WaterState.OnPool, 110, 2),
            (6.9f, WaterState.OnPool, 110, 2),
            (7f, WaterState.OnPool, 110, 7),
            (8f, WaterState.OnStream, 120, 7),
            (9f, WaterState.AboveStream, 120, 7),
            (9.5f, WaterState.OnStream, 130, 7),
        };
        foreach (var (x, state, total, chain) in steps)
        {
            WaterSource.UpdateWaterSurfaceSkid(x, state);
            Assert.Equal(total, score.currentScore);
            Assert.Equal(chain, score.currentTrickPoints);
        }
        // There was one pool event in the steps, and the chain points that followed it do not
        // count as further pools.
        Assert.Equal(before + 1, stat.currentValue);
        WaterSource.UpdateWaterSurfaceSkid(0f, WaterState.NotSet);
    }

    [Fact]
    public void Unequal_child_sets_and_a_bad_resolution_warn_and_fall_back()
    {
        // Taken first because the registry may already hold pieces from other sources.
        int pools = WaterSource.waterPoolsAll.Count;
        var w = Source(Vector3.Zero, configure: s =>
        {
            s.streamResolution = 0f;
            // Three pools but two fish flocks: just the first two pools are registered, so that a
            // pool and its flock share an index.
            s.fishs = s.fishs[..2];
        });
        Assert.Equal(2f, w.streamResolution);
        Assert.Equal(pools + 2, WaterSource.waterPoolsAll.Count);
        Assert.Contains(log.Entries, e => e.Message.Contains("streamResolution"));
        Assert.Contains(log.Entries, e => e.Message.Contains("using the first 2"));
    }
}

/// <summary>
/// Streams drawn by a running source. Keypoints must be laid before the source is built, since it
/// starts to draw in the next frame.
/// </summary>
public class WaterStreamTests : RiderFixture
{
    public WaterStreamTests()
    {
        Frames(1);
        WaterSource.UpdateWaterSurfaceSkid(0f, WaterState.NotSet);
    }

    public override void Dispose()
    {
        // Keypoints and the chasm flag are static and would otherwise shape the terrain that other
        // tests see.
        TerrainManager.keypoints = null;
        TerrainManager.keypointListContainsChasm = false;
        base.Dispose();
    }

    static float[] Xs(LineRenderer line) => Enumerable.Range(0, line.positionCount).Select(i => line.GetPosition(i).X).ToArray();

    [Theory]
    // Strength 1 over the default 10 units in steps of 2.
    [InlineData(0f, 10f, new[] { 0f, 2f, 4f, 6f, 8f, 10f })]
    // A first keypoint narrower than the resolution adds no point but the index moves on.
    // The next keypoint is walked from where the water stands: 100.5 in 50 steps of 2.01.
    [InlineData(0.5f, 10f, new[] { 0.5f, 2.51f, 4.52f, 6.53f, 8.54f, 10.55f })]
    public void A_stream_steps_downhill_until_it_dries(float x, float fade, float[] expected)
    {
        if (x > 0f) Hills(new Vector2(0f, 100f), (1f, -0.2f, false), (100f, -20f, false));
        else Hills(new Vector2(0f, 100f), (100f, -20f, false));
        var w = Source(new Vector3(x, 0f, 0f), live: true, configure: s => s.fadeDistance = fade);
        Frames(1);
        Assert.Equal(1, On(w.waterStreams));
        var line = w.waterStreams[0];
        Assert.Equal(expected, Xs(line), new Approx(1e-4f));
        // Full strength 1 is drawn 3 units wide, and the width falls to 0 where the stream dries
        // out.
        Assert.Equal(3f, line.widthCurve!.Evaluate(0f), 4);
        Assert.Equal(0f, line.widthCurve.Evaluate(1f), 4);
        Assert.Equal(0f, line.widthCurve[0].outTangent);
        // The stream is there after one frame; the waterfall is looked at after a second.
        Frames(1);
        // The waterfall drops from 200 above onto the source and ends in a three-point splash.
        var fall = w.waterfalls[0];
        Assert.True(fall.gameObject.ActiveSelf);
        Assert.Equal(14, fall.positionCount);
        Assert.Equal(100f + (x > 0f ? 0f : 0f) + 200f, fall.GetPosition(0).Y, 0);
        Assert.Equal(1, On(w.sprayParticles));
    }

    [Fact]
    public void A_fall_pours_from_the_rock_of_its_own_renderer()
    {
        Hills(new Vector2(0f, 100f), (100f, -20f, false));
        var w = Source(new Vector3(0f, 0f, 0f), live: true, configure: s =>
        {
            s.waterfallHeight = 24f;
            s.waterfallLipOffset = new Vector3(0f, -6f, 0.5f);
            // Lips and waterfalls are paired by index. As a child of its renderer, a lip goes on
            // and off together with it.
            s.waterfallLips = new Transform[s.waterfalls.Length];
            for (int i = 0; i < s.waterfalls.Length; i++)
            {
                var lip = new GameObject("Lip" + i);
                lip.transform.SetParent(s.waterfalls[i].transform, false);
                s.waterfallLips[i] = lip.transform;
            }
        });
        Frames(2);
        var fall = w.waterfalls[0];
        Assert.True(fall.gameObject.ActiveSelf);
        // Drawn points carry streamPointOffset, so it is taken off to get back the true top:
        // ground at 100 plus the fall height of 24.
        var top = fall.GetPosition(0) - w.streamPointOffset;
        Assert.Equal(124f, top.Y, 3);
        var rock = w.waterfallLips[0];
        Assert.True(rock.gameObject.ActiveInHierarchy);
        Assert.Equal(top + w.waterfallLipOffset, rock.Position);
        // The unused renderer's rock stays where it was, switched off with it.
        Assert.False(w.waterfallLips[1].gameObject.ActiveInHierarchy);
        Assert.Equal(w.waterfalls[1].transform.Position, w.waterfallLips[1].Position);
    }

    [Theory]
    [InlineData(8, 3)]   // a free renderer: the stream carries on from the terrain's end
    [InlineData(1, 1)]   // none left: it stops for good
    public void A_stream_at_the_terrain_end_waits_for_keypoints(int renderers, int segments)
    {
        // The terrain ends at x 6, so the first stream has points at 0, 2, 4 and 6 and then
        // nowhere to go.
        Hills(new Vector2(0f, 100f), (6f, -3f, false));
        // A fade distance of 100 keeps the stream from drying out within the 18 units of ground
        // laid here.
        var w = Source(Vector3.Zero, live: true, streams: renderers, configure: s => s.fadeDistance = 100f);
        Frames(1);
        Assert.Equal(new[] { 0f, 2f, 4f, 6f }, Xs(w.waterStreams[0]), new Approx(1e-4f));
        Append(6f, -3f);
        Frames(2);
        Append(6f, -3f);
        Frames(2);
        Assert.Equal(segments, On(w.waterStreams));
        // The second segment starts at 6, where the first ended, so the water shows no break.
        if (segments == 3) Assert.Equal(new[] { 6f, 8f, 10f, 12f }, Xs(w.waterStreams[1]), new Approx(1e-4f));
        // Two keypoints arrive while the single renderer is in use, yet the warning comes once:
        // the stream has stopped and does not try again.
        Assert.Equal(renderers == 1 ? 1 : 0, log.Entries.Count(e => e.Message.Contains("No more stream renderers available")));
    }

    [Fact]
    public void A_source_that_starts_in_water_draws_nothing_and_goes_off()
    {
        Hills(new Vector2(0f, 100f), (100f, -20f, false));
        var first = Source(Vector3.Zero, live: true);
        Frames(1);
        // The first source's stream runs from 0 to 10, so x 5 is already wet.
        var second = Source(new Vector3(5f, 0f, 0f), live: true);
        Frames(2);
        Assert.Equal(0, On(second.waterStreams));
        Assert.Equal(0, On(second.waterfalls));
        // The point lies far behind everything, so the source goes off because it has no water on,
        // not because the camera has passed it.
        second.DisableWaterBehindPoint(-1000f);
        Assert.False(second.gameObject.ActiveSelf);
        Assert.Equal(1, On(first.waterStreams));
    }

    [Fact]
    public void A_leftward_stream_is_switched_off_once_the_camera_passes_its_leftmost_point()
    {
        Hills(new Vector2(0f, 100f), (50f, -10f, false), (100f, 20f, false));
        // The ground falls to x 50 and rises after it, so water released at 100 runs left, and
        // dries after 10 units at 90.
        var w = Source(new Vector3(100f, 0f, 0f), live: true);
        Frames(1);
        var line = w.waterStreams[0];
        Assert.Equal(100f, line.GetPosition(0).X);
        Assert.Equal(90f, line.GetPosition(line.positionCount - 1).X, 3);
        // Position queries do not match leftward streams, so this one is drawn but cannot be
        // skimmed.
        Assert.False(WaterSource.IsInStreamBounds(95f));
        // 89 is still left of the stream's far end at 90, so part of it may be in view.
        w.DisableWaterBehindPoint(89f);
        Assert.True(line.gameObject.ActiveSelf);
        // A cached source ignores the cleanup even when the point has passed its water.
        w.isCached = true;
        w.DisableWaterBehindPoint(91f);
        Assert.True(line.gameObject.ActiveSelf);
        w.isCached = false;
        // The same call now takes effect, and with its last piece off the source switches itself
        // off too.
        w.DisableWaterBehindPoint(91f);
        Assert.False(line.gameObject.ActiveSelf);
        Assert.False(w.gameObject.ActiveSelf);
    }

    [Fact]
    public void Water_pours_off_a_chasm_edge_into_the_chasm_waterfall()
    {
        Hills(new Vector2(0f, 100f), (6f, -3f, false), (20f, 0f, true), (40f, -5f, false));
        var w = Source(Vector3.Zero, live: true, configure: s => s.fadeDistance = 100f);
        Frames(2);
        // The stream stops at the chasm edge at x 6 and nothing is drawn on the far side.
        Assert.Equal(1, On(w.waterStreams));
        Assert.True(w.waterfallChasm!.gameObject.ActiveSelf);
        var top = w.waterfallChasm.GetPosition(0);
        Assert.Equal(6f + 1.5f * (1f - 0.06f), top.X, 2);
        // The chasm waterfall is not among the pieces cleaned up behind the camera.
        w.DisableWaterBehindPoint(1000f);
        Assert.True(w.waterfallChasm.gameObject.ActiveSelf);
    }

    public static TheoryData<string, (float w, float h, HillShape shape)[]> Courses => new()
    {
        // A kicker: the surface dips and rises back to a lip before the step down.
        { "kicker steps", new[] { (30f, -10f, HillShape.SineInOut), (20f, -4f, HillShape.SineOutBack), (20f, -4f, HillShape.SineOutBack), (40f, -10f, HillShape.SineInOut) } },
        // A hump that rises and falls within one hill.
        { "hump", new[] { (30f, -10f, HillShape.SineInOut), (24f, 5f, HillShape.SineOutBack), (40f, -10f, HillShape.SineInOut) } },
        // Steep V valleys with crests between, a pool and its spill.
        { "v valleys", new[] { (20f, -10f, HillShape.SineInOut), (8f, -12f, HillShape.Linear), (8f, 10f, HillShape.Linear), (20f, -15f, HillShape.SineInOut), (8f, 12f, HillShape.ExpoIn), (30f, -10f, HillShape.SineInOut) } },
    };

    [Theory]
    [MemberData(nameof(Courses))]
    public void No_stream_runs_uphill(string course, (float w, float h, HillShape shape)[] hills)
    {
        // Built by hand because WaterRig.Hills lays sine in-out hills and these courses depend on
        // their other shapes.
        var window = new KeypointGenerator(new Vector2(0f, 100f));
        foreach (var (wd, ht, shape) in hills) window.Add(new Keypoint { width = wd, height = ht, shape = shape });
        TerrainManager.keypoints = window;
        // The long fade distance keeps the stream from drying out before it reaches the later
        // hills.
        var w = Source(new Vector3(1f, 0f, 0f), live: true, configure: s => s.fadeDistance = 1000f);
        Frames(3);
        int drawn = 0;
        foreach (var line in w.waterStreams)
        {
            if (!line.gameObject.ActiveSelf) continue;
            drawn++;
            var first = line.GetPosition(0);
            var last = line.GetPosition(line.positionCount - 1);
            // A stream may run either way. Its overall direction is taken from the end points, and
            // each step is then held to it.
            int sign = last.X >= first.X ? 1 : -1;
            for (int i = 1; i < line.positionCount; i++)
            {
                var a = line.GetPosition(i - 1);
                var b = line.GetPosition(i);
                // Points may rise by a thousandth, which allows for rounding between neighbouring
                // samples.
                Assert.True(b.Y <= a.Y + 1e-3f, $"{course}: the stream climbs from ({a.X}, {a.Y}) to ({b.X}, {b.Y})");
                Assert.True(sign * (b.X - a.X) >= 0f, $"{course}: the stream turns back at {b.X}");
            }
        }
        // With no stream drawn the loop would check nothing and pass.
        Assert.True(drawn > 0, course);
    }

    [Fact]
    public void A_stream_into_a_valley_fills_a_pool_that_spills_over_the_lower_crest()
    {
        // Rims 100 and 99, less than half a stream thickness apart: the level must not leave the hills.
        Hills(new Vector2(0f, 100f), (20f, -10f, false), (20f, 9f, false), (20f, -10f, false));
        var w = Source(Vector3.Zero, live: true, configure: s => s.fadeDistance = 1000f);
        Frames(1);
        var pool = w.waterPools[0];
        Assert.True(pool.gameObject.ActiveSelf);
        Assert.True(float.IsFinite(pool.Position.X));
        Assert.Equal(0f, pool.Position.X, 3);
        Assert.Equal(40f, pool.Position.X + pool.LocalScale.X, 3);
        // The level is 99 + 1.47 = 100.47, above the left rim at 100. No point of that hill is so
        // high, so the left edge is held at the hill's end, x 0.
        Assert.Equal(99f + 1.5f * 0.98f, pool.Position.Y, 3);
        Assert.True(WaterSource.IsInPoolBounds(20f));
        // The overflow leaves the surface 2 units back from its start beyond the rim, and runs on downhill.
        Assert.Equal(2, On(w.waterStreams));
        // The overflow started inside the pool routine, so it took the first free renderer.
        var spill = w.waterStreams[0];
        Assert.Equal(39f, spill.GetPosition(0).X, 3);
        Assert.True(spill.GetPosition(spill.positionCount - 1).X > 50f);
        // The feeding stream ends at the valley floor, x 20, and its line took the second
        // renderer.
        Assert.Equal(20f, w.waterStreams[1].GetPosition(w.waterStreams[1].positionCount - 1).X, 3);
        Assert.Equal(1, On(w.bubbleParticles));
    }

    [Fact]
    public void A_stream_into_a_pool_keeps_its_thickness_to_the_edge_then_follows_the_profile()
    {
        var w = Source(Vector3.Zero, configure: s => s.streamToPoolCurve = new Curve(new CurveKey(0f, 1f), new CurveKey(1f, 0.2f)));
        // The pool starts at x 5, within the stream's run from 0 to 8, so the last part of the
        // stream lies in the pool.
        Pool(w, 5f, 100f, 0f);
        var points = new List<Vector3> { new(0f, 0f, 0f), new(2f, 0f, 0f), new(4f, 0f, 0f), new(6f, 0f, 0f), new(8f, 0f, 0f) };
        Assert.True(w.PlaceStream(1f, 0.5f, points, true));
        var keys = w.waterStreams[0].widthCurve!.keys;
        Assert.Equal(new[] { 0f, 0.4f, 1f }, keys.Select(k => k.time).ToArray(), new Approx(1e-5f));
        // Strength 1 gives 3 units, held up to the middle key. The end follows the curve, 3 × 0.2
        // = 0.6, and not the end strength of 0.5, which would give 1.5.
        Assert.Equal(new[] { 3f, 3f, 0.6f }, keys.Select(k => k.value).ToArray(), new Approx(1e-5f));
        // PlaceStream empties the list down to its last point, so the next segment starts where
        // this one ended.
        Assert.Single(points);
        Assert.Equal(8f, points[0].X);
        points.Add(new Vector3(10f, 0f, 0f));
        Assert.True(w.PlaceStream(1f, 0.5f, points, false));
        var plain = w.waterStreams[1].widthCurve!.keys;
        // Without the pool flag the end strength counts again: 3 × 0.5 = 1.5, with just two keys.
        Assert.Equal(new[] { 3f, 1.5f }, plain.Select(k => k.value).ToArray(), new Approx(1e-5f));
    }
}

/// <summary>
/// Pools placed by hand. A coroutine runs up to its first wait inside StartCoroutine, so when the
/// keypoints it needs are there the pool can be checked straight after the call, without stepping a
/// frame.
/// </summary>
public class WaterPoolTests : RiderFixture
{
    public WaterPoolTests() => Frames(1);

    public override void Dispose()
    {
        TerrainManager.keypoints = null;
        base.Dispose();
    }

    WaterSource Ready(params (float w, float h, bool c)[] hills)
    {
        var window = Hills(new Vector2(0f, 100f), hills);
        var w = Source(Vector3.Zero);
        // The source's update is off and does not gather keypoints itself, so its list is filled
        // from the window.
        for (int i = 0; i < window.Length; i++) w.activeKeypointList.Add(window.list[i]);
        return w;
    }

    /// <summary>
    /// Columns: fall, rise, strength, start flag, level, left edge, right edge, depth, fish, spray.
    /// In the first row the floor is at 90 and the lower rim at 95, so half full is 92.5; the left
    /// hill passes that height at two thirds of its 20 units, x 13.33, and the right one half-way,
    /// x 30. The depth is the filled height plus 3 × strength: 2.5 + 0.3 = 2.8.
    /// </summary>
    public static TheoryData<float, float, float, bool, float, float, float, float, bool, bool> Fills => new()
    {
        // right rim lower, s = 0.1: half the rim depth
        { -10f, 5f, 0.1f, true, 92.5f, 40f / 3f, 30f, 2.8f, false, true },
        // s = 0.2 from the start keypoint: full to the lower rim, not above it
        { -10f, 5f, 0.2f, true, 95f, 10f, 40f, 5.6f, true, true },
        // equal rims follow the right one
        { -10f, 10f, 0.2f, true, 100f, 0f, 40f, 10.6f, true, true },
        // brim-full with rims 1 apart: the level stands above the higher rim, edges held at the hills' ends
        { -5f, 6f, 1f, false, 101.5f, 0f, 40f, 8f, true, true },
        // a shallow pool: no fish, no inflow spray
        { -1f, 1f, 0.2f, true, 100f, 0f, 40f, 1.6f, false, false },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void The_level_follows_the_arriving_flow(float down, float up, float s, bool isStart, float y, float left, float right, float depth, bool fish, bool spray)
    {
        var w = Ready((20f, down, false), (20f, up, false), (20f, 5f, false));
        w.StartCoroutine(w.PlaceWaterPool(0, isStart, 0f, WaterSource.FlowDirection.Right, WaterSource.FlowDirection.Unknown, s, 0f));
        var pool = w.waterPools[0];
        Assert.True(pool.gameObject.ActiveSelf);
        Assert.Equal(y, pool.Position.Y, 3);
        Assert.Equal(left, pool.Position.X, 3);
        Assert.Equal(right, pool.Position.X + pool.LocalScale.X, 3);
        Assert.Equal(depth, pool.LocalScale.Y, 3);
        Assert.Equal(fish, w.fishs[0].gameObject.ActiveSelf);
        Assert.Equal(spray ? 1 : 0, On(w.sprayParticles));
        Assert.Same(w.waterPoolMeshLeft, w.waterPoolMeshes[0].sharedMesh);
    }

    [Theory]
    [InlineData(HillShape.SineIn, HillShape.SineOut)]
    [InlineData(HillShape.SineOut, HillShape.SineIn)]
    [InlineData(HillShape.Linear, HillShape.CircOut)]
    [InlineData(HillShape.ExpoIn, HillShape.CircIn)]
    [InlineData(HillShape.SineInOut, HillShape.SineInOut)]
    public void The_edges_sit_on_the_hills_whatever_their_shape(HillShape down, HillShape up)
    {
        // The sine in-out inverse on another shape would stand the water off the hill: a wall of
        // water in the air, or the surface sunk into the sand.
        var w = Ready((20f, -10f, false), (20f, 5f, false), (20f, 5f, false));
        var keys = w.activeKeypointList;
        // The list entry is replaced by a copy with another shape; heights and widths stay the
        // same, so the level must still be 92.5 for every pairing.
        keys[0] = keys[0] with { shape = down };
        keys[1] = keys[1] with { shape = up };
        w.StartCoroutine(w.PlaceWaterPool(0, true, 0f, WaterSource.FlowDirection.Right, WaterSource.FlowDirection.Unknown, 0.1f, 0f));
        var pool = w.waterPools[0];
        float left = pool.Position.X, right = left + pool.LocalScale.X, y = pool.Position.Y;
        Assert.Equal(92.5f, y, 3);
        // Each hill is asked for its own height at the pool's edge, which ties the edge to the
        // shape in use without repeating the inverse here.
        Assert.Equal(y, keys[0].HeightAt(left), 2);
        Assert.Equal(y, keys[1].HeightAt(right), 2);
    }

    [Fact]
    public void A_pool_takes_back_the_rocks_already_standing_in_its_valley()
    {
        var items = new GameObject("ItemManager").AddComponent<ItemManager>();
        var pools = new GameObject("PoolManager").AddComponent<PoolManager>();
        var rock = GameObject.CreateTemplate("Rock");
        var data = rock.AddComponent<ItemData>();
        data.excludeType = new ItemExcludeType { index = 2 };
        items.waterPoolExcludeMask = 2;
        // One rock stands on the valley floor at x 20, inside the pool's span of 13.3 to 30; the
        // other, at x 5, is on the slope above the water and must stay.
        var standing = pools.SpawnItem(new ItemToSpawn(data, new Vector3(20f, 90f, 0f)))!;
        var uphill = pools.SpawnItem(new ItemToSpawn(data, new Vector3(5f, 99f, 0f)))!;
        var w = Ready((20f, -10f, false), (20f, 5f, false), (20f, 5f, false));
        w.StartCoroutine(w.PlaceWaterPool(0, true, 0f, WaterSource.FlowDirection.Right, WaterSource.FlowDirection.Unknown, 0.1f, 0f));
        Assert.False(standing.ActiveSelf);
        Assert.True(uphill.ActiveSelf);
    }

    [Theory]
    [InlineData(10f, "None")]  // the waterfall drops into the pool
    [InlineData(50f, "Right")] // it fell beyond the right edge
    [InlineData(0f, "Left")]   // an overflow, no waterfall
    public void The_surface_mesh_follows_the_inflow_side(float waterfall, string side)
    {
        var w = Ready((20f, -10f, false), (20f, 5f, false), (20f, 5f, false));
        // With these hills and strength 0.2 the pool spans x 10 to 40, as in the second row of
        // Fills, so a waterfall at 50 lies past its right edge.
        w.StartCoroutine(w.PlaceWaterPool(0, true, 0f, WaterSource.FlowDirection.Right, WaterSource.FlowDirection.Unknown, 0.2f, waterfall));
        var expected = side switch { "None" => w.waterPoolMeshNone, "Right" => w.waterPoolMeshRight, _ => w.waterPoolMeshLeft };
        Assert.Same(expected, w.waterPoolMeshes[0].sharedMesh);
        // Spray belongs to water entering over an edge, so the case with no inflow side has none.
        Assert.Equal(side == "None" ? 0 : 1, On(w.sprayParticles));
    }

    [Theory]
    [InlineData(WaterSource.FlowDirection.Unknown, true)]
    [InlineData(WaterSource.FlowDirection.Right, false)] // fed from the left: never back
    public void A_left_crest_overflows_unless_the_pool_was_fed_from_there(WaterSource.FlowDirection fedBy, bool overflows)
    {
        // The valley floor is at x 60, height 105, between crests of 115 on the left and 125 on
        // the right, so a full pool can spill to the left alone.
        var w = Ready((20f, 10f, false), (20f, 5f, false), (20f, -10f, false), (20f, 20f, false));
        w.StartCoroutine(w.PlaceWaterPool(2, false, 0f, WaterSource.FlowDirection.Left, fedBy, 1f, 0f));
        Assert.True(w.waterPools[0].gameObject.ActiveSelf);
        Assert.Equal(overflows ? 1 : 0, On(w.waterStreams));
        // The mirror of a spill to the right: the start lies 1 beyond the crest at 40, so at 39,
        // and the water leaves 2 units back from it, at 41.
        if (overflows) Assert.Equal(41f, w.waterStreams[0].GetPosition(0).X, 3);
    }

    [Fact]
    public void A_pool_waits_for_the_keypoint_after_its_valley_holding_its_body()
    {
        // One keypoint describes just the falling side, so both routines have to wait for the
        // rising one.
        var w = Ready((20f, -10f, false));
        w.StartCoroutine(w.PlaceWaterPool(0, true, 0f, WaterSource.FlowDirection.Right, WaterSource.FlowDirection.Unknown, 0.2f, 0f));
        w.StartCoroutine(w.PlaceWaterPool(0, true, 0f, WaterSource.FlowDirection.Right, WaterSource.FlowDirection.Unknown, 0.2f, 0f));
        Assert.Equal(2, log.Entries.Count(e => e.Message.Contains("[WaterSource] Waiting for keypoints to continue pool")));
        Assert.Equal(0, On(w.waterPools));
        w.activeKeypointList.Add(new Keypoint { x = 40f, y = 95f, width = 20f, height = 5f, index = 1 });
        // Routines run whatever the enabled flag; the source's own update stays off so it does not redraw.
        Frames(1);
        // Each routine must have kept a body of its own while it waited, though neither was
        // switched on yet; sharing one would leave a single pool on.
        Assert.Equal(2, On(w.waterPools));
        Assert.NotEqual(w.waterPools[0].Position, default);
    }

    [Fact]
    public void Pools_behind_the_camera_go_off_with_their_fish()
    {
        var w = Ready((20f, -10f, false), (20f, 5f, false), (20f, 5f, false));
        w.StartCoroutine(w.PlaceWaterPool(0, true, 0f, WaterSource.FlowDirection.Right, WaterSource.FlowDirection.Unknown, 0.2f, 0f));
        Assert.True(w.fishs[0].gameObject.ActiveSelf);
        // The pool's right edge is at 40: at 39 some of it is still ahead, at 41 none is.
        w.DisableWaterBehindPoint(39f);
        Assert.True(w.gameObject.ActiveSelf);
        w.DisableWaterBehindPoint(41f);
        Assert.False(w.waterPools[0].gameObject.ActiveSelf);
        Assert.False(w.fishs[0].gameObject.ActiveSelf);
        Assert.False(w.gameObject.ActiveSelf);
    }
}

/// <summary>Float arrays equal within a tolerance.</summary>
public sealed class Approx(float tolerance) : IEqualityComparer<float[]>
{
    /// <summary>
    /// Two nulls do not count as equal here, so a missing array fails the comparison instead of
    /// passing it.
    /// </summary>
    public bool Equals(float[]? a, float[]? b) =>
        a is not null && b is not null && a.Length == b.Length && a.Zip(b).All(p => MathF.Abs(p.First - p.Second) <= tolerance);

    /// <summary>
    /// Arrays that are equal within a tolerance can differ in their bits, so a constant is what
    /// keeps equal arrays on equal hashes.
    /// </summary>
    public int GetHashCode(float[] obj) => 0;
}
