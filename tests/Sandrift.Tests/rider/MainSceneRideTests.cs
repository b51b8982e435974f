/*
 * Plays the main scene from its title and checks how the rider sits, dives, lands and rides. Both
 * tests call OpenAtTitle before they read the Player, PlayerScarfs or GameStateManager instances,
 * then switch to Gameplay and let the host run simulated seconds between the checks. The outcome
 * is read from the rider's state and position and from the captured log.
 */
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Rider;
using Sandrift.Tests.Flow;

namespace Sandrift.Tests.Rider;

/// <summary>The real main scene: its rider on its generated terrain, played with a scripted click.</summary>
public class MainSceneRideTests : MainSceneFixture
{
    [Fact]
    public void The_scene_rider_sits_on_the_title_hills_and_rides_off_when_clicked_in_a_run()
    {
        OpenAtTitle();
        var player = Player.Instance;
        Assert.NotNull(player);
        Assert.Equal(Player.PlayerState.sitting, player!.currentPlayerState);
        Assert.True(player.snowboard!.terrainFoundOnce, "seated on the ground");

        GameStateManager.Instance!.ChangeGameState(GameState.Gameplay);
        host.RunSeconds(3f);
        // Read after three seconds of the run, so the 40 units asked for below are covered after
        // the click and owe nothing to the opening.
        float x0 = player.transform.Position.X;
        input.MouseDown(input.Frame).MouseUp(input.Frame + 2);
        host.RunSeconds(6f);

        Assert.True(player.transform.Position.X > x0 + 40f, $"rode from {x0} to {player.transform.Position.X}");
        Assert.Equal(Player.PlayerState.boarding, player.currentPlayerState);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("fell through terrain"));
    }

    [Fact]
    public void A_run_opens_with_the_dive_and_the_first_landing_grows_the_scarf()
    {
        OpenAtTitle();
        var player = Player.Instance!;
        var scarfs = PlayerScarfs.Instance!;
        GameStateManager.Instance!.ChangeGameState(GameState.Gameplay);
        // Short enough to stop inside the intro dive, while the rider is still more than 5 above
        // the point where it ends.
        host.RunSeconds(0.6f);
        Assert.Equal(Player.PlayerState.wingsuit, player.currentPlayerState);
        Assert.True(player.playingWingsuitIntro);
        Assert.True(player.transform.Position.Y > player.introEndPosition.Y + 5f);

        host.RunSeconds(4f);
        Assert.False(player.playingWingsuitIntro);
        Assert.Equal(Player.Movement.Snowboarding, player.currentMovement);
        Assert.Equal(GameState.Gameplay, GameStateManager.currentGameState);
        Assert.Equal(2, player.snowboard!.currentBoostLevel);
        Assert.True(scarfs.autoLength);
        // The upper bound is 2/12, about 0.167, so the scarf has started to grow but is still
        // short.
        Assert.InRange(scarfs.scarfLengthScale, 0.1f, 2f / 12f);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("sheet") || e.Message.Contains("[Player") || e.Message.Contains("isKinematic"));
    }
}
