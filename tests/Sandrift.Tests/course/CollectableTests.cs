/*
 * Runs collectables through simulated frames and checks pickup, bursts, magnet and bird
 * attraction, pooling and timed power-ups. The fixture builds the managers and a rider, and Make
 * builds collectables the way a pool would, including one warm-up enable. Collectables register in
 * static lists on CollectableManager, which are cleared before and after each test. Tests of
 * distance pickup switch the rider and snowboard off, so that the position and speed they set by
 * hand stay put.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Physics;
using Sandrift.Rider;
using Sandrift.Services;
using Sandrift.Tests.Rider;
using Sandrift.Wildlife;

namespace Sandrift.Tests.Course;

/// <summary>A rider at the origin on flat ground, a collectable manager and an analytics manager.</summary>
public class CollectableFixture : RiderFixture
{
    public readonly CollectableManager manager;
    public readonly AnalyticsManager analytics;

    public CollectableFixture()
    {
        // The registry is static and would otherwise still hold collectables made by an earlier
        // test.
        CollectableManager.ClearRegistry();
        manager = new GameObject("CollectableManager").AddComponent<CollectableManager>();
        analytics = new GameObject("AnalyticsManager").AddComponent<AnalyticsManager>();
        Flat();
        Rider(0f, 0f);
        // The rider's glow with its nine slots, as its template has them.
        var glow = player.gameObject.AddComponent<PlayerColor>();
        for (int i = 0; i < 9; i++) glow.colorRequests.Add(new PlayerColor.ColorRequest());
        // One frame passes before the test body, so the new components have had an update by then.
        Frames(1);
    }

    /// <summary>A collectable as the templates make one: a trigger circle, a spinning sprite child.</summary>
    public static Collectable Make(Collectable.CollectableType type, Vector3 at,
        Collectable.DetectionType detection = Collectable.DetectionType.Collider, bool magnet = true, bool active = true)
    {
        var go = new GameObject(type.ToString()) { layer = LayerMask.NameToLayer("Item") };
        // Built while switched off, so that the first enable sees the type, detection mode and
        // permitted states already set.
        go.SetActive(false);
        go.transform.Position = at;
        var circle = go.AddComponent<CircleCollider2D>();
        circle.isTrigger = true;
        circle.radius = 0.45f;
        var c = go.AddComponent<Collectable>();
        c.collectableType = type;
        c.detectionType = detection;
        c.attractedToMagnet = magnet;
        c.permittedGameStates = new[] { GameState.Gameplay };
        c.collectSounds = new[] { "gameplay_coin_collect" };
        // The pool's warm-up: created switched on once, then lent out.
        go.SetActive(true);
        // The warm-up enable has been used up by now, even for an inactive copy, so the next
        // enable counts as a real spawn.
        if (!active) go.SetActive(false);
        return c;
    }

    /// <summary>
    /// Writes both the transform and the static position; with the rider switched off, a test
    /// cannot count on its update to bring the two into step.
    /// </summary>
    public void PutRiderAt(Vector3 at)
    {
        player.transform.Position = at;
        Player.currentPosition = at;
    }

    public override void Dispose()
    {
        CollectableManager.ClearRegistry();
        base.Dispose();
    }
}

public class CollectableTests : CollectableFixture
{
    [Fact]
    public void A_coin_touched_by_the_rider_counts_two_coins_in_the_run_and_the_profile_once()
    {
        // The coin lies ahead of the rider at about riding height, and the rider has to reach it
        // by moving.
        var coin = Make(Collectable.CollectableType.coin, new Vector3(3f, 1f, 0f));
        manager.coinDoublerGlowDuration = 0.3f;
        Boarding(8f);
        Assert.True(FramesUntil(() => coin.isCollected, 100));
        // Twenty frames of 0.02 s make 0.4 s, longer than the shortened 0.3 s glow, and leave time
        // for a second count to show up if the touch were handled twice.
        Frames(20);

        // One pickup is worth two coins in both tallies, yet analytics below records a single
        // collected item.
        Assert.Equal((2, 2), (stats.currentRun.coinsCollected, stats.statsProfile.coins));
        Assert.Equal(1, audio.Count("PostEvent", "gameplay_coin_collect"));
        Assert.Equal(1, analytics.GetCollectableInfo(AnalyticsManager.CollectableAnalytic.Coin).collected);
        Assert.False(coin.GetComponent<CircleCollider2D>()!.enabled);
    }

    /// <summary>
    /// The last row fails on state alone: Make permits only Gameplay, so neither movement nor the
    /// sitting allowance helps in GameOver.
    /// </summary>
    [Theory]
    // collectWhenSitting, rider speed scale, game state, picked up
    [InlineData(true, 0f, GameState.Gameplay, true)]
    [InlineData(false, 0f, GameState.Gameplay, false)]
    [InlineData(false, 0.3f, GameState.Gameplay, true)]
    [InlineData(true, 0.3f, GameState.GameOver, false)]
    public void Distance_pickup_needs_a_permitted_state_and_a_moving_rider_unless_sitting_is_allowed(bool whenSitting, float speedScale, GameState state, bool picked)
    {
        var coin = Make(Collectable.CollectableType.coin, new Vector3(40f, 1f, 0f), Collectable.DetectionType.Distance);
        coin.collectWhenSitting = whenSitting;
        GameStateManager.currentGameState = state;
        PutRiderAt(new Vector3(40f, 0f, 0f));
        player.speedScale = speedScale;
        // With the rider and the snowboard off, the speed scale and position set above hold while
        // the frames run.
        player.enabled = false;
        player.snowboard!.enabled = false;
        Frames(2);
        Assert.Equal(picked, coin.isCollected);
    }

    [Fact]
    public void Distance_pickup_is_strict_at_the_radius()
    {
        // The gap is exactly 1.5, which is not enough; moving the rider by 0.01 makes it 1.49 and
        // the pickup happens.
        var coin = Make(Collectable.CollectableType.coin, new Vector3(41.5f, 0f, 0f), Collectable.DetectionType.Distance);
        player.enabled = false;
        player.snowboard!.enabled = false;
        PutRiderAt(new Vector3(40f, 0f, 0f));
        Frames(2);
        Assert.False(coin.isCollected);
        PutRiderAt(new Vector3(40.01f, 0f, 0f));
        Frames(1);
        Assert.True(coin.isCollected);
    }

    [Theory]
    [InlineData(10, new[] { -180, -144, -108, -72, -36, 0, 36, 72, 108, 144 })]
    [InlineData(3, new[] { -120, 0, 120 })]
    [InlineData(1, new[] { 0 })]
    public void Burst_angles_spread_the_pieces_evenly_in_whole_degrees(int count, int[] angles)
    {
        // The start is a multiple of 360 and is divided only at the end, which keeps the angles
        // whole. For 10 pieces it is −1800, so piece i gets (−1800 + 360i) / 10 = −180 + 36i; for
        // 3 it is −360, giving −120, 0 and 120.
        int start = -(count / 2) * 360;
        Assert.Equal(angles, Enumerable.Range(0, count).Select(i => Collectable.BurstAngle(start, i, count)));
    }

    [Fact]
    public void A_burst_piece_cannot_be_picked_up_in_the_first_fifth_of_its_flight_and_flies_back()
    {
        player.enabled = false;
        player.snowboard!.enabled = false;
        PutRiderAt(new Vector3(40f, 0f, 0f));
        var piece = Make(Collectable.CollectableType.coin, new Vector3(40f, 0f, 0f), Collectable.DetectionType.Distance);
        // A radius of 100 keeps the rider in reach throughout, so only the burst's own delay can
        // hold the pickup back.
        piece.detectionRadius = 100f;
        piece.useExplodeForce = 20f;
        piece.Explode(90f, 1f);
        Assert.True(piece.magnetised);
        Frames(9);   // 0.18 s of 1 s: the value is still above 0.8
        Assert.False(piece.isCollected);
        Assert.True(piece.ignoreCollection);
        // Twelve frames make 0.24 s, past the first fifth of the one-second flight, so the block
        // has lifted.
        Frames(3);
        Assert.True(piece.isCollected);
    }

    [Fact]
    public void A_burst_piece_without_a_collectable_is_warned_about_by_its_template_name()
    {
        new GameObject("PoolManager").AddComponent<PoolManager>();
        // The template has no Collectable on purpose. Each of the two pieces logs a warning, and
        // the text carries the template's own name, not a name given to the copy.
        var template = GameObject.CreateTemplate("Pebble");
        Collectable.SpawnExplosion(template, 2, Vector3.Zero, 1f, 10f);
        Assert.Equal(2, log.Entries.Count(e => e.Message == "[Collectable] No collectable script found for exploded prefab: Pebble"));
    }

    [Fact]
    public void The_warm_up_enable_posts_no_spawn_and_every_later_enable_does()
    {
        var coin = Make(Collectable.CollectableType.coin, new Vector3(50f, 1f, 0f), active: false);
        // This record is live: it is fetched once, and the same object shows the later count.
        var spawns = analytics.GetCollectableInfo(AnalyticsManager.CollectableAnalytic.Coin);
        Assert.Equal(0, spawns.spawned);
        // On, off and on again makes two enables after the warm-up, hence two spawns.
        coin.gameObject.SetActive(true);
        coin.gameObject.SetActive(false);
        coin.gameObject.SetActive(true);
        Assert.Equal(2, spawns.spawned);
    }

    [Fact]
    public void A_coin_already_flying_is_not_magnetised_again_by_a_bird_or_the_magnet()
    {
        player.enabled = false;
        player.snowboard!.enabled = false;
        // The rider waits 40 units away, so the bird close to the coin is what sets it flying.
        PutRiderAt(new Vector3(100f, 0f, 0f));
        var perches = new GameObject("BirdPerchManager").AddComponent<BirdPerchManager>();
        var bird = new GameObject("Bird").AddComponent<BirdOfParadise>();
        bird.currentState = BirdOfParadise.State.Follow;
        bird.transform.Position = new Vector3(60.5f, 1.5f, 0f);
        bird.currentPosition = bird.transform.Position;  // the bird records its position after each frame's updates
        var coin = Make(Collectable.CollectableType.coin, new Vector3(60f, 1f, 0f));
        coin.birdManager = perches;

        Frames(1);
        Assert.True(coin.magnetised);
        float speed = coin.mMagnetSpeed;
        // Only a range is checked for the speed; the exact value is kept to compare after the
        // second pull.
        Assert.InRange(speed, 9f, 13f);
        Frames(3);
        float scale = coin.mMagnetScale;
        // The pull is centred on the coin's starting point and would catch it if it were still
        // free. Restarting the flight would change the speed or reset the scale, so both must stay
        // as they were.
        CoinMagnetEffect.Pull(new Vector3(60f, 1f, 0f), 20f);
        Assert.Equal((speed, scale), (coin.mMagnetSpeed, coin.mMagnetScale));
        // Bird and rider are both to the right, so a larger X shows the coin has really moved.
        Assert.True(coin.transform.Position.X > 60f);
    }

    /// <summary>
    /// The reach is measured in three dimensions and includes its edge, unlike the strict pickup
    /// radius: (10, 10, 10) is √300 away, and a coin at exactly 20 is still pulled.
    /// </summary>
    [Fact]
    public void The_magnet_pulls_switched_on_magnet_minded_collectables_within_its_reach_only()
    {
        var near = Make(Collectable.CollectableType.coin, new Vector3(10f, 10f, 10f));          // 17.3 away
        var edge = Make(Collectable.CollectableType.coin, new Vector3(20f, 0f, 0f));            // exactly 20
        var far = Make(Collectable.CollectableType.coin, new Vector3(20.1f, 0f, 0f));
        var unminded = Make(Collectable.CollectableType.coin, new Vector3(5f, 0f, 0f), magnet: false);
        var pooled = Make(Collectable.CollectableType.coin, new Vector3(5f, 0f, 0f), active: false);
        var taken = Make(Collectable.CollectableType.coin, new Vector3(5f, 0f, 0f));
        taken.isCollected = true;

        CoinMagnetEffect.Pull(Vector3.Zero, 20f);
        // The expected values follow the order near, edge, far, unminded, pooled, taken; the last
        // three lie well within reach and fail on one condition each.
        Assert.Equal(new[] { true, true, false, false, false, false },
            new[] { near, edge, far, unminded, pooled, taken }.Select(c => c.magnetised));
    }

    [Fact]
    public void Pooled_copies_register_again_after_the_scene_unloads_and_find_the_new_rider()
    {
        var coin = Make(Collectable.CollectableType.coin, new Vector3(60f, 0f, 0f), Collectable.DetectionType.Distance, active: false);
        // Even a switched-off copy is registered, because its warm-up enable already ran.
        Assert.Single(CollectableManager.magnetisedCollectables);

        // Back to the title: the registry is cleared and the rider rebuilt; the pooled copy survives.
        manager.OnSceneUnloaded(default);
        Assert.Empty(CollectableManager.collectables);
        // Destroyed at once, so that the old rider is gone before the new one is built.
        EngineObject.DestroyImmediate(player.gameObject);
        Rider(0f, 0f);
        player.enabled = false;
        player.snowboard!.enabled = false;

        // Enabling must put the surviving copy back in both lists. The second enable below checks
        // that it is not added twice, which would make it be handled twice.
        coin.gameObject.SetActive(true);
        Assert.Same(coin, Assert.Single(CollectableManager.magnetisedCollectables).script);
        Assert.Single(CollectableManager.collectables);
        coin.gameObject.SetActive(false);
        coin.gameObject.SetActive(true);
        Assert.Single(CollectableManager.collectables);

        PutRiderAt(new Vector3(60f, 0f, 0f));
        // The pickup succeeds only if the copy now follows the rebuilt rider and no longer the
        // destroyed one.
        Frames(1);
        Assert.True(coin.isCollected);
    }

    [Fact]
    public void A_collectable_hung_on_a_rail_returns_to_collider_detection_when_reused()
    {
        var coin = Make(Collectable.CollectableType.coin, new Vector3(60f, 0f, 0f));
        var circle = coin.GetComponent<CircleCollider2D>()!;
        // Switching to distance detection turns the trigger off. A pooled copy must undo this on
        // its next enable, or a coin once used on a rail would ignore touches wherever it is
        // placed next.
        coin.ChangeDetectionType(Collectable.DetectionType.Distance);
        Assert.False(circle.enabled);
        coin.gameObject.SetActive(false);
        coin.gameObject.SetActive(true);
        Assert.Equal(Collectable.DetectionType.Collider, coin.detectionType);
        Assert.True(circle.enabled);
    }

    [Fact]
    public void Power_ups_start_by_name_in_a_run_only()
    {
        var effect = new GameObject("Magnet").AddComponent<CoinMagnetEffect>();
        effect.effectName = "CoinMagnet";
        manager.timedPowerUps = new TimedPowerUp[] { effect };
        // The lookup goes by effectName, CoinMagnet, and not by the object's name, Magnet; an
        // unknown name gives null.
        Assert.Same(effect, manager.GetPowerUp("CoinMagnet"));
        Assert.Null(manager.GetPowerUp("Nothing"));

        GameStateManager.currentGameState = GameState.TitleScreen;
        manager.BeginPowerUp("CoinMagnet");
        Assert.False(effect.isActive);
        GameStateManager.currentGameState = GameState.Gameplay;
        // An unknown name must pass without an exception and leave the next start unaffected.
        manager.BeginPowerUp("Nothing");
        manager.BeginPowerUp("CoinMagnet");
        Assert.True(effect.isActive);
    }
}
