/*
 * Checks the board's speed formula and the rules for leaving the ground. The speed tests set
 * momentum, boost and ground angle by hand and call GetPlayerSpeed directly, so each expected
 * value can be worked out from the inputs. The take-off tests first ask ReachedDetatchAngle alone,
 * then let a rider run over a real crest to see the same decision made in play.
 */
using System.Numerics;
using Sandrift.Rider;

namespace Sandrift.Tests.Rider;

public class SpeedModelTests : RiderFixture
{
    public SpeedModelTests()
    {
        Flat();
        Rider(0f, 0f);
        Boarding(0f);
    }

    [Theory]
    // Level ground and uphill keep the last downhill momentum; 35° gives the middle of 20..60, 70° and more the top.
    [InlineData(0f, 33f)]
    [InlineData(350f, 33f)]
    [InlineData(35f, 40f)]
    [InlineData(70f, 60f)]
    [InlineData(85f, 60f)]
    public void Hill_momentum_follows_the_downhill_angle(float angle, float momentum)
    {
        board.hillMomentum = 33f;
        board.colliderBelow.angle = angle;
        board.GetPlayerSpeed(30f, Dt);
        Assert.Equal(momentum, board.hillMomentum, 3);
    }

    [Fact]
    public void Speed_eases_towards_momentum_and_a_landing_speed_counts_for_one_frame()
    {
        board.boostSpeed = 0f;
        board.hillMomentum = 40f;
        board.colliderBelow.angle = 0f;
        float s = board.GetPlayerSpeed(30f, Dt);
        // Speed closes 0.8 of the gap per second: a gap of 10 adds 8 * Dt in this step.
        Assert.Equal(30f + (40f - 30f) * 0.8f * Dt, s, 4);

        // Hill momentum is still 40, yet the expected target is 50, and the call itself clears the
        // landing speed to 0.
        board.fallMomentum = 50f;
        s = board.GetPlayerSpeed(30f, Dt);
        Assert.Equal(30f + (50f - 30f) * 0.8f * Dt, s, 4);
        Assert.Equal(0f, board.fallMomentum);
    }

    [Fact]
    public void Speed_below_the_boost_speed_is_pulled_up_to_it_first()
    {
        board.boostSpeed = 20f;
        board.boost = new Sandrift.Core.MinMaxFloat(20f, 20f);
        board.hillMomentum = 0f;
        // Two steps in order: the gap of 15 to the boost speed closes at 10 per second, then the
        // result eases towards a momentum of 0. Swapping them would give another number.
        float pulled = 5f + (20f - 5f) * 10f * Dt;
        Assert.Equal(pulled + (0f - pulled) * 0.8f * Dt, board.GetPlayerSpeed(5f, Dt), 4);
    }
}

public class TakeOffTests : RiderFixture
{
    /// <summary>
    /// Only an increase of the ground angle counts, taken across the wrap: 350° to 10° is a step of
    /// 20°, above the 15° limit at rest. From 40° to 0° the ground flattens, so nothing detaches
    /// even at the 5° limit.
    /// </summary>
    [Theory]
    // The threshold falls from 15° at rest to 5° at full speed, and only more than it detaches.
    [InlineData(1f, 0f, 5f, false)]
    [InlineData(1f, 0f, 5.5f, true)]
    [InlineData(0f, 0f, 15f, false)]
    [InlineData(0f, 0f, 15.5f, true)]
    [InlineData(0f, 350f, 10f, true)]
    [InlineData(1f, 40f, 0f, false)]
    public void Detach_angle_narrows_with_speed(float speedScale, float lastAngle, float angle, bool detaches)
    {
        Flat();
        Rider(0f, 0f);
        player.speedScale = speedScale;
        player.colliderBelow.angle = lastAngle;
        Assert.Equal(detaches, board.ReachedDetatchAngle(angle));
    }

    /// <summary>Flat ground to x = 30, then a 40° drop.</summary>
    static void Crest() =>
        Ground(new Vector2(-50f, 0f), new Vector2(30f, 0f), new Vector2(130f, -84f), new Vector2(400f, -84f));

    [Theory]
    [InlineData(false, 0f, true)]
    [InlineData(false, 1f, false)] // just landed: no tilt lifts the board off
    [InlineData(true, 0f, false)]  // intro dive not landed yet: no automatic take-off
    public void A_crest_lifts_the_board_off_unless_just_landed_or_in_the_intro(bool introJump, float sinceLanding, bool takesOff)
    {
        Crest();
        Rider(26f, 0f);
        Boarding(25f);
        board.introJump = introJump;
        board.preventLandingDetatch = sinceLanding;
        // The crest is 4 m ahead, about 0.16 s at speed 25, so 15 frames are enough to reach and
        // pass it.
        bool flew = FramesUntil(() => State == Player.PlayerState.jumping, 15);
        Assert.Equal(takesOff, flew);
        if (flew) Assert.InRange(player.transform.Position.X, 30f, 33f);
    }
}
