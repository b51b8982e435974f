using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Rendering;
using Sandrift.Tests.Flow;

namespace Sandrift.Tests.Rendering;

/// <summary>The development switches for the day clock, in the real main scene: the intro plays its own daybreak first.</summary>
public class DebugClockTests : FlowFixture
{
    [Theory]
    [InlineData(60f, 0f, 60f, 0f)]
    // Off: the intro's daybreak ends at 35 and hands the clock over at its usual speed.
    [InlineData(-1f, -1f, 35f, 200f)]
    public void The_debug_start_clock_and_speed_hold_past_the_intro_and_into_a_run(float startClock, float speed, float time, float expectedSpeed)
    {
        // The switches as the designer sets them in the debug settings, which the debug manager takes when made.
        var settings = AssetDatabase.Load<DebugSettings>(DebugSettings.AssetPath)!;
        (float keptClock, float keptSpeed) = (settings.startClock, settings.clockSpeed);
        try
        {
            settings.startClock = startClock;
            settings.clockSpeed = speed;
            BasicTutorialDone();
            SceneManager.LoadScene("main");
            Assert.True(RunUntilTitle(), "the intro ends on the title");
        }
        finally { (settings.startClock, settings.clockSpeed) = (keptClock, keptSpeed); }
        Assert.Equal((startClock, speed), (DebugManager.Instance!.startClock, DebugManager.Instance.clockSpeed));
        host.Run(2);
        var lighting = LightingManager.Instance!;
        Assert.Equal(expectedSpeed, lighting.clockSpeed);
        // The clock runs on from where it was set: at most a few frames of the running speed.
        Assert.InRange(lighting.currentTime, time - 0.01f, time + 0.05f);

        GameStateManager.Instance!.ChangeGameState(GameState.Gameplay);
        host.RunSeconds(3f);
        Assert.Equal(expectedSpeed, lighting.clockSpeed);
        float ran = 3.2f * expectedSpeed * 0.0011574073f;
        Assert.InRange(lighting.currentTime, time - 0.01f, time + 0.05f + ran);
    }
}
