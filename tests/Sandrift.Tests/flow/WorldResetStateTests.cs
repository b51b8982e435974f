using Sandrift.Core;
using Sandrift.Rider;
using Loop = Sandrift.Engine.Engine;

namespace Sandrift.Tests.Flow;

public class WorldResetStateTests : FlowFixture
{
    [Fact]
    public void A_cleared_world_starts_from_no_state_and_the_rider_at_the_origin()
    {
        // One scene ending in the end-of-run state used to leave the next scene in the same process stuck there.
        GameStateManager.currentGameState = GameState.EndOfRun;
        GameStateManager.previousGameState = GameState.GameOver;
        GameStateManager.previousGameStateStack.Add(GameState.Gameplay);
        Player.currentPosition = new System.Numerics.Vector3(12f, 3f, 0f);

        Loop.ResetWorld();

        Assert.Equal(GameState.None, GameStateManager.currentGameState);
        Assert.Equal(GameState.None, GameStateManager.previousGameState);
        Assert.Empty(GameStateManager.previousGameStateStack);
        Assert.Equal(default, Player.currentPosition);
    }
}
