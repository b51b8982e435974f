/*
 * Loads the real main scene and follows the opening dive through to the rider's first landing.
 * Scripted input is installed first, the scene gets 3 seconds to settle, and the change to
 * Gameplay then starts the dive. The checks come in two stages, in flight and after landing.
 */
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Input;
using Sandrift.Rider;
using Sandrift.Tests.Flow;

namespace Sandrift.Tests.Rider;

/// <summary>The real main scene's run start: the dive from the sky onto the first slope.</summary>
public class MainSceneDiveTests : FlowFixture
{
    [Fact]
    public void A_run_opens_with_the_dive_and_the_first_landing_grows_the_scarf()
    {
        var input = new ScriptedInput().Install();
        try
        {
            SceneManager.LoadScene("main");
            host.RunSeconds(3f);
            var player = Player.Instance!;
            var scarfs = PlayerScarfs.Instance!;
            GameStateManager.Instance!.ChangeGameState(GameState.Gameplay);
            host.RunSeconds(0.6f);
            Assert.Equal(Player.PlayerState.wingsuit, player.currentPlayerState);
            Assert.True(player.playingWingsuitIntro);
            // Still more than 5 units above the intro's end, so the dive is under way.
            Assert.True(player.transform.Position.Y > player.introEndPosition.Y + 5f);

            host.RunSeconds(4f);
            Assert.False(player.playingWingsuitIntro);
            Assert.Equal(Player.Movement.Snowboarding, player.currentMovement);
            Assert.Equal(GameState.Gameplay, GameStateManager.currentGameState);
            Assert.Equal(2, player.snowboard!.currentBoostLevel);
            Assert.True(scarfs.autoLength);
            // The upper bound is 2/12, about 0.167, so the scarf has started to grow but is far
            // from full length.
            Assert.InRange(scarfs.scarfLengthScale, 0.1f, 2f / 12f);
            Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
            Assert.DoesNotContain(log.Entries, e => e.Message.Contains("sheet") || e.Message.Contains("[Player") || e.Message.Contains("isKinematic"));
        }
        finally { InputSystem.backend = null; }
    }
}
