using System.Numerics;
using Sandrift.Engine.Input;
using Sandrift.Rider;

namespace Sandrift.Tests.Rider;

/// <summary>A run as a player makes it: seated at the top, pushed off, over a crest, flipping or not, landing or crashing.</summary>
public class PlayTests : RiderFixture
{
    public enum Device { Mouse, Controller }

    void Press(Device device, int forFrames)
    {
        int f = input.Frame;
        if (device == Device.Mouse) input.MouseDown(f).MouseUp(f + forFrames);
        else input.ControlDown(f, 1, ControllerControl.Action1).ControlUp(f + forFrames, 1, ControllerControl.Action1);
    }

    [Theory]
    [InlineData(Device.Mouse, 1, 0, false)]      // a plain take-off lands clean
    [InlineData(Device.Mouse, 62, 1, false)]     // held through one backflip at Teko's rate and let go in time
    [InlineData(Device.Mouse, 100, 0, true)]      // held round one and a half turns, let go too late: lands on its back
    [InlineData(Device.Controller, 62, 1, false)]
    [InlineData(Device.Controller, 100, 0, true)]
    public void Push_off_slide_take_off_and_land_or_crash(Device device, int holdFrames, int flips, bool crashes)
    {
        // A gentle slope down to a flat run-up, then a 45° drop.
        Ground(new Vector2(-50f, 3f), new Vector2(0f, 0f), new Vector2(30f, 0f), new Vector2(200f, -170f), new Vector2(600f, -170f));
        Rider(-20f, 2f, introDone: false);
        if (device == Device.Controller) input.Attach(input.Frame, 1, "Pad");
        Frames(80);
        Assert.Equal(Player.PlayerState.sitting, State);

        Press(device, 1);
        Assert.True(FramesUntil(() => State == Player.PlayerState.boarding, 300), "the push-off lands");
        Assert.False(board.introJump);
        Assert.True(FramesUntil(() => player.transform.Position.X > 26f, 400), "slides to the crest");

        Press(device, holdFrames);
        Assert.True(FramesUntil(() => !body.isKinematic, 10), "takes off");
        Assert.True(FramesUntil(() => body.isKinematic, 400), "comes down");

        Assert.Equal(crashes ? Player.PlayerState.sitting : Player.PlayerState.boarding, State);
        Assert.Equal(crashes ? 1 : 0, Crashes);
        Assert.Equal(new[] { true, !crashes }, Landings);
        Assert.Equal(flips, stats.currentRun.flipsLanded);
        Assert.True(player.transform.Position.X > 45f, "the jump carried the rider down the drop");
    }
}
