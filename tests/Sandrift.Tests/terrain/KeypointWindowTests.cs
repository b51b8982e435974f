/*
 * Checks KeypointGenerator, the sliding window of hill keypoints: appending, filling on read,
 * cutting at either end and refusing overflow. An append starts at mPosition, moves it by the
 * keypoint's width and height, and gives the keypoint the next serial from mCount. Reading a slot
 * beyond Length makes the window append keypoints from the current zone first. Tests that use
 * Window therefore need a living TerrainFixture with a zone, while the others build a generator of
 * their own.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Terrain;
using static Sandrift.Tests.Terrain.TerrainFixture;

namespace Sandrift.Tests.Terrain;

public class KeypointWindowTests
{
    [Fact]
    public void A_new_window_is_empty_and_its_first_append_starts_at_the_origin()
    {
        var window = new KeypointGenerator(new Vector2(5f, 50f));
        Assert.Equal(0, window.Length);
        var k = new Keypoint { width = 10f, height = -2f };
        // Passed by reference so that the end point and serial are written back into k: 5 + 10 =
        // 15 and 50 − 2 = 48.
        window.Add(ref k);
        Assert.Equal(new Vector2(15f, 48f), k.endPoint);
        Assert.Equal(0, k.index);
        Assert.Equal(1, window.Length);
    }

    [Fact]
    public void A_batch_in_a_non_looping_zone_uses_one_hill_type_with_its_own_random_sizes()
    {
        using var f = new TerrainFixture(Zone(false, Hill("a", 10f, -1f, HillShape.Linear, 20f), Hill("b", 10f, -1f, HillShape.CircIn, 20f)));
        var window = Window;
        // Slot 0 stays, so whatever the zone adds starts at slot 1.
        window.ClearAfterIndex(0);
        Rng.InitState(3);
        // The read itself does the work: with one slot left, asking for slot 4 appends four
        // keypoints.
        _ = window[4];
        Assert.Equal(5, window.Length);
        var shapes = Enumerable.Range(1, 4).Select(i => window[i].shape).Distinct().ToArray();
        Assert.Single(shapes);
        Assert.True(Enumerable.Range(1, 4).Select(i => window[i].width).Distinct().Count() > 1);
    }

    [Fact]
    public void A_looping_zone_asked_for_one_more_keypoint_appends_all_its_hills_in_order()
    {
        using var f = new TerrainFixture(Zone(true, Hill("a", 10f, -1f, HillShape.Linear), Hill("b", 20f, -2f, HillShape.SineIn), Hill("c", 30f, -3f, HillShape.CircOut)));
        var window = Window;
        window.ClearAfterIndex(0);
        // One slot is missing, but a looping zone goes in as a whole: 1 + 3 hills = 4.
        _ = window[1];
        Assert.Equal(4, window.Length);
        Assert.Equal(new[] { 10f, 20f, 30f }, new[] { window[1].width, window[2].width, window[3].width });
        // Each keypoint starts where the previous one ends.
        for (int i = 1; i < 4; i++) Assert.Equal(window[i - 1].endPoint, window[i].startPoint);
    }

    [Fact]
    public void ResetToIndex_shifts_slots_down_and_keeps_serials_and_end_position()
    {
        var window = new KeypointGenerator(Vector2.Zero);
        for (int i = 0; i < 10; i++) window.Add(new Keypoint { width = 1f, height = 0.5f });
        var end = window.mPosition;
        var third = window.list[3];
        window.ResetToIndex(3);
        Assert.Equal(7, window.Length);
        // Slots move but serials do not: the keypoint with serial 3 now sits in slot 0. mCount
        // counts appends, not slots held, so it stays at 10.
        Assert.Equal(third.index, window.list[0].index);
        Assert.Equal(end, window.mPosition);
        Assert.Equal(10, window.mCount);
        window.ResetToIndex(0);
        Assert.Equal(7, window.Length);
    }

    [Fact]
    public void ClearAfterIndex_continues_from_that_slot_with_the_serial_count_going_on()
    {
        var window = new KeypointGenerator(Vector2.Zero);
        for (int i = 0; i < 5; i++) window.Add(new Keypoint { width = 2f, height = -1f });
        window.ClearAfterIndex(2);
        var k = new Keypoint { width = 4f, height = 1f };
        window.Add(ref k);
        Assert.Equal(window.list[2].endPoint, k.startPoint);
        // Serials 0 to 4 were handed out before the cut, so the new keypoint gets 5 although it
        // lands in slot 3.
        Assert.Equal(5, k.index);
        Assert.Equal(4, window.Length);
    }

    [Fact]
    public void Appending_an_array_writes_world_positions_into_it_each_time()
    {
        var window = new KeypointGenerator(new Vector2(0f, 10f));
        var designed = new[] { new Keypoint { width = 5f, height = -1f }, new Keypoint { width = 5f, height = -2f } };
        window.Add(designed);
        Assert.Equal(new Vector2(10f, 7f), designed[1].endPoint);
        Assert.Equal(1, designed[1].index);
        // Width and height survive the first append while the positions are overwritten. The
        // second round runs on from (10, 7) through (15, 6) to (20, 4), with serials 2 and 3.
        window.Add(designed);
        Assert.Equal(new Vector2(20f, 4f), designed[1].endPoint);
        Assert.Equal(3, designed[1].index);
    }

    [Fact]
    public void Reading_past_the_capacity_logs_and_yields_an_empty_keypoint_and_a_full_window_refuses_appends()
    {
        using var log = Log.Capture();
        Log.ConsoleEnabled = false;
        var window = new KeypointGenerator(Vector2.Zero);
        Assert.Equal(0f, window[KeypointGenerator.Capacity].width);
        Assert.True(log.Contains("[KeypointGenerator] Not enough Keypoints! Increase size!", LogLevel.Error));
        // Add returns the slot it filled, which equals the serial here because nothing has been
        // cut. A full window answers −1 and keeps its length.
        for (int i = 0; i < KeypointGenerator.Capacity; i++) Assert.Equal(i, window.Add(new Keypoint { width = 1f }));
        Assert.Equal(-1, window.Add(new Keypoint { width = 1f }));
        Assert.Equal(KeypointGenerator.Capacity, window.Length);
    }

    [Fact]
    public void A_zone_without_hills_yields_no_keypoint()
    {
        using var f = new TerrainFixture(Zone(false));
        var window = Window;
        int before = window.Length;
        // The read must come back with an empty keypoint instead of waiting for hills that the
        // zone cannot supply.
        Assert.Equal(0f, window[before + 2].width);
        Assert.Equal(before, window.Length);
    }
}
