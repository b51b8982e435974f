/*
 * Checks jumping, double jumping and the start and end of a flip on a rider driven by physics
 * frames. Each test lays terrain, places a rider, sets it boarding and calls TouchDown as the
 * input would. A jump is only requested at that point and takes effect in a later physics step, so
 * tests run frames before they check the state.
 */
using System.Numerics;
using Sandrift.Rider;

namespace Sandrift.Tests.Rider;

public class JumpTests : RiderFixture
{
    void JumpFromFlat(Character.Type character)
    {
        // Set before Rider is called, so that the rider is made with this character's stats.
        this.character = character;
        Flat();
        Rider(0f, 0f);
        Boarding(20f);
        player.TouchDown();
        Assert.True(FramesUntil(() => State == Player.PlayerState.jumping, 5));
    }

    [Fact]
    public void A_press_takes_effect_on_the_next_physics_step_and_a_second_press_meanwhile_is_ignored()
    {
        Flat();
        Rider(0f, 0f);
        Boarding(20f);
        player.TouchDown();
        Assert.True(board.waitingToJump);
        Assert.Equal(Player.PlayerState.boarding, State);
        // The player's velocity already holds the jump strength while its state is still boarding.
        Assert.Equal(CharacterStats.Load(Character.Type.Teko).jumpStrength, player.currentVelocity.Y, 3);
        player.TouchDown();
        Frames(1);
        Assert.False(board.waitingToJump);
        Assert.Equal(Player.PlayerState.jumping, State);
        Assert.False(body.isKinematic);
        // Two presses count as one jump, because the second came while the first was still
        // waiting.
        Assert.Equal(1, stats.currentRun.timesJumped);
        Assert.InRange(player.currentVelocity.Y, 15f, 17f);
    }

    [Theory]
    [InlineData(Character.Type.Vesk, 0.5f, true)]
    [InlineData(Character.Type.Vesk, 1.1f, false)] // more than a second in the air: too late
    [InlineData(Character.Type.Teko, 0.5f, false)] // cannot double jump at all
    public void Double_jump_within_a_second_for_a_character_that_can(Character.Type character, float after, bool jumpsAgain)
    {
        JumpFromFlat(character);
        while (board.doubleJumpTimer < after) Frames(1);
        float vy = body.velocity.Y;
        player.TouchDown();
        Assert.Equal(jumpsAgain, board.doubleJumped);
        // A second jump must add more than 10 to the upward speed, so small physics changes do not
        // pass for one.
        Assert.Equal(jumpsAgain, body.velocity.Y > vy + 10f);
    }

    [Fact]
    public void A_resume_countdown_keeps_the_rider_seated_and_refuses_jumps()
    {
        Slope(30f);
        Rider(0f, 0f);
        Boarding(25f);
        board.preventJump = 100f;
        Frames(1);
        Assert.Equal(Player.PlayerState.sitting, State);
        player.TouchDown();
        // The refusal also holds over the following frames, so the press is dropped and not stored
        // for later.
        Frames(30);
        Assert.Equal(Player.PlayerState.sitting, State);
        Assert.False(board.waitingToJump);
    }

    [Fact]
    public void Holding_in_the_air_flips_backwards_and_letting_go_unwinds()
    {
        JumpFromFlat(Character.Type.Teko);
        Frames(6); // past the flip delay
        float before = player.RotateTransform.LocalEulerAngles.Z;
        board.Touching(true);
        Assert.Equal(Player.PlayerState.flipping, State);
        Assert.Equal(0.3f, body.drag);
        // DeltaAngle takes the shorter way round, so a turn past 360 still reads as positive.
        Assert.True(Sandrift.Engine.Mathx.DeltaAngle(before, player.RotateTransform.LocalEulerAngles.Z) > 0f, "nose up");
        board.Touching(false);
        Assert.Equal(Player.PlayerState.jumping, State);
        Assert.Equal(0.5f, body.drag);
    }
}
