/*
 * Checks that slow motion during gameplay switches on an audio low-pass filter and lowers its
 * cutoff with the time scale. Each case sets the global game state and time scale, steps the host
 * once, and reads the filter found on the same object.
 */
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Audio;
using Sandrift.Rendering;
using Sandrift.Tests.Startup;

namespace Sandrift.Tests.Rendering;

public class LowPassTimeScaleTests : StartupFixture
{
    /// <summary>
    /// The cutoffs fit 500 + 7500 × time scale: 0.98 gives 7850, 0.5 gives 4250 and 0 gives 500. At
    /// 0.99 the filter is already off, so the switch lies between 0.98 and 0.99.
    /// </summary>
    [Theory]
    [InlineData(1f, GameState.Gameplay, false, 0f)]
    [InlineData(0.99f, GameState.Gameplay, false, 0f)]
    [InlineData(0.98f, GameState.Gameplay, true, 7850f)]
    [InlineData(0.5f, GameState.Gameplay, true, 4250f)]
    [InlineData(0f, GameState.Gameplay, true, 500f)]
    [InlineData(0.5f, GameState.Pause, false, 0f)]
    [InlineData(0.2f, GameState.TitleScreen, false, 0f)]
    public void The_filter_follows_slow_motion_during_a_run_only(float timeScale, GameState state, bool on, float cutoff)
    {
        var go = new GameObject("Listener");
        var lowPass = go.AddComponent<LowPassTimeScale>();
        GameStateManager.currentGameState = state;
        Time.TimeScale = timeScale;
        try
        {
            host.Step();
            var filter = go.GetComponent<AudioLowPassFilter>()!;
            Assert.Same(filter, lowPass.filter);
            Assert.Equal(on, filter.enabled);
            if (on) Assert.Equal(cutoff, filter.cutoffFrequency, 1);
        }
        finally
        {
            // Both values are static, so they are put back even when an assertion fails; otherwise
            // later tests would run in slow motion.
            Time.TimeScale = 1f;
            GameStateManager.currentGameState = GameState.None;
        }
    }
}
