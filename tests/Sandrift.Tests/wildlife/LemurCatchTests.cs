/*
 * Tests what happens once the creature reaches the rider: the crash, sound and game-over message
 * of a catch, and the coins it takes from the run. Both classes use a LemurFixture whose rider
 * stays where a test puts it; they start a catch or a theft by hand, step the engine with
 * Loop.Frame and read the results. The catch tests begin without ground, because ground is what
 * lets the creature jump down from the back. The coin tests call RemoveCoins directly, so no chase
 * has to come first.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Sandrift.Engine.UI;
using Sandrift.Tests.Rider;
using Sandrift.UI;
using Sandrift.Wildlife;
using Loop = Sandrift.Engine.Engine;

namespace Sandrift.Tests.Wildlife;

/// <summary>The creature on the rider's back: one crash per attachment, its sound and message, and the coin steal.</summary>
public sealed class LemurCatchTests : IDisposable
{
    /// <summary>
    /// With ground the creature leaves the back within a frame, so a test that wants the jump sets
    /// the ground itself.
    /// </summary>
    readonly LemurFixture f = new(withGround: false);
    readonly GuiGameOver gameOver;
    readonly UILabel message;

    public LemurCatchTests()
    {
        gameOver = new GameObject("Gui GameOver").AddComponent<GuiGameOver>();
        message = new GameObject("Message").AddComponent<UILabel>();
        gameOver.gameOverMessage = message;
        // The lemur entry stands second, so its text in the label shows it was not taken merely
        // for being first.
        gameOver.gameOverMessages = new[]
        {
            new GuiGameOver.GameOverString { id = "elder", flags = new[] { "crash_elder" } },
            new GuiGameOver.GameOverString { id = "lemur", flags = new[] { "crash_lemur" } },
        };
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Stands the creature 1 m behind the rider, who waits at x 20, and enters the attached state.
    /// Callers run a frame before they count crashes and sounds.
    /// </summary>
    void Attach()
    {
        f.CreatureAt(19f);
        f.lemur.ChangeState(LemurState.Attached, false);
    }

    int Caught => f.audio.Count("PostEvent", "gameplay_lemur_caught");

    [Fact]
    public void The_catch_crashes_the_rider_once_with_its_sound_and_message_and_jumps_down()
    {
        f.ground = RiderFixture.Flat();
        Attach();

        Loop.Frame(LemurFixture.Dt);

        Assert.Equal(LemurState.Jumping, f.lemur.currentState);
        Assert.Equal(1, f.Crashes);
        Assert.Equal(1, Caught);
        Assert.Equal("crash_lemur", message.text);
        // Jumping off the back drops it 4 m behind.
        Assert.True(f.movement.fallingBack);
        // The limit of 200 frames ends the wait if the creature does not land; the state check
        // after it then fails.
        for (int i = 0; i < 200 && f.lemur.currentState == LemurState.Jumping; i++) Loop.Frame(LemurFixture.Dt);
        Assert.Equal(LemurState.Chasing, f.lemur.currentState);
        Assert.Equal(1, f.Crashes);
    }

    [Fact]
    public void Over_no_ground_the_creature_stays_on_the_back_without_crashing_the_rider_again_and_jumps_once_ground_comes()
    {
        Attach();

        // A crash raised per update, not per attachment, would give 20 here instead of 1.
        for (int i = 0; i < 20; i++) Loop.Frame(LemurFixture.Dt);

        Assert.Equal(LemurState.Attached, f.lemur.currentState);
        Assert.Equal(1, f.Crashes);
        Assert.Equal(1, Caught);

        f.ground = RiderFixture.Flat();
        Loop.Frame(LemurFixture.Dt);
        Assert.Equal(LemurState.Jumping, f.lemur.currentState);
        Assert.Equal(1, f.Crashes);
    }

    [Fact]
    public void A_second_attachment_catches_again()
    {
        f.ground = RiderFixture.Flat();
        Attach();
        Loop.Frame(LemurFixture.Dt);
        // Ends the first jump by hand and writes the state directly, so the next Attach enters the
        // attached state anew without waiting for a landing.
        f.movement.CancelJump();
        f.lemur.currentState = LemurState.Chasing;

        Attach();
        Loop.Frame(LemurFixture.Dt);

        Assert.Equal(2, f.Crashes);
        Assert.Equal(2, Caught);
    }

    [Fact]
    public void Without_a_back_anchor_the_attached_creature_rides_on_the_riders_own_transform()
    {
        Attach();
        // The rider moves after the attachment, so the creature must take over both place and
        // speed during the next frame.
        f.RiderAt(40f, 3f, 12f);

        Loop.Frame(LemurFixture.Dt);

        Assert.Equal(f.player.transform.Position, f.movement.transform.Position);
        Assert.Equal(12f, f.movement.currentSpeed);
    }
}

/// <summary>The coin steal: what is taken from the run and the coins seen flying away.</summary>
public sealed class LemurCoinStealTests : IDisposable
{
    readonly LemurFixture f = new();
    readonly GameObject coin;

    public LemurCoinStealTests()
    {
        new GameObject("PoolManager").AddComponent<PoolManager>();
        coin = GameObject.CreateTemplate("Coin");
        var ring = coin.AddComponent<CircleCollider2D>();
        ring.radius = 0.45f;
        ring.isTrigger = true;
        coin.AddComponent<Collectable>();
        f.animation.coinPrefab = coin;
        // A hit takes up to 5 coins but throws at most 2, 0.1 s apart.
        f.lemur.difficulty = new LemurDifficulty { coinsToRemoveOnHit = 5, coinsToSpawnOnHit = 2, coinSpawnInterval = 0.1f, coinThrowSpeed = 0.5f };
    }

    public void Dispose() => f.Dispose();

    List<Collectable> Flying()
    {
        var all = new List<Collectable>();
        foreach (var c in EngineObject.FindObjectsOfType<Collectable>())
            if (c.gameObject.ActiveInHierarchy) all.Add(c);
        return all;
    }

    /// <summary>
    /// With 12 coins the hit takes 5, leaves 7 and shows 2. With 1 coin it leaves none and shows
    /// one, since no more fly than were taken.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 2)]
    [InlineData(12, 7, 2)]
    [InlineData(1, 0, 1)]
    [InlineData(0, 0, 0)]
    public void A_steal_takes_what_there_is_up_to_its_rung_and_shows_at_most_that_many_coins(int coins, int left, int shown)
    {
        f.stats.currentRun.coinsCollected = coins;

        f.animation.RemoveCoins();
        // Checked before a frame runs: the run loses its coins at once, while the visible ones
        // appear over the following frames.
        Assert.Equal(left, f.stats.currentRun.coinsCollected);
        for (int i = 0; i < 15; i++) Loop.Frame(LemurFixture.Dt);

        var flying = Flying();
        Assert.Equal(shown, flying.Count);
        Assert.All(flying, c => Assert.True(c.isCollected));
    }

    [Fact]
    public void Stolen_coins_leave_a_tenth_of_a_second_apart_and_fly_backwards_with_the_rider()
    {
        f.stats.currentRun.coinsCollected = 3;
        f.RiderAt(20f, 1f, 10f);
        var from = f.movement.transform.Position;

        f.animation.RemoveCoins();
        Loop.Frame(LemurFixture.Dt);
        Assert.Single(Flying());
        for (int i = 0; i < 5; i++) Loop.Frame(LemurFixture.Dt);
        Assert.Equal(2, Flying().Count);

        // A 1 s flight (twice the rung's 0.5 s) of 15 m backwards, carried 10 m/s forwards.
        for (int i = 0; i < 60; i++) Loop.Frame(LemurFixture.Dt);
        var first = Flying()[0].transform;
        // 15 m back and 10 m carried forward end 5 m behind the start, compared to the whole
        // metre.
        Assert.Equal(from.X - 15f + 10f * 1f, first.Position.X, 0);
        Assert.Equal(from.Y, first.Position.Y, 1);
        Assert.Equal(0f, first.LocalScale.X, 2);
    }

    [Fact]
    public void A_stolen_coin_flies_without_a_pickup_ring_and_gets_it_back_when_lent_out_again()
    {
        f.stats.currentRun.coinsCollected = 1;
        f.animation.RemoveCoins();
        for (int i = 0; i < 3; i++) Loop.Frame(LemurFixture.Dt);
        var thrown = Assert.Single(Flying());
        Assert.False(thrown.GetComponent<CircleCollider2D>()!.enabled); // gone from the run: nothing to pick up

        // The flight ends at scale 0 and the coin waits there for its pool: no shape is asked of it.
        for (int i = 0; i < 80; i++) Loop.Frame(LemurFixture.Dt);
        Assert.Equal(0f, thrown.transform.LocalScale.X);
        Assert.DoesNotContain(f.log.Entries, e => e.Message.StartsWith("[CircleCollider2D]"));

        // Deactivating the coin frees it for the pool, so the next spawn must lend out this same
        // object and undo what the flight left on it.
        thrown.gameObject.SetActive(false);
        var again = PoolManager.SpawnPrefab(coin, new Vector3(3f, 1f, 0f), Quaternion.Identity, Vector3.One, false, true, null)!;
        Assert.Same(thrown.gameObject, again);
        Loop.Frame(LemurFixture.Dt);
        var collider = again.GetComponent<CircleCollider2D>()!;
        Assert.True(collider.enabled);
        // The point lies 0.2 m from the centre, inside the 0.45 m radius, so the scale must be
        // back from 0 too.
        Assert.True(collider.OverlapPoint(new Vector2(3.2f, 1f)));
    }
}
