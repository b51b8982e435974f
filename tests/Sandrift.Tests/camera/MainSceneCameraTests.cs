/*
 * Plays the main scene from the title to a crash and checks the camera and the thrown board on the
 * way. It is one long scenario: title framing, run start, a short press, five seconds of riding,
 * then the crash. Each stage builds on the state the last one left, so the steps cannot be
 * reordered.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Rendering;
using Sandrift.Rider;
using Sandrift.Tests.Flow;

namespace Sandrift.Tests.Framing;

/// <summary>The real main scene: the camera's title framing, the run start handing it to the rider, a crash throwing the board.</summary>
public class MainSceneCameraTests : MainSceneFixture
{
    [Fact]
    public void The_title_framing_gives_way_to_following_the_rider_when_the_run_starts_and_a_crash_throws_the_board()
    {
        OpenAtTitle();
        var cam = CameraScript.Instance!;
        var player = Player.Instance!;
        Assert.False(cam.trackingPlayer);
        var title = cam.transform.Position;
        Assert.Equal(cam.trackingTrans!.Position.X, title.X, 3);

        GameStateManager.Instance!.ChangeGameState(GameState.Gameplay);
        host.RunSeconds(6f);
        Assert.True(cam.trackingPlayer, "the run start hands the camera to the rider");
        Assert.Equal(1f, cam.trackingScale);

        // The press is scheduled from the current input frame and lasts two frames, so it falls
        // within the run that follows.
        input.MouseDown(input.Frame).MouseUp(input.Frame + 2);
        host.RunSeconds(5f);
        var view = Camera.main!.WorldToViewportPoint(player.transform.Position);
        // The rider belongs in the left part of the view, leaving most of the width for the ground
        // ahead.
        Assert.InRange(view.X, 0.1f, 0.3f);
        Assert.InRange(view.Y, 0.2f, 0.8f);
        Assert.True(cam.transform.Position.Z < cam.startDepth, "pulled back with speed");
        Assert.True(cam.fieldOfView > cam.minFOV, "wider with speed");

        player.snowboard!.Crash(Vector3.Zero, false, true);
        Assert.Equal(GameState.GameOver, GameStateManager.currentGameState);
        var gear = player.snowboardObject!;
        Assert.True(gear.isThrown);
        Assert.True(gear.GetComponent<MeshRenderer>()!.enabled, "the thrown board is drawn");
        // Vector3 is a struct, so this copy keeps the launch point while the board flies on.
        var thrownFrom = gear.transform.Position;
        host.RunSeconds(0.5f);
        Assert.True(gear.transform.Position.Y > thrownFrom.Y + 1f, "the board flies up off the rider");
    }
}
