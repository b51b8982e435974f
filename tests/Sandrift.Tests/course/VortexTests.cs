/*
 * Exercises the whirlwind itself: its wandering, the coins it spawns, what its sweep catches, what
 * a player's exit counts, and its pulse. VortexFixture sets up the managers and the terrain, and
 * Whirlwind returns a rig that has had its first, inert enable; a test that needs spawning or
 * wandering must then call Activate, or switch the root off and on, for the second one. Much of
 * the state is static (the collectables' registry, keypoints, smoothed frame time, game state), so
 * the constructor sets it before a test and Dispose puts part of it back.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Rendering;
using Sandrift.Progress;
using Sandrift.Services;
using Sandrift.Terrain;
using Sandrift.Tests.Flow;
using Sandrift.Tests.Rider;
using Loop = Sandrift.Engine.Engine;
using MinMaxFloat = Sandrift.Core.MinMaxFloat;

namespace Sandrift.Tests.Course;

/// <summary>
/// Flat keypoint ground at height 10 from x −100 to 300, the managers a whirlwind talks to, and a
/// whirlwind rig as its template makes it: a kinematic root, five points up a column, a rotator and a
/// sweep trigger. Frames are 0.02 s and the time manager's smoothed frame time is pinned to them.
/// </summary>
public class VortexFixture : FlowFixture
{
    public const float Dt = 0.02f;
    public const float Ground = 10f;
    public readonly PoolManager pools;
    public readonly AnalyticsManager analytics;
    public readonly StatsManager stats;
    public readonly ScoreManager score;
    public readonly GameStateManager states;
    public readonly GameObject coin;

    public VortexFixture()
    {
        // The registry is static, so collectables left by an earlier test could otherwise lie in a
        // sweep box here.
        CollectableManager.ClearRegistry();
        TimeManager.smoothUnscaledDeltaTime = Dt;
        // A fixed seed makes the random turning points and coin places the same on each run.
        Rng.InitState(5);
        pools = Spawn<PoolManager>("PoolManager");
        analytics = Spawn<AnalyticsManager>("AnalyticsManager");
        stats = Spawn<StatsManager>("StatsManager");
        score = Spawn<ScoreManager>("ScoreManager");
        states = Spawn<GameStateManager>("GameStateManager");
        Spawn<CollectableManager>("CollectableManager");
        GameStateManager.currentGameState = GameState.Gameplay;
        WaterRig.Hills(new Vector2(-100f, Ground), (400f, 0f, false));
        coin = GameObject.CreateTemplate("Coin");
        coin.AddComponent<CircleCollider2D>().isTrigger = true;
        // The game state is set to Gameplay above, so coins made from this template are permitted
        // in the state the tests run in.
        coin.AddComponent<Collectable>().permittedGameStates = new[] { GameState.Gameplay };
    }

    public override void Dispose()
    {
        // Static state outlives the test object, so it is reset here, before the base fixture
        // tears down the rest.
        CollectableManager.ClearRegistry();
        TerrainManager.keypoints = null;
        TimeManager.smoothUnscaledDeltaTime = 0.01f;
        base.Dispose();
    }

    public static void Frames(int n)
    {
        for (int i = 0; i < n; i++) Loop.Frame(Dt);
    }

    /// <summary>
    /// A whirlwind standing at x on the ground, after the pool's warm-up enable (inert); points at
    /// heights 1..n up a column (a null entry where <paramref name="gap"/> says).
    /// </summary>
    public Vortex Whirlwind(float x, int points = 5, int gap = -1, Action<Vortex>? configure = null)
    {
        // The root is built switched off so that components find their fields and children in
        // place when they first wake. Switching it on at the end is the warm-up enable.
        var root = new GameObject("Whirlwind");
        root.SetActive(false);
        root.transform.Position = new Vector3(x, Ground, 0f);
        var body = root.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        var v = root.AddComponent<Vortex>();
        v.coinPrefab = coin;
        v.coinPlacementOffset = new Vector3(0f, 3f, 0f);
        v.coinPlacementBounds = new Vector3(1.5f, 2f, 0f);
        v.rotator = Child(root, "Rotator", Vector3.Zero);
        for (int i = 0; i < points; i++)
        {
            if (i == gap)
            {
                // The null keeps later points at their own index and height, so with gap 2 the
                // point at index 3 still stands 4 above the ground.
                v.points.Add(null!);
                continue;
            }
            // The column leans a little: of five points the first is at (0, 1) from the root and
            // the last at (0.8, 5).
            v.points.Add(Child(root, "Point" + i, new Vector3(0.2f * i, 1f + i, 0f)).gameObject.AddComponent<VortexPoint>());
        }
        var sweep = Child(root, "Sweep", Vector3.Zero).gameObject;
        var box = sweep.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        // Small beside the sweep box, so a box edge is the scan's alone.
        box.size = new Vector2(1f, 1f);
        box.offset = new Vector2(0f, 0.5f);
        var trigger = sweep.AddComponent<VortexTrigger>();
        trigger.vortex = v;
        // Origin and half-extents together give a sweep box from 1.5 left to 1.5 right of the root
        // and from 0 to 6 above it.
        trigger.distanceOrigin = new Vector3(0f, 3f, 0f);
        trigger.distanceBounds = new Vector3(1.5f, 3f, 0f);
        // Runs while the root is still off, so a test's settings are there for the first enable as
        // well.
        configure?.Invoke(v);
        root.SetActive(true);
        return v;
    }

    static Transform Child(GameObject parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        // The child is attached without keeping its world position, and its place is then set
        // relative to the parent, which already stands at its x.
        go.transform.SetParent(parent.transform, false);
        go.transform.LocalPosition = local;
        return go.transform;
    }

    /// <summary>Switches a warmed-up copy off and on: one spawn, as the pool lends it.</summary>
    public static void Activate(Vortex v)
    {
        v.gameObject.SetActive(false);
        v.gameObject.SetActive(true);
    }

    /// <summary>A loose coin at a point, warmed up and live.</summary>
    public static Collectable Coin(Vector3 at) => CollectableFixture.Make(Collectable.CollectableType.coin, at);

    /// <summary>The live copies of the coin template the pool lent out.</summary>
    public List<GameObject> CoinsSpawned() =>
        pools.GetExistingPool(coin) is { } pool ? pool.instances.Where(o => o && o.ActiveSelf).ToList() : new List<GameObject>();
}

public class VortexTests : VortexFixture
{
    /// <summary>
    /// The ranges are offsets from the spawn x. Static narrows them to a tenth of a unit on either
    /// side, which must still yield twenty different left turning points.
    /// </summary>
    [Theory]
    [InlineData(false, -5f, -3f, 3f, 5f)]
    [InlineData(true, -0.1f, 0f, 0f, 0.1f)]
    public void Each_leg_turns_at_a_fresh_pair_within_the_ranges_and_static_closes_them_in(bool isStatic, float lMin, float lMax, float rMin, float rMax)
    {
        var v = Whirlwind(50f);
        // As the pool runs a spawn option: on the switched-off copy, just before it is lent out.
        v.gameObject.SetActive(false);
        // Has to come while the copy is off: the turning points checked below are read right after
        // the enable that follows.
        if (isStatic) v.SetStatic();
        v.gameObject.SetActive(true);
        Assert.All(v.leftLerpPositions, x => Assert.InRange(x, lMin, lMax));
        Assert.All(v.rightLerpPositions, x => Assert.InRange(x, rMin, rMax));
        Assert.Equal(20, v.leftLerpPositions.Distinct().Count());

        // The wander reaches both sides of the origin, on the ground, and no further than the ranges.
        float least = float.MaxValue, most = float.MinValue;
        // 600 frames are 12 s, enough for the wander to reach both sides.
        for (int i = 0; i < 600; i++)
        {
            Frames(1);
            var p = v.transform.Position;
            Assert.Equal(Ground, p.Y, 3);
            least = MathF.Min(least, p.X - 50f);
            most = MathF.Max(most, p.X - 50f);
        }
        // The nearest left turning point possible is −3, so a wandering whirlwind must have got to
        // −2.9 or beyond; a static one need not leave its spot to pass.
        Assert.InRange(least, lMin - 0.01f, isStatic ? 0f : -2.9f);
        Assert.InRange(most, isStatic ? 0f : 2.9f, rMax + 0.01f);

        // Switching off puts the designer ranges back for the next use.
        v.gameObject.SetActive(false);
        // Matters most after SetStatic, since a pooled copy lent out again without it would
        // otherwise stay pinned.
        Assert.Equal((new MinMaxFloat(-5f, -3f), new MinMaxFloat(3f, 5f)), (v.left, v.right));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_whirlwind_never_stands_over_a_chasm_or_a_pool(bool pool)
    {
        // Ground to x 52.5, a one-unit chasm (or ground under a pool) to 53.5, ground again: the right
        // turning points mostly lie beyond it, so the path crosses it.
        WaterRig.Hills(new Vector2(-100f, Ground), (152.5f, 0f, false), (1f, 0f, !pool), (300f, 0f, false));
        // In this case the middle hill is laid without the chasm flag, so the pool alone has to
        // keep the whirlwind off it.
        if (pool)
        {
            var source = WaterRig.Source(new Vector3(0f, Ground, 0f));
            WaterRig.Pool(source, 52.5f, 53.5f, Ground).gameObject.SetActive(true);
        }
        // The upper bound is exclusive, so (0, 1) means no coins; (3, 4) in a later test means
        // exactly three.
        var v = Whirlwind(50f, configure: w => w.coinsInVortexOnSpawn = new MinMaxInt(0, 1));
        Activate(v);
        bool beyond = false;
        for (int i = 0; i < 900; i++)
        {
            Frames(1);
            float x = v.transform.Position.X;
            // Checked on each frame, because a crossing that stood over the unit for a single
            // frame would not show in the end position.
            Assert.False(x > 52.5f && x <= 53.5f, $"whirlwind at x {x}");
            beyond |= x > 53.5f;
        }
        // Without this a whirlwind that stayed on the near side would pass the check above.
        Assert.True(beyond);
    }

    [Fact]
    public void The_first_enable_is_set_up_only_and_the_second_spawns_and_wanders()
    {
        var v = Whirlwind(50f, configure: w => w.coinsInVortexOnSpawn = new MinMaxInt(3, 4));
        // Twenty frames show that the warmed-up copy stays inert over time, not just at the moment
        // it is enabled.
        Frames(20);
        Assert.Empty(CoinsSpawned());
        Assert.Equal(50f, v.transform.Position.X);
        Assert.Equal(0, analytics.GetInteractionInfo(AnalyticsManager.InteractionAnalytic.Vortex).spawned);

        Activate(v);
        Frames(20);
        Assert.Equal(3, CoinsSpawned().Count);
        Assert.NotEqual(50f, v.transform.Position.X);
        // The count is one after two enables, so the warm-up was not reported as a spawn.
        Assert.Equal(1, analytics.GetInteractionInfo(AnalyticsManager.InteractionAnalytic.Vortex).spawned);
    }

    /// <summary>
    /// Three coins leave points empty; seven fill all five points and put two in the box.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    public void Coins_take_the_points_in_order_and_the_rest_go_into_the_placement_box(int coins)
    {
        var v = Whirlwind(50f, configure: w => w.coinsInVortexOnSpawn = new MinMaxInt(coins, coins + 1));
        // Points and position are read before the spawn and no frame is stepped after it, so the
        // wander cannot have shifted what the coins are compared with.
        var points = v.points.Select(p => p.position).ToArray();
        var at = v.transform.Position;
        Activate(v);
        var spawned = CoinsSpawned().Select(o => o.transform.Position).ToList();
        Assert.Equal(coins, spawned.Count);
        // Relies on the pool listing its copies in the order they were lent out.
        for (int j = 0; j < Math.Min(coins, 5); j++) Assert.Equal(points[j], spawned[j]);
        foreach (var p in spawned.Skip(5))
        {
            Assert.InRange(p.X, at.X - 1.5f, at.X + 1.5f);
            // The placement offset is 3 up with a half-height of 2, hence 1 to 5 above the root.
            Assert.InRange(p.Y, at.Y + 1f, at.Y + 5f);
        }
    }

    [Fact]
    public void In_zen_mode_no_coins_come_but_the_whirlwind_still_wanders_and_catches()
    {
        states.zenModeActive = true;
        var v = Whirlwind(50f, configure: w => w.coinsInVortexOnSpawn = new MinMaxInt(4, 5));
        // This loose coin lies in the sweep box, 0.5 to the right and 2 up, and does not come from
        // the whirlwind's own spawn.
        var loose = Coin(new Vector3(50.5f, Ground + 2f, 0f));
        Activate(v);
        Frames(30);
        Assert.Empty(CoinsSpawned());
        Assert.NotEqual(50f, v.transform.Position.X);
        Assert.True(loose.inVortex);
        Assert.NotNull(loose.GetComponent<VortexItem>());
    }

    [Theory]
    [InlineData("tornado", 1)]
    [InlineData("", 0)]
    public void Two_exits_count_once_and_both_send_the_caught_coins_to_the_rider(string trickID, int scored)
    {
        var scoreEvent = new ScoreEvent { name = "Tornado", type = ScoreEvent.Type.Silent };
        int triggered = 0;
        // Other events may be raised through the same handler, so it counts just the one given to
        // this whirlwind.
        ScoreManager.trickPerformed += e => { if (e == scoreEvent) triggered++; };
        var v = Whirlwind(50f, configure: w =>
        {
            w.coinsInVortexOnSpawn = new MinMaxInt(0, 1);
            w.trickID = trickID;
            w.vortexScoreEvent = scoreEvent;
            w.incrementStat = new StatValue { type = StatValue.Type.VortexesUsed, scope = StatValue.Scope.CurrentRun };
        });
        Activate(v);
        // One coin is caught before the first exit and the other after it, so the second exit has
        // something new to send.
        var first = Coin(v.transform.Position + new Vector3(0f, 2f, 0f));
        Frames(2);
        Assert.Single(v.items);

        v.PlayerExitedVortex();
        // No frame has run since the exit, so the coin must be magnetised within the call itself.
        Assert.True(first.magnetised);
        var second = Coin(v.transform.Position + new Vector3(0.3f, 3f, 0f));
        Frames(2);
        Assert.Contains(v.items, i => i.gameObject == second.gameObject);
        v.PlayerExitedVortex();
        Assert.True(second.magnetised);

        // Both exits released a coin, yet stat and analytics count one use for the whole spawn.
        Assert.Equal(1, stats.currentRun.vortexesUsed);
        Assert.Equal(1, analytics.GetInteractionInfo(AnalyticsManager.InteractionAnalytic.Vortex).used);
        Assert.Equal(scored, triggered);
        Frames(2);
        Assert.Empty(v.items);
    }

    /// <summary>
    /// The box reaches 1.5 sideways and 6 up. The edge values 51.5 and 16 are exact in floating
    /// point, so a coin on the edge tests the comparison and not rounding.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 2f, false)]
    [InlineData(1.49f, 2f, true)]
    [InlineData(0f, 6f, false)]
    [InlineData(0f, 5.99f, true)]
    public void The_sweep_box_catches_strictly_inside_its_edges(float dx, float dy, bool caught)
    {
        var v = Whirlwind(50f);
        var c = Coin(v.transform.Position + new Vector3(dx, dy, 0f));
        Frames(1);
        Assert.Equal(caught, c.inVortex);
        Assert.Equal(caught, c.GetComponent<VortexItem>() != null);
    }

    [Fact]
    public void A_pickup_whose_animal_is_back_in_its_pool_is_not_caught_until_it_is_lent_out()
    {
        // A llama's pickup ring is a child of the llama, switched on itself; the pool switches off the
        // llama, which keeps its place in the collectables' registry and may lie in a sweep box.
        var v = Whirlwind(50f);
        var llama = new GameObject("Llama");
        var pickup = CollectableFixture.Make(Collectable.CollectableType.llama, v.transform.Position + new Vector3(0.5f, 2f, 0f));
        pickup.gameObject.name = "Pickup";
        // Keeping the world position leaves the pickup inside the sweep box after it gets a
        // parent.
        pickup.transform.SetParent(llama.transform, true);
        // The pickup's own active flag stays on; it is inactive through its parent alone, which is
        // the state the scan has to recognise.
        llama.SetActive(false);
        Frames(3);
        // The scan must pass over such a pickup without an error, besides not catching it.
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        Assert.False(pickup.inVortex);
        Assert.Null(pickup.GetComponent<VortexItem>());
        Assert.Empty(v.items);

        llama.SetActive(true);
        Frames(2);
        Assert.True(pickup.inVortex);
        Assert.Contains(v.items, i => i.gameObject == pickup.gameObject);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void A_sweepable_object_touching_the_trigger_is_caught_unless_it_cannot_be_swept_or_is_caught(bool canBeSwept, bool alreadyCaught, bool caught)
    {
        var v = Whirlwind(50f);
        var box = new GameObject("Basket");
        box.transform.Position = v.transform.Position + new Vector3(0.5f, 1f, 0f);
        box.AddComponent<BoxCollider2D>().isTrigger = true;
        box.AddComponent<VortexObject>().canBeSwept = canBeSwept;
        // This component is put on directly and not through AddItem, so the basket is missing from
        // v.items unless the trigger catches it a second time.
        if (alreadyCaught) box.AddComponent<VortexItem>();
        Frames(2);
        Assert.Equal(caught, v.items.Any(i => i.gameObject == box));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_crate_is_caught_unless_it_is_falling(bool falling, bool caught)
    {
        var v = Whirlwind(50f);
        var crate = new GameObject("Crate");
        // Off while it is assembled, so that isFalling is set before the crate is first enabled.
        crate.SetActive(false);
        crate.transform.Position = v.transform.Position + new Vector3(0.3f, 0.5f, 0f);
        crate.AddComponent<BoxCollider2D>().isTrigger = true;
        crate.AddComponent<MysteryContainer>().isFalling = falling;
        crate.SetActive(true);
        Frames(2);
        // The list may hold an entry already destroyed, so the item is tested before its
        // gameObject is read.
        Assert.Equal(caught, v.items.Any(i => i && i.gameObject == crate));
    }

    [Fact]
    public void The_pulse_posts_its_sound_grows_and_hides_again()
    {
        var v = Whirlwind(50f);
        var pulse = new GameObject("Pulse");
        pulse.transform.SetParent(v.transform, false);
        pulse.SetActive(false);
        v.pulseTransform = pulse.transform;
        v.pulseSizeCurve = Sandrift.Engine.Curves.Curve.Linear(0f, 0f, 1f, 3f);
        // Half a second is 25 frames. Ten frames in, the scale should be part of the way to 3;
        // after 40 the pulse is over and hidden.
        v.pulseDuration = 0.5f;
        v.PlayPulse();
        Assert.Equal(1, audio.Count("PostEvent", "gameplay_tornado_boost"));
        Assert.True(pulse.ActiveSelf);
        Frames(10);
        Assert.InRange(pulse.transform.LocalScale.X, 0.5f, 3f);
        Frames(30);
        Assert.False(pulse.ActiveSelf);
    }
}
