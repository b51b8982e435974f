using Sandrift.Core;
using Sandrift.Engine;

namespace Sandrift.Tests.Flow;

public class ChangeGameStateTests : GameStateFixture
{
    const int UntouchedSleep = 5;

    [Theory]
    // refusals: warning, nothing else changes (not even the sleep timeout)
    [InlineData(GameState.Gameplay, GameState.Gameplay, false, false, GameState.Gameplay, "GameState 'Gameplay' is already active!", UntouchedSleep)]
    [InlineData(GameState.TitleScreen, GameState.Pause, false, false, GameState.TitleScreen, "Not permitted to transition from TitleScreen to Pause", UntouchedSleep)]
    // drops: silent, but the screen may sleep again
    [InlineData(GameState.Gameplay, GameState.Debug, false, false, GameState.Gameplay, null, Application.SystemSetting)]
    [InlineData(GameState.Gameplay, GameState.GameOver, true, false, GameState.Gameplay, null, Application.SystemSetting)]
    [InlineData(GameState.Gameplay, GameState.GameOver, false, true, GameState.Gameplay, null, Application.SystemSetting)]
    // redirects and plain changes
    [InlineData(GameState.Gameplay, GameState.Pause, true, false, GameState.PhotoMode, null, Application.SystemSetting)]
    [InlineData(GameState.Gameplay, GameState.Pause, false, false, GameState.Pause, null, Application.SystemSetting)]
    [InlineData(GameState.Gameplay, GameState.GameOver, false, false, GameState.GameOver, null, Application.SystemSetting)]
    [InlineData(GameState.TitleScreen, GameState.Gameplay, false, false, GameState.Gameplay, null, Application.NeverSleep)]
    public void Request_is_refused_dropped_redirected_or_taken(GameState from, GameState request, bool zen, bool disableGameOver,
        GameState expected, string? warning, int expectedSleep)
    {
        Permit(GameState.TitleScreen, GameState.Gameplay);
        if (disableGameOver) Spawn<DebugManager>("Debug").disableGameOver = true;
        SetState(from, GameState.Intro);
        manager.zenModeActive = zen;
        Application.SleepTimeout = UntouchedSleep;

        manager.ChangeGameState(request);

        Assert.Equal(expected, Current);
        Assert.Equal(expected == from ? GameState.Intro : from, Previous);
        Assert.Equal(expectedSleep, Application.SleepTimeout);
        if (warning != null) Assert.True(log.Contains(warning, LogLevel.Warning), $"expected warning: {warning}");
        else Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Theory]
    [InlineData(true, GameState.PhotoMode)]
    [InlineData(false, GameState.Pause)]
    public void Pause_stops_time_and_resuming_restarts_it(bool zen, GameState paused)
    {
        SetState(GameState.Gameplay, GameState.TitleScreen);
        manager.zenModeActive = zen;

        manager.ChangeGameState(GameState.Pause);
        host.Step();
        Assert.Equal(paused, Current);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(1, audio.Count("SetState", "game_state"));

        manager.ChangeGameState(GameState.Gameplay);
        host.Step();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1, audio.Count("PostEvent", "game_resume"));
    }

    [Fact]
    public void Returning_through_the_history_unwinds_one_level_at_a_time()
    {
        SetState(GameState.TitleScreen, GameState.Intro);

        manager.ChangeGameState(GameState.BiomeSelect);
        manager.ChangeGameState(GameState.Store, -1f, stackChange: true);
        Assert.Equal(new[] { GameState.BiomeSelect, GameState.TitleScreen }, GameStateManager.previousGameStateStack);

        manager.ChangeGameState(Previous);
        Assert.Equal(GameState.BiomeSelect, Current);
        Assert.Equal(GameState.TitleScreen, Previous);

        manager.ChangeGameState(Previous);
        Assert.Equal(GameState.TitleScreen, Current);
        Assert.Equal(GameState.BiomeSelect, Previous);
    }

    [Fact]
    public void Background_during_a_run_pauses_it_and_nowhere_else()
    {
        SetState(GameState.TitleScreen);
        Application.SetPaused(true);
        Application.SetPaused(false);
        Assert.Equal(GameState.TitleScreen, Current);

        SetState(GameState.Gameplay, GameState.TitleScreen);
        Application.SetPaused(true);
        host.Step();

        Assert.Equal(GameState.Pause, Current);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Assets_are_unloaded_on_the_interval_during_play_only()
    {
        manager.unloadUnusedAssetsInterval = 1f;
        manager.unloadUnusedAssetsTimer = 1f;
        SetState(GameState.Gameplay, GameState.TitleScreen);

        host.RunSeconds(2.1f);
        Assert.Equal(2, log.Count("Unloading unused assets"));

        SetState(GameState.TitleScreen);
        host.RunSeconds(3f);
        Assert.Equal(2, log.Count("Unloading unused assets"));
    }
}
