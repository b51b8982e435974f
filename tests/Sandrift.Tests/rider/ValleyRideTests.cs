using System.Numerics;
using Sandrift.Rider;

namespace Sandrift.Tests.Rider;

public class ValleyRideTests : RiderFixture
{
    static readonly float Drop = MathF.Tan(77f * MathF.PI / 180f), Rise = MathF.Tan(25f * MathF.PI / 180f);

    /// <summary>A 77° drop into a sharp valley at the origin, a 25° rise out of it to x = 20, then level ground.</summary>
    static void SharpValley() =>
        Ground(new Vector2(-20f, 20f * Drop), new Vector2(0f, 0f), new Vector2(20f, 20f * Rise), new Vector2(400f, 20f * Rise));

    static float GroundAt(float x) => x <= 0f ? -x * Drop : MathF.Min(x, 20f) * Rise;

    [Fact]
    public void A_fast_board_through_a_sharp_valley_rides_on_up_the_far_side()
    {
        // The ray along the drop's normal starts under the rise here, and the step along the drop
        // carries the board a little under the rise: it must come out on top, riding forwards.
        SharpValley();
        Rider(-8f, GroundAt(-8f));
        Boarding(42f);
        float furthest = float.MinValue, deepest = 0f;
        for (int i = 0; i < 60; i++)
        {
            Frames(1);
            var at = player.transform.Position;
            furthest = MathF.Max(furthest, at.X);
            deepest = MathF.Min(deepest, at.Y - GroundAt(at.X));
            Assert.True(at.X > furthest - 0.5f, $"frame {i}: back to x {at.X} from {furthest}");
            Assert.True(!board.colliderBelow.found || board.colliderBelow.normal.Y > 0f, $"frame {i}: riding the ground's underside at {at}");
        }
        Assert.True(player.transform.Position.X > 15f, $"rider at {player.transform.Position} in {State}");
        Assert.Equal(0, Crashes);
        // The board's middle dips under the rise for a frame or two at most, by less than a board.
        Assert.True(deepest > -1.5f, $"the board's middle went {-deepest} under the ground");
        Assert.False(log.Contains("fell through terrain", Sandrift.Engine.LogLevel.Error));
    }
}
