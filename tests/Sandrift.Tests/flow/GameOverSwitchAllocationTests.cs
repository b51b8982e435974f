using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Platforms;
using Sandrift.Tests.Rider;

namespace Sandrift.Tests.Flow;

/// <summary>
/// A crash ends the ride in the middle of a riding frame: the switch to the game over is part of
/// that frame and must allocate nothing.
/// </summary>
public class GameOverSwitchAllocationTests : GameStateFixture
{
    // The state line was built at the switch (104 B), the audio debug texts were joined though
    // their switch was off (248 B), and the list of timed power-ups grew at its first entry (56 B).
    [Fact]
    public void Switching_a_ride_to_the_game_over_allocates_nothing()
    {
        PlatformServices.Audio = new AllocationTests.Silent(); // the recording engine keeps a list of calls
        var magnet = Spawn<TimedPowerUp>("Magnet"); // a timed power-up running when the rider crashes
        SetState(GameState.Gameplay, GameState.TitleScreen);
        // A ride has changed state before it ends (its history has entries): a pause and back.
        manager.ChangeGameState(GameState.Pause);
        manager.ChangeGameState(GameState.Gameplay);
        host.Step();

        long bytes = FrameAllocations.Measure(() => manager.ChangeGameState(GameState.GameOver));

        Assert.Equal(0L, bytes);
        Assert.Equal((GameState.GameOver, GameState.Gameplay), (Current, Previous));
        Assert.True(log.Contains("[GameStateManager] Gameplay -> GameOver", LogLevel.Info));
        Assert.NotNull(magnet);
    }
}
