/*
 * Rides a 20° slope from the seat to boarding and checks that the rider gains ground.
 */
using System.Numerics;
using Sandrift.Rider;

namespace Sandrift.Tests.Rider;

public class RideTests : RiderFixture
{
    [Fact]
    public void Seated_rider_pushed_off_slides_down_a_slope()
    {
        Slope(20f);
        Rider(0f, 0f);
        board.preventJump = 0f;
        Frames(2);
        Assert.Equal(Player.PlayerState.sitting, State);

        player.TouchDown();
        Assert.True(FramesUntil(() => State == Player.PlayerState.boarding, 200), $"state {State} at {player.transform.Position}");
        // Taken once boarding has begun, so the distance of the push-off itself does not count
        // towards the 20.
        float x0 = player.transform.Position.X;
        Frames(100);
        Assert.True(player.transform.Position.X > x0 + 20f, $"x {player.transform.Position.X}");
        Assert.Equal(Player.PlayerState.boarding, State);
    }
}
