/*
 * Drops a rider onto a rope from x = 0 to 60 that sags by 1, then checks frame by frame that the
 * board stays on that rail's curve.
 */
using System.Numerics;
using Sandrift.Course;
using Sandrift.Rider;
using Sandrift.Tests.Course;

namespace Sandrift.Tests.Rider;

public class RopeGrindTests : RiderFixture
{
    [Fact]
    public void A_rider_jumping_onto_a_sagging_rope_grinds_along_its_curve()
    {
        Flat();
        var end = RailBuilder.Straight(new Vector2(0f, 1.6f), new Vector2(60f, 1.6f), sag: 1f);
        var rail = end.rails[0];
        Rider(-12f, 0f);
        JumpOntoRail();
        Assert.Same(rail.surface, board.currentGrindSurface);
        int ridden = 0;
        // The loop also stops when the state leaves grinding, so slipping off early shows as a
        // ridden count below 30.
        for (int i = 0; i < 30 && State == Player.PlayerState.grinding; i++)
        {
            Frames(1);
            ridden++;
            var pos = player.transform.Position;
            // The board's bottom rides the curve: half the board's height above the rope's surface.
            Assert.InRange(pos.Y - board.thisSize.Y * 0.5f - rail.GetHeightForPoint(pos.X), -0.3f, 0.3f);
        }
        Assert.Equal(30, ridden);
    }
}
