using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Input;
using Sandrift.Rider;
using Sandrift.Tests.Flow;

namespace Sandrift.Tests.Rider;

/// <summary>The real main scene: its rider on its generated terrain, played with a scripted click.</summary>
public class MainSceneRideTests : FlowFixture
{
    [Fact]
    public void The_scene_rider_sits_on_the_title_hills_and_rides_off_when_clicked_in_a_run()
    {
        var input = new ScriptedInput().Install();
        try
        {
            SceneManager.LoadScene("main");
            host.RunSeconds(3f);
            var player = Player.Instance;
            Assert.NotNull(player);
            Assert.Equal(Player.PlayerState.sitting, player!.currentPlayerState);
            Assert.True(player.snowboard!.terrainFoundOnce, "seated on the ground");

            GameStateManager.Instance!.ChangeGameState(GameState.Gameplay);
            host.RunSeconds(3f);
            float x0 = player.transform.Position.X;
            input.MouseDown(input.Frame).MouseUp(input.Frame + 2);
            host.RunSeconds(6f);

            Assert.True(player.transform.Position.X > x0 + 40f, $"rode from {x0} to {player.transform.Position.X}");
            Assert.Equal(Player.PlayerState.boarding, player.currentPlayerState);
            Assert.DoesNotContain(log.Entries, e => e.Message.Contains("fell through terrain"));
        }
        finally { InputSystem.backend = null; }
    }
}
