using System.Numerics;
using Sandrift.Engine;
using Sandrift.Platforms;
using Sandrift.Rider;

namespace Sandrift.Tests.Rider;

/// <summary>Riding and flying, frame after frame, allocate nothing once warmed up.</summary>
public class AllocationTests : RiderFixture
{
    /// <summary>Sound calls that go nowhere: the recording engine in the fixture keeps a list of them.</summary>
    sealed class Silent : IAudioEngine
    {
        public bool LoadBank(string bankName) => true;
        public void PostEvent(string eventName, GameObject? target) { }
        public void SetState(string stateGroup, string state) { }
        public void SetSwitch(string switchGroup, string value, GameObject? target) { }
        public void SetParameter(string parameter, float value, GameObject? target) { }
    }

    long Allocated(int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Boarding_and_a_held_backflip_allocate_nothing_per_frame()
    {
        PlatformServices.Audio = new Silent();
        // A long 20° slope, then a cliff into a deep valley for a long flight.
        Ground(new Vector2(-50f, 18f), new Vector2(300f, -109f), new Vector2(301f, -400f), new Vector2(2000f, -400f));
        Rider(0f, 0f);
        // The flips score as in the game (a missing event is a warning line, which the log capture keeps).
        var flip = new Sandrift.Progress.ScoreEvent { id = "backflip", eventMessage = "backflip", scoreValue = 100 };
        board.proxBackflipScoreEvent = board.backflipScoreEvent = board.doubleBackflipScoreEvent = flip;
        board.tripleBackflipScoreEvent = board.quadrupleBackflipScoreEvent = flip;
        Boarding(25f);
        Frames(100); // warm-up: every path once
        Assert.Equal(0L, Allocated(100));
        Assert.Equal(Player.PlayerState.boarding, State);

        Assert.True(FramesUntil(() => !body.isKinematic, 400), "flies off the cliff");
        input.MouseDown(input.Frame);
        Frames(20);
        Assert.Equal(0L, Allocated(100));
        Assert.Equal(Player.PlayerState.flipping, State);
    }

    [Fact]
    public void A_boost_the_scarf_the_boom_and_a_held_wingsuit_flight_allocate_nothing_per_frame()
    {
        PlatformServices.Audio = new Silent();
        Flat();
        Rider(0f, 600f);
        var suit = player.gameObject.AddComponent<MovementWingsuit>();
        suit.enabled = false;
        player.wingsuit = suit;
        suit.proximityCheckInterval = 2f;
        suit.distanceStat = new Sandrift.Progress.StatValue(Sandrift.Progress.StatValue.Type.MetersFlown, Sandrift.Progress.StatValue.Scope.CurrentRun);
        var scarfs = new GameObject("Scarf Anchor").AddComponent<PlayerScarfs>();
        scarfs.player = board;
        player.wingsuitAvailable = true;
        Frames(2);
        board.ChangePlayerState(Player.PlayerState.jumping);
        body.velocity = new Vector2(20f, 0f);
        board.IncreaseBoostLevel(12);
        Assert.True(FramesUntil(() => player.wingsuitCharged, 300), "the growing scarf charges the suit");
        player.ChangeMovement(Player.Movement.Wingsuiting);
        input.MouseDown(input.Frame);
        Frames(30); // warm-up: the scarf grows, the suit charges, the rider pulls up
        Assert.Equal(Player.Movement.Wingsuiting, player.currentMovement);
        Assert.Equal(0L, Allocated(100));
        Assert.Equal(Player.Movement.Wingsuiting, player.currentMovement);
        Assert.True(player.wingsuitCharged);
    }
}
