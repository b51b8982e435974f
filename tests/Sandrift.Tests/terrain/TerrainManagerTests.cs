/*
 * Checks how the terrain manager turns hills and hand-made sequences into keypoints, and how the
 * curve queries read them back. Each test builds a TerrainFixture, which resets the world and lays
 * the title hills in its first frame, then either rides frame by frame or calls the manager
 * directly. Results are read from the manager, the mesh and the static keypoint window, so a
 * fixture must be disposed before the next one is built. Tests that depend on random draws seed
 * Rng only after the fixture exists, so every run starts its draws from the same point.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Terrain;
using static Sandrift.Tests.Terrain.TerrainFixture;
using Loop = Sandrift.Engine.Engine;

namespace Sandrift.Tests.Terrain;

public class TerrainPointTests
{
    /// <summary>
    /// A keypoint's x and y are its end, so x 3, y 8, width 3 and height -2 put the start at (0,
    /// 10). The linear shape has fallen by half of 2 at x = 1.5, which gives 9. The end (3, 8) is
    /// not part of this call's result.
    /// </summary>
    [Fact]
    public void A_keypoint_wider_than_a_segment_yields_its_start_and_its_interior_points()
    {
        using var f = new TerrainFixture(Zone(false, Hill("a", 10f, -1f)));
        var list = new[]
        {
            new Keypoint { x = 0f, y = 10f },
            new Keypoint { x = 3f, y = 8f, width = 3f, height = -2f, shape = HillShape.Linear, segmentScale = 0f },
        };
        var points = f.manager.CalculateTerrainPoints(list, 0, 1, false, true, false, 0f);
        Assert.Equal(new[] { new Vector3(0f, 10f, 0f), new Vector3(1.5f, 9f, 0f) }, points);
    }

    [Fact]
    public void A_chasm_yields_one_point_at_its_start_marked_with_its_width()
    {
        using var f = new TerrainFixture(Zone(false, Hill("a", 10f, -1f)));
        var list = new[]
        {
            new Keypoint { x = 0f, y = 10f },
            new Keypoint { x = 12f, y = 6f, width = 12f, height = -4f, isChasm = true },
            new Keypoint { x = 16f, y = 6f, width = 4f, height = 0f, shape = HillShape.Linear },
        };
        // The Z of the first point carries the chasm's width of 12 and is not a depth. No point
        // lies between x = 0 and x = 12, so the next one is the start of the flat, followed by its
        // middle at 14 and its end at 16.
        var withMarks = f.manager.CalculateTerrainPoints(list, 0, 2, true, true, false, 0f).ToArray();
        Assert.Equal(new Vector3(0f, 10f, 12f), withMarks[0]);
        Assert.Equal(new[] { new Vector3(12f, 6f, 0f), new Vector3(14f, 6f, 0f), new Vector3(16f, 6f, 0f) }, withMarks[1..]);
        // The same chasm with the marking flag off keeps Z at 0.
        var withoutMarks = f.manager.CalculateTerrainPoints(list, 0, 1, false, false, false, 0f);
        Assert.Equal(0f, withoutMarks[0].Z);
    }
}

public class TerrainExtensionTests
{
    /// <summary>
    /// Both hills fall, and their widths have a random part, so the course depends on the Rng seed.
    /// Each read builds a new zone, so fixtures never share one.
    /// </summary>
    static TerrainZone Downhill => Zone(false, Hill("roll", 30f, -6f, HillShape.SineInOut, 20f), Hill("drop", 24f, -10f, HillShape.CircIn, 10f));

    [Fact]
    public void Title_hills_are_laid_at_start_after_the_origin_keypoint()
    {
        using var f = new TerrainFixture(new[] { Downhill }, m => m.titleScreenHills = new[] { new Keypoint { width = 20f, height = -2f }, new Keypoint { width = 20f, height = -3f } });
        var window = Window;
        // The origin keypoint of width 0 comes first, then the two title hills. From (0, 100)
        // their widths add up to 40 and their heights to -5, which gives the end (40, 95); the
        // mesh has to reach the same x.
        Assert.Equal(3, window.Length);
        Assert.Equal(0f, window[0].width);
        Assert.Equal(new Vector2(0f, 100f), window[1].startPoint);
        Assert.Equal(new Vector2(40f, 95f), window[2].endPoint);
        Assert.Equal(40f, f.mesh.lastGeneratedVert.X, 3);
    }

    [Fact]
    public void Riding_ten_kilometres_keeps_the_window_small_and_the_terrain_ahead_of_the_camera()
    {
        using var f = new TerrainFixture(Downhill);
        int maxLength = 0;
        // One frame for every 5 units of travel. RideTo puts the camera 10 ahead of the rider, so
        // mesh beyond x + 20 means at least 10 units past the camera.
        for (float x = 0f; x < 10_000f; x += 5f)
        {
            f.RideTo(x);
            maxLength = Math.Max(maxLength, Window.Length);
            Assert.True(f.mesh.lastGeneratedVert.X > x + 20f, $"mesh stalled at {f.mesh.lastGeneratedVert.X} with the rider at {x}");
            Assert.True(Window[0].start <= x, "keypoints behind the rider were dropped too early");
        }
        // Hills tens of units wide would add up to hundreds of keypoints over this distance, so a
        // maximum of 30 holds only if those behind the rider are dropped along the way.
        Assert.InRange(maxLength, 2, 30);
        Assert.False(f.log.Contains("Not enough Keypoints", LogLevel.Error));
        // The last x ridden to is 9,995. Finding it at index 2 or lower shows that at most two
        // keypoints are kept behind the one under the rider.
        Assert.InRange(TerrainManager.InKeypoint(10_000f - 5f), 0, 2);
    }

    static List<Vector2> RideAndRecord(int seed)
    {
        using var f = new TerrainFixture(Downhill);
        // Seeding after the fixture is built keeps any draws made during its setup out of the
        // comparison.
        Rng.InitState(seed);
        var ends = new List<Vector2>();
        int lastSerial = -1;
        for (float x = 0f; x < 2_000f; x += 5f)
        {
            f.RideTo(x);
            var w = Window;
            for (int i = 0; i < w.Length; i++)
            {
                // A slot in the window holds different keypoints as old ones are dropped, so the
                // slot number can't identify them. The keypoint's own index keeps rising, and
                // comparing it with the last one seen records each end once.
                if (w.list[i].index <= lastSerial) continue;
                lastSerial = w.list[i].index;
                ends.Add(w.list[i].endPoint);
            }
        }
        return ends;
    }

    [Fact]
    public void The_same_seed_gives_the_same_terrain()
    {
        var first = RideAndRecord(11);
        // The ends are compared exactly and in order, so one extra or missing random draw in
        // generation shows up from that hill onward. Seed 12 guards against a course that ignores
        // the seed.
        Assert.Equal(first, RideAndRecord(11));
        Assert.NotEqual(first, RideAndRecord(12));
    }

    [Fact]
    public void A_zone_that_cannot_generate_stops_the_extension_with_one_warning()
    {
        // A zone without hill types has nothing to build from. Five frames must still give one
        // warning, so the failure isn't logged again on each frame.
        using var f = new TerrainFixture(Zone(false));
        for (int i = 0; i < 5; i++) f.RideTo(i);
        Assert.Equal(1, f.log.Count("cannot extend"));
    }
}

public class CustomSequenceTests
{
    /// <summary>
    /// Every call makes a new object, so tests can tell sequences apart by reference even when
    /// their contents match.
    /// </summary>
    static CustomSequence Seq(string name, float weight = 1f, float width = 10f) =>
        new() { name = name, probabilityWeight = weight, keypoints = new[] { new Keypoint { width = width, height = -1f } } };

    /// <summary>
    /// The biome is wired up after the fixture's constructor, because that constructor resets the
    /// world and would remove it. The caller owns the returned fixture and disposes it.
    /// </summary>
    static TerrainFixture WithPool(params CustomSequence[] pool)
    {
        var f = new TerrainFixture(Zone(false, Hill("roll", 30f, -6f)));
        var biome = new GameObject("Biomes").AddComponent<BiomeManager>();
        var dunes = new GameObject("Dunes").AddComponent<Biome>();
        dunes.biomeData = new BiomeData { name = "Dunes", customSequences = pool };
        // One active biome covering the whole course.
        dunes.biomeActive = true;
        dunes.start = -1e6f;
        dunes.end = 1e6f;
        biome.biomes = new[] { dunes };
        return f;
    }

    [Fact]
    public void Sequences_are_chosen_by_weight()
    {
        var heavy = Seq("heavy", 9f);
        var light = Seq("light", 1f);
        using var f = WithPool(heavy, light);
        Rng.InitState(5);
        int heavyCount = 0;
        for (int i = 0; i < 400; i++)
        {
            // Emptying the history before each draw keeps the rule against recent sequences out of
            // the count, so only the weights decide.
            Array.Clear(f.manager.lastUsedSequences);
            f.manager.InsertCustomSequence();
            if (ReferenceEquals(f.manager.lastUsedSequences[^1], heavy)) heavyCount++;
            // Dropping what was just inserted keeps the window from growing over 400 rounds.
            Window.ClearAfterIndex(0);
        }
        // Weights 9 and 1 give an expected 0.9 * 400 = 360 heavy picks. The range leaves 30 on
        // either side, and the fixed seed makes the count repeatable.
        Assert.InRange(heavyCount, 330, 390);
    }

    [Fact]
    public void Recently_used_sequences_are_skipped_and_when_all_are_the_first_is_inserted_anyway()
    {
        var a = Seq("a");
        var b = Seq("b");
        using var f = WithPool(a, b);
        // Inserting b by hand leaves only a as not recently used, so the next pick has to be a,
        // whatever the draw.
        f.manager.InsertCustomSequence(b);
        f.manager.InsertCustomSequence();
        Assert.Same(a, f.manager.lastUsedSequences[^1]);
        f.manager.InsertCustomSequence();
        Assert.Same(a, f.manager.lastUsedSequences[^1]); // every one recently used: fall back to the first
        // The newest entry is last. After three insertions the history ends in b, a, a, so b sits
        // third from the end.
        Assert.Same(b, f.manager.lastUsedSequences[^3]);
    }

    [Fact]
    public void A_sequence_that_needs_the_sandboard_waits_for_the_profile_flag()
    {
        var board = Seq("board");
        board.sandboardRequired = true;
        using var f = WithPool(board);
        // With no stats manager created by the test, the answer is already no; it turns to yes
        // once a profile with sandboard set to 1 exists.
        Assert.False(f.manager.SequencePermitted(board));
        var stats = new GameObject("Stats").AddComponent<Sandrift.Progress.StatsManager>();
        stats.statsProfile.sandboard = 1;
        Assert.True(f.manager.SequencePermitted(board));
    }

    [Fact]
    public void The_creature_holds_sequences_back_until_the_camera_passes_its_next_chasm_and_starts_after_the_start_hills()
    {
        var a = Seq("a");
        using var f = WithPool(a);
        var lemurs = new GameObject("Lemurs").AddComponent<Sandrift.Wildlife.LemurManager>();
        lemurs.firstLemurInsert = 300f;
        f.manager.SetInitialSpacing(120f);
        // The creature's first insert distance is counted from the end of the start hills: 120 +
        // 300 = 420.
        Assert.Equal(420f, lemurs.nextLemurInsert);
        lemurs.nextChasm = 500f;
        f.camera.gameObject.tag = "MainCamera";
        f.camera.transform.Position = new Vector3(100f, 0f, 0f);
        // The camera at x = 100 is still short of the chasm at 500, so the sequence is held back.
        // With the mark at 0 the camera has passed it and the same sequence is allowed.
        Assert.False(f.manager.SequencePermitted(a));
        lemurs.nextChasm = 0f;
        Assert.True(f.manager.SequencePermitted(a));
    }

    [Fact]
    public void A_suggested_sequence_may_follow_itself()
    {
        var a = Seq("a");
        // The tiny weight makes the test tell the cases apart: if a were skipped as recently used,
        // b would be the one left to pick. With a allowed, b has a chance of about 1 in 10,000.
        var b = Seq("b", 0.0001f);
        a.isSuggestedSequence = true;
        using var f = WithPool(a, b);
        Rng.InitState(1);
        f.manager.InsertCustomSequence(a);
        f.manager.InsertCustomSequence();
        Assert.Same(a, f.manager.lastUsedSequences[^1]);
    }

    [Fact]
    public void A_sequence_follows_the_last_generated_keypoint_and_moves_the_next_insertion_point()
    {
        using var f = WithPool(Seq("a", width: 25f));
        var window = Window;
        // Reading past the current length makes the generator add keypoints. The end position must
        // be read after this, since the sequence is attached to the last generated keypoint and
        // not to the last one in use.
        _ = window[window.Length + 2]; // generated ahead of what is used
        float end = window.mPosition.X;
        f.manager.InsertCustomSequence();
        Assert.Equal(end + 25f, window.mPosition.X, 3);
        // The fixture sets a fixed spacing of 100 with no random part, so the next insertion lies
        // 25 + 100 = 125 beyond the old end.
        Assert.Equal(end + 25f + 100f, f.manager.nextSequenceInsertPosition, 3);
    }

    [Fact]
    public void An_empty_pool_and_a_missing_biome_skip_the_insertion_with_a_log_line()
    {
        using (var f = WithPool())
        {
            f.manager.InsertCustomSequence();
            Assert.True(f.log.Contains("no custom sequences", LogLevel.Warning));
        }
        // The first fixture is disposed by now and the world reset, so its biome is gone and this
        // call takes the path without one. It logs an error, where an empty pool logs only a
        // warning.
        using (var f = new TerrainFixture(Zone(false, Hill("roll", 30f, -6f))))
        {
            f.manager.InsertCustomSequence();
            Assert.True(f.log.Contains("[TerrainManager] Biome not found. No sequence inserted.", LogLevel.Error));
        }
    }

    [Fact]
    public void The_timer_inserts_a_sequence_and_changes_zone_once_the_camera_has_passed_their_marks()
    {
        var a = Seq("a");
        var other = Zone(false, Hill("other", 20f, -2f));
        using var f = WithPool(a);
        f.manager.terrainZones = new[] { f.manager.terrainZones[0], other };
        // Both marks are at 50: the update with the camera at 40 must leave them alone, and the
        // one at 60 must act on both.
        f.manager.nextSequenceInsertPosition = 50f;
        f.manager.nextTerrainZoneInsertPosition = 50f;
        f.camera.transform.Position = new Vector3(40f, 0f, 0f);
        f.manager.TerrainUpdate();
        Assert.Null(f.manager.lastUsedSequences[^1]);
        f.camera.transform.Position = new Vector3(60f, 0f, 0f);
        Rng.InitState(2);
        f.manager.TerrainUpdate();
        Assert.Same(a, f.manager.lastUsedSequences[^1]);
        Assert.Equal(1, f.manager.currentTerrainZoneIndex);
        // The zone's mark equals the generator's final position, so it already includes the width
        // of the sequence inserted in the same update.
        Assert.Equal(Window.mPosition.X, f.manager.nextTerrainZoneInsertPosition);
    }

    [Fact]
    public void With_one_enabled_zone_a_zone_change_keeps_it_and_moves_its_mark_to_the_end()
    {
        using var f = new TerrainFixture(Zone(false, Hill("roll", 30f, -6f)));
        f.manager.ChangeTerrainZone();
        Assert.Equal(0, f.manager.currentTerrainZoneIndex);
        // The mark moves although the zone stays the same; left where it was, it would remain
        // behind the camera and the change would come due again.
        Assert.Equal(Window.mPosition.X, f.manager.nextTerrainZoneInsertPosition);
    }
}

/// <summary>
/// Pins down which keypoint a position belongs to at the exact ends of hills and outside the
/// window, where the two lookups use different comparisons.
/// </summary>
public class CurveQueryBoundaryTests
{
    // Window: origin keypoint at x 0 (width 0), then (0, 10] and (10, 30].
    [Theory]
    [InlineData(0f, -1, 10f)]      // the start of the first hill is not inside it; GetKeypoint gives the first end beyond 0
    [InlineData(0.001f, 1, 10f)]
    [InlineData(10f, 1, 30f)]      // an end is inside its keypoint, while GetKeypoint looks for an end beyond x
    [InlineData(10.001f, 2, 30f)]
    [InlineData(30f, 2, 0f)]
    [InlineData(30.5f, -1, 0f)]    // past the window: no keypoint, an empty one
    public void InKeypoint_owns_the_end_and_GetKeypoint_looks_beyond_it(float x, int inKeypoint, float getKeypointEnd)
    {
        using var f = new TerrainFixture(new[] { Zone(false, Hill("flat", 20f, 0f, HillShape.Linear)) },
            m => m.titleScreenHills = new[] { new Keypoint { width = 10f, height = -1f, shape = HillShape.Linear }, new Keypoint { width = 20f, height = -2f, shape = HillShape.Linear } });
        Assert.Equal(inKeypoint, TerrainManager.InKeypoint(x));
        Assert.Equal(getKeypointEnd, TerrainManager.GetKeypoint(x).end);
        // An end of 0 marks the empty keypoint, and the height then reads 0 too. This includes x =
        // 30: InKeypoint still places it in the last hill, which ends at height 97, but no end
        // lies beyond it.
        if (getKeypointEnd == 0f) Assert.Equal(0f, TerrainManager.GetTerrainHeight(x));
    }

    [Fact]
    public void A_point_before_the_windows_first_hill_reads_its_start_not_a_NaN()
    {
        // A circular hill has no value before its start; the board's base can sit there once the
        // window has dropped the keypoints behind the rider.
        using var f = new TerrainFixture(new[] { Zone(false, Hill("flat", 20f, 0f, HillShape.Linear)) },
            m => m.titleScreenHills = new[] { new Keypoint { width = 10f, height = -4f, shape = HillShape.CircOut } });
        var window = TerrainManager.keypoints!;
        // Dropping the origin keypoint makes the circular hill the first in the window, so a point
        // 0.5 before its start has no keypoint to its left.
        window.ResetToIndex(1);
        var first = window.list[0];
        float before = TerrainManager.GetTerrainHeight(first.start - 0.5f);
        Assert.False(float.IsNaN(before));
        // y is the height at the hill's end, so subtracting the signed height gives the start: 96
        // - (-4) = 100.
        Assert.Equal(first.y - first.height, before, 3); // the hill's height at its start
        Assert.Equal(TerrainManager.GetTerrainHeight(first.start), before, 3);
    }
}
