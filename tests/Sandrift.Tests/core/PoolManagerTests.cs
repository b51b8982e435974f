/*
 * Drives a pool manager in an empty world through its whole cycle: filling a pool, lending a copy,
 * growing when no copy is free, draining the spawn queue, and retiring objects the run has left
 * behind. A copy counts as free once it is inactive, so tests hand one back with SetActive(false)
 * and then spawn again to see which copy comes out. Item data is set before a template's first
 * spawn, because the pool's starting size is read when the pool is made. Results are read from a
 * pool's instances, from visibleItems, which the retire calls work through, and from readyToSpawn,
 * the queue that empties as frames are stepped.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Tests.Core;

public class PoolManagerTests : PoolFixture
{
    /// <summary>
    /// A size above zero wins over the item data, so 3 beats 7. Zero or less counts as not asked,
    /// so -2 with item data of 4 gives 4. Item data of 0 is taken at its word and makes an empty
    /// pool; the default of 5 applies only to the sign, which carries no item data.
    /// </summary>
    [Theory]
    [InlineData(true, 3, 7, 3)]
    [InlineData(true, 0, 7, 7)]
    [InlineData(true, 0, 0, 0)]
    [InlineData(true, -2, 4, 4)]
    [InlineData(false, 0, 0, 5)]
    [InlineData(false, 1, 0, 1)]
    public void A_new_pool_holds_the_size_asked_else_the_item_data_size_else_the_default(bool withData, int size, int initial, int expected)
    {
        var template = withData ? rock : sign;
        rockData.initialPoolSize = initial;

        var pool = pools.CreatePrefabPool(template, size)!;

        Assert.Same(pool, pools.GetExistingPool(template));
        Assert.Equal(expected, pool.poolSize);
        Assert.Equal(template.name + "_pool", pool.parent!.name);
        Assert.Same(pools.transform, pool.parent.transform.Parent);
        for (int i = 0; i < expected; i++)
        {
            var copy = pool.instances[i];
            Assert.Equal($"{template.name}_{i}", copy.name);
            Assert.False(copy.ActiveSelf);
            Assert.Same(pool.parent.transform, copy.transform.Parent);
            // Made from the active template: woken and enabled once inside the creation, then switched off.
            var probe = copy.GetComponent<LifecycleProbe>()!;
            Assert.Equal((1, 1), (probe.awakes, probe.enables));
        }
    }

    /// <summary>
    /// With no copies to lend, the spawn itself has to make one, which is why the pool goes from 0
    /// to 1 and the copy gets index 0. A pool size of zero is therefore a valid setting, not an
    /// error.
    /// </summary>
    [Fact]
    public void An_empty_pool_lends_copy_0_at_the_first_spawn()
    {
        rockData.initialPoolSize = 0;
        var copy = Lend(rock, new Vector3(4f, 1f, 0f));

        Assert.Equal("Rock_0", copy.name);
        Assert.True(copy.ActiveSelf);
        Assert.Equal(new Vector3(4f, 1f, 0f), copy.transform.Position);
        Assert.Equal(1, pools.GetExistingPool(rock)!.poolSize);
    }

    /// <summary>
    /// The sign has no item data, so the pool made on demand gets the default size of five. Exactly
    /// one active copy shows that the other four wait switched off.
    /// </summary>
    [Fact]
    public void Spawning_a_template_without_a_pool_makes_five_copies_and_lends_the_first()
    {
        var copy = Lend(sign, new Vector3(2f, 0f, 0f));

        var pool = pools.GetExistingPool(sign)!;
        Assert.Equal(5, pool.poolSize);
        Assert.Same(pool.instances[0], copy);
        Assert.Equal(1, pool.instances.Count(c => c.ActiveSelf));
    }

    /// <summary>
    /// The wall has no item data either, so the first spawn makes five copies and the second only
    /// switches one on. Colliders must be built while the pool fills, or the cost would fall inside
    /// the measured stretch.
    /// </summary>
    [Fact]
    public void A_copy_with_a_solid_outline_is_built_while_its_pool_fills_so_lending_it_out_in_play_allocates_nothing()
    {
        // A twelve-sided outline: the physics world splits it into convex pieces when it builds it.
        var wall = GameObject.CreateTemplate("Wall");
        var outline = new Vector2[12];
        for (int i = 0; i < outline.Length; i++)
            outline[i] = new Vector2(MathF.Cos(i * MathF.Tau / 12f), 2f * MathF.Sin(i * MathF.Tau / 12f));
        wall.AddComponent<Sandrift.Engine.Physics.PolygonCollider2D>().points = outline;
        var first = Lend(wall, new Vector3(0f, 0f, 0f)); // fills the pool
        // These frames let first-use work finish before the count starts.
        host.Run(3);

        // The counter covers this thread alone, so tests running on others do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var second = Lend(wall, new Vector3(30f, 0f, 0f));
        host.Run(2);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.NotSame(first, second);
        // The outline reaches only 1 to each side of its centre, so a hit at x 30 can come from
        // the second wall but not from the first at 0. It proves the lent collider is live in the
        // physics world, not merely cheap.
        Assert.Same(second.GetComponent<Sandrift.Engine.Physics.PolygonCollider2D>(), Sandrift.Engine.Physics.Physics2D.OverlapPoint(new Vector2(30f, 0f)));
        Assert.Equal(0L, bytes);
    }

    [Fact]
    public void A_full_pool_grows_by_one_copy_in_the_template_rotation_and_keeps_it()
    {
        var angle = Quat.Euler(0f, 0f, 90f);
        pools.CreatePrefabPool(rock, 5);
        // None of the five is switched off again, so the sixth spawn finds no free copy and must
        // grow the pool.
        for (int i = 0; i < 5; i++) pools.Spawn(rock, Vector3.Zero, angle, Vector3.One, false, false, null);

        var extra = pools.Spawn(rock, new Vector3(9f, 2f, 0f), angle, new Vector3(2f, 2f, 1f), false, false, null)!;

        Assert.Equal("Rock_5", extra.name);
        Assert.True(extra.ActiveSelf);
        Assert.Equal(new Vector3(9f, 2f, 0f), extra.transform.Position);
        Assert.Equal(new Vector3(2f, 2f, 1f), extra.transform.LocalScale);
        // Position and scale come from the call, but a copy made by growing keeps the template's
        // 30 degrees; the 90 asked for is not applied.
        Assert.Equal(30f, extra.transform.EulerAngles.Z, 3);
        var pool = pools.GetExistingPool(rock)!;
        Assert.Equal(6, pool.poolSize);
        Assert.Same(extra, pool.instances[5]);

        // This makes the extra copy the only free one, so the next spawn must return it and leave
        // the size at 6. Growth is permanent: the added copy is lent like the rest.
        extra.SetActive(false);
        Assert.Same(extra, pools.Spawn(rock, Vector3.Zero, angle, Vector3.One, false, false, null));
        Assert.Equal(6, pool.poolSize);
    }

    /// <summary>
    /// The rock's pool starts with two copies, so even the first spawn lends a waiting copy and
    /// takes the 10 degrees asked for. With rotation ignored, the second loan keeps those 10
    /// degrees from the loan before; it does not go back to the template's 30.
    /// </summary>
    [Theory]
    [InlineData(false, 45f)]
    [InlineData(true, 10f)]
    public void A_reused_copy_takes_the_angle_unless_rotation_is_ignored(bool ignoreRotation, float expectedZ)
    {
        var copy = pools.Spawn(rock, Vector3.Zero, Quat.Euler(0f, 0f, 10f), Vector3.One, false, false, null)!;
        Assert.Equal(10f, copy.transform.EulerAngles.Z, 3);
        copy.SetActive(false);

        var again = pools.Spawn(rock, new Vector3(1f, 1f, 0f), Quat.Euler(0f, 0f, 45f), Vector3.One, ignoreRotation, false, null)!;

        Assert.Same(copy, again);
        Assert.Equal(expectedZ, again.transform.EulerAngles.Z, 3);
    }

    /// <summary>
    /// The second call's size of 4 is dropped: the pool keeps its 2 copies, and the caller still
    /// gets a usable pool.
    /// </summary>
    [Fact]
    public void A_second_pool_for_a_template_warns_and_returns_the_first()
    {
        var first = pools.CreatePrefabPool(rock, 2);
        var second = pools.CreatePrefabPool(rock, 4);

        Assert.Same(first, second);
        Assert.Single(pools.pools);
        Assert.Equal(2, first!.poolSize);
        Assert.Equal(1, log.Count("[PoolManager] Pool Key already set for Rock"));
    }

    /// <summary>
    /// The probe stores the option text it held at its latest enable. The enable during pool
    /// filling comes before any option, so finding the text there means the option ran ahead of the
    /// enable that lends the copy.
    /// </summary>
    [Fact]
    public void The_spawn_option_runs_before_the_copy_is_enabled()
    {
        rock.AddComponent<SpawnModifier>().eventParent = rock;
        var option = Option("SetStatic");

        var copy = pools.Spawn(rock, Vector3.Zero, Quaternion.Identity, Vector3.One, false, false, option)!;

        var probe = copy.GetComponent<LifecycleProbe>()!;
        Assert.Equal("SetStatic", probe.markedAtEnable);

        // An empty option is not handed over.
        copy.SetActive(false);
        // The text "Null" is what marks an option as empty. The same copy is lent again because it
        // was switched off first, so a second call would raise this probe's count to 2.
        pools.Spawn(rock, Vector3.Zero, Quaternion.Identity, Vector3.One, false, false, Option("Null"));
        Assert.Equal(1, probe.marks);
    }

    /// <summary>
    /// The sign has no SpawnModifier to receive the option. Only the option is lost: the copy is
    /// still switched on and registered for retirement.
    /// </summary>
    [Fact]
    public void An_option_for_a_copy_without_a_dispatcher_warns_and_spawns_without_it()
    {
        var copy = pools.Spawn(sign, Vector3.Zero, Quaternion.Identity, Vector3.One, false, true, Option("SetReward"))!;

        Assert.True(copy.ActiveSelf);
        Assert.Contains(copy, pools.visibleItems);
        Assert.Equal(1, log.Count("Missing SequenceEvent for prefab 'Sign'. Check sequences!"));
    }

    [Fact]
    public void Spawning_without_a_template_or_a_manager_warns_and_returns_none()
    {
        Assert.Null(pools.Spawn(null, Vector3.Zero, Quaternion.Identity, Vector3.One, false, true, null));
        Assert.Null(pools.CreatePrefabPool(null, 3));
        Assert.Empty(pools.visibleItems);

        // Destroying at once, not at the end of the frame, leaves the static call without a
        // manager straight away.
        EngineObject.DestroyImmediate(pools.gameObject);
        Assert.Null(PoolManager.SpawnPrefab(rock, Vector3.Zero, Quaternion.Identity, Vector3.One, false, true, null));
        Assert.True(log.Contains("[PoolManager] SpawnPrefab without a pool manager", LogLevel.Warning));
    }

    /// <summary>
    /// Two records leave the queue each frame, so five take three frames: 2, 4, 5. The fourth frame
    /// checks that an empty queue spawns nothing more. In an inserted tutorial the first frame
    /// takes all five.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 2, 4, 5, 5 })]
    [InlineData(true, new[] { 5, 5, 5, 5 })]
    public void The_queue_drains_two_a_frame_front_first_or_all_at_once_in_an_inserted_tutorial(bool tutorial, int[] spawnedAfterFrame)
    {
        // Starting empty, the pool grows by one copy for each record, so a copy's index is also
        // the order in which it was spawned.
        rockData.initialPoolSize = 0;
        for (int i = 0; i < 5; i++) pools.readyToSpawn.Add(new ItemToSpawn(rock, new Vector3(i, 0f, 0f)));
        TutorialManager.tutorialActiveInsert = tutorial;

        var pool = pools.GetExistingPool(rock);
        for (int frame = 0; frame < spawnedAfterFrame.Length; frame++)
        {
            host.Step();
            // The first spawn creates the pool, so it has to be looked up after the step.
            pool = pools.GetExistingPool(rock)!;
            Assert.Equal(spawnedAfterFrame[frame], pool.instances.Count(c => c.ActiveSelf));
            Assert.Equal(5 - spawnedAfterFrame[frame], pools.readyToSpawn.Count);
        }
        // Front first: copy n stands at the n-th record's place.
        for (int i = 0; i < 5; i++) Assert.Equal(i, pool!.instances[i].transform.Position.X);
    }

    [Fact]
    public void A_queued_record_spawns_its_data_template_upright_and_is_registered_unless_it_stays_visible()
    {
        var kept = GameObject.CreateTemplate("Flag");
        var keptData = kept.AddComponent<ItemData>();
        keptData.remainVisibleOffscreen = true;

        var a = pools.SpawnItem(new ItemToSpawn(rockData, new Vector3(3f, 1f, 0f)) { rotation = Quat.Euler(0f, 0f, 70f) })!;
        var b = pools.SpawnItem(new ItemToSpawn(keptData, new Vector3(5f, 1f, 0f)))!;
        var c = pools.SpawnItem(new ItemToSpawn(sign, new Vector3(6f, 1f, 0f)))!;
        // The cast picks the template constructor, as a bare null would fit the item data one too.
        var none = pools.SpawnItem(new ItemToSpawn((GameObject?)null, Vector3.Zero));

        Assert.Equal(("Rock_0", new Vector3(3f, 1f, 0f)), (a.name, a.transform.Position));
        // A new copy keeps the template's own rotation; a record's rotation is not used.
        Assert.Equal(30f, a.transform.EulerAngles.Z, 3);
        // The flag is missing because its data says it stays visible offscreen, which keeps it out
        // of the retire pass. The sign has no item data and is registered.
        Assert.Equal(new[] { a, c }, pools.visibleItems);
        Assert.True(b.ActiveSelf);
        Assert.Null(none);
        Assert.True(log.Contains("[PoolManager] Queued item has neither a template nor item data", LogLevel.Warning));
    }

    /// <summary>
    /// The point at 100 is far past the sign at 0, so only the game state and the switch decide.
    /// Game over still retires objects; pause and the title screen do not.
    /// </summary>
    [Theory]
    [InlineData(GameState.Gameplay, false, true)]
    [InlineData(GameState.GameOver, false, true)]
    [InlineData(GameState.Pause, false, false)]
    [InlineData(GameState.TitleScreen, false, false)]
    [InlineData(GameState.Gameplay, true, false)]
    public void Objects_behind_the_point_retire_only_in_a_run_with_removal_on(GameState state, bool removalOff, bool retired)
    {
        var copy = Lend(sign, Vector3.Zero);
        GameStateManager.currentGameState = state;
        pools.disableAutoItemRemoval = removalOff;

        pools.RemoveItemsBehindPoint(100f);

        Assert.Equal(!retired, copy.ActiveSelf);
        Assert.Equal(retired ? 0 : 1, pools.visibleItems.Count);
    }

    [Fact]
    public void A_zone_laid_over_handed_over_items_takes_back_those_of_its_categories_that_overlap_it()
    {
        // Water filling a valley behind its source: the rocks there were already handed over.
        rockData.excludeType = new ItemExcludeType { index = 4 };
        rockData.excludeSize = 2f;
        var inside = pools.SpawnItem(new ItemToSpawn(rockData, new Vector3(12f, 0f, 0f)))!;
        var overlapping = pools.SpawnItem(new ItemToSpawn(rockData, new Vector3(20.5f, 0f, 0f)))!;
        var beyond = pools.SpawnItem(new ItemToSpawn(rockData, new Vector3(22f, 0f, 0f)))!;
        var uncategorised = Lend(sign, new Vector3(15f, 0f, 0f));
        pools.readyToSpawn.Add(new ItemToSpawn(rockData, new Vector3(14f, 0f, 0f)));
        pools.readyToSpawn.Add(new ItemToSpawn(rockData, new Vector3(16f, 0f, 0f)) { dontExclude = true });

        // Categories are matched as bits: 4 is part of 4 | 1 but not of 8. The sign at 15 lies
        // inside the zone and stays because it has no category. Queued records are tested too, so
        // the one at 14 goes, while dontExclude saves the one at 16.
        pools.RetireItemsInZone(4 | 1, 10f, 20f);

        Assert.False(inside.ActiveSelf);
        Assert.False(overlapping.ActiveSelf);
        Assert.True(beyond.ActiveSelf);
        Assert.True(uncategorised.ActiveSelf);
        Assert.Equal(new[] { beyond, uncategorised }, pools.visibleItems);
        Assert.Equal(16f, Assert.Single(pools.readyToSpawn).position.X);
        // Another category's zone leaves the rocks alone.
        pools.RetireItemsInZone(8, 0f, 100f);
        Assert.True(beyond.ActiveSelf);
    }

    /// <summary>
    /// Names where a row's right edge comes from: item data, the mesh bounds, or half the x scale
    /// when neither is usable.
    /// </summary>
    public enum EdgeRule { ItemData, MeshRenderer, DisabledMeshRenderer, Scale }

    [Theory]
    // Item data: x 10 + centre 1 + size 4 / 2 = 13.
    [InlineData(EdgeRule.ItemData, 13f, false)]
    [InlineData(EdgeRule.ItemData, 13.01f, true)]
    // A mesh renderer: the right edge of its world bounds, 10 + 3 × 4.
    [InlineData(EdgeRule.MeshRenderer, 22f, false)]
    [InlineData(EdgeRule.MeshRenderer, 22.01f, true)]
    // A switched-off renderer falls through to half the x scale: 10 + 0.5 × 4 = 12.
    [InlineData(EdgeRule.DisabledMeshRenderer, 12f, false)]
    [InlineData(EdgeRule.DisabledMeshRenderer, 12.01f, true)]
    [InlineData(EdgeRule.Scale, 12f, false)]
    [InlineData(EdgeRule.Scale, 12.01f, true)]
    public void An_object_retires_only_once_the_point_is_strictly_past_its_right_edge(EdgeRule rule, float point, bool retired)
    {
        GameStateManager.currentGameState = GameState.Gameplay;
        var template = GameObject.CreateTemplate("Thing");
        if (rule == EdgeRule.ItemData)
        {
            var data = template.AddComponent<ItemData>();
            // The copy is spawned at x scale 4, yet its edge stays at 13, so centre and size are
            // used unscaled.
            data.excludeCenter = 1f;
            data.excludeSize = 4f;
        }
        if (rule is EdgeRule.MeshRenderer or EdgeRule.DisabledMeshRenderer)
        {
            var mesh = new Mesh();
            mesh.SetVertices(new List<Vector3> { new(-3f, -1f, 0f), new(3f, -1f, 0f), new(3f, 1f, 0f) });
            mesh.SetTriangles(new List<int> { 0, 1, 2 });
            template.AddComponent<MeshFilter>().sharedMesh = mesh;
            // If a disabled renderer still counted, the edge would be 22 and the row at 12.01
            // would fail.
            template.AddComponent<MeshRenderer>().enabled = rule == EdgeRule.MeshRenderer;
        }
        var copy = pools.Spawn(template, new Vector3(10f, 0f, 0f), Quaternion.Identity, new Vector3(4f, 1f, 1f), false, true, null)!;
        // Checks the setup first, so that a wrong bound is not mistaken for a wrong retire rule.
        if (rule is EdgeRule.MeshRenderer) Assert.Equal(22f, copy.GetComponent<MeshRenderer>()!.bounds.Max.X, 4);

        pools.RemoveItemsBehindPoint(point);

        Assert.Equal(!retired, copy.ActiveSelf);
        Assert.Equal(retired ? 0 : 1, pools.visibleItems.Count);
    }

    [Fact]
    public void The_retire_pass_keeps_objects_that_stay_visible_and_drops_gone_and_inactive_entries()
    {
        GameStateManager.currentGameState = GameState.Gameplay;
        rockData.remainVisibleOffscreen = true;
        // Spawn registers by its own flag, whatever the item data says, so this rock is in the
        // list and the retire pass itself has to spare it.
        var kept = Lend(rock, Vector3.Zero);
        var switchedOff = Lend(sign, Vector3.Zero);
        var destroyed = new GameObject("Scenery");
        pools.AddToVisibleItems(destroyed);
        // Lending already registered the sign. Whether or not this adds a second entry, none may
        // remain afterwards.
        pools.AddToVisibleItems(switchedOff);
        switchedOff.SetActive(false);
        EngineObject.DestroyImmediate(destroyed);

        pools.RemoveItemsBehindPoint(1000f);

        Assert.True(kept.ActiveSelf);
        Assert.Equal(new[] { kept }, pools.visibleItems);
    }
}
