/*
 * Drives an AmbientEvent across the screen and checks which sound events it posts. The constructor
 * sets up the screen and the main camera, Emitter makes an instance with a chosen state and update
 * frequency, and the tests move or disable it while the host runs frames. Starts and Ends count
 * the posts in the audio recorder, so they are running totals over a whole test.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Rendering;
using Sandrift.Tests.Startup;
using EngineCamera = Sandrift.Engine.Rendering.Camera;

namespace Sandrift.Tests.Rendering;

/// <summary>An emitter crossing a 1280-wide screen seen by a camera at z −10.</summary>
public class AmbientEventTests : StartupFixture
{
    readonly AmbientSound sound = new() { soundStartEvent = "amb_waterfall_start", soundRTPC = "AmbientScreenPosition", soundEndEvent = "amb_waterfall_stop" };

    public AmbientEventTests()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.Position = new Vector3(0f, 0f, -10f);
        cam.AddComponent<EngineCamera>().aspect = 16f / 9f;
    }

    /// <summary>
    /// State and frequency are set on the template, so the instance has them when it is first
    /// enabled. The position is set on the instance afterwards, before any frame has run.
    /// </summary>
    AmbientEvent Emitter(float x, AmbientEvent.State designed = AmbientEvent.State.OffScreenRight, int frequency = 5)
    {
        var template = GameObject.CreateTemplate("Waterfall");
        var e = template.AddComponent<AmbientEvent>();
        e.sound = sound;
        e.state = designed;
        e.updateFrequency = frequency;
        var go = EngineObject.Instantiate(template);
        go.transform.Position = new Vector3(x, 0f, 0f);
        return go.GetComponent<AmbientEvent>()!;
    }

    int Starts => audio.Count("PostEvent", "amb_waterfall_start");
    int Ends => audio.Count("PostEvent", "amb_waterfall_stop");

    /// <summary>
    /// With a frequency of 5 the emitter may take up to five frames to notice a move, hence the
    /// runs of 5 and 10. Once it has left on the left its state is None, and twenty more frames add
    /// neither a start nor an end.
    /// </summary>
    [Fact]
    public void An_emitter_entering_from_the_right_starts_within_five_frames_follows_and_ends_on_the_left()
    {
        var e = Emitter(200f);
        host.Run(10);
        Assert.Equal(0, Starts);
        e.transform.Position = new Vector3(3f, 0f, 0f);
        host.Run(5);
        Assert.Equal(1, Starts);
        Assert.Equal(AmbientEvent.State.OnScreen, e.state);
        host.Run(5);
        var set = audio.Calls.Last(c => c.Name == "AmbientScreenPosition");
        // At x 3 the emitter stands right of the middle, so its position lies in the upper half of
        // the 0 to 1 range.
        Assert.InRange(set.Number, 0.5f, 1f);
        Assert.Equal("Waterfall", set.Target);
        e.transform.Position = new Vector3(-200f, 0f, 0f);
        host.Run(10);
        Assert.Equal(1, Ends);
        Assert.Equal(AmbientEvent.State.None, e.state);
        host.Run(20);
        Assert.Equal(1, Starts);
        Assert.Equal(1, Ends);
    }

    [Fact]
    public void A_disabled_emitter_posts_its_end_once_and_a_reused_one_is_armed_again()
    {
        var e = Emitter(0f);
        host.Run(5);
        Assert.Equal(1, Starts);
        // Disabling must post the end by itself, and the frames that follow must not post a second
        // one.
        e.gameObject.SetActive(false);
        host.Run(5);
        Assert.Equal(1, Ends);
        e.gameObject.SetActive(true); // back from the pool
        // Enabling again arms the emitter in its off-screen state although it still stands on
        // screen, which is why a second start follows.
        Assert.Equal(AmbientEvent.State.OffScreenRight, e.state);
        host.Run(5);
        Assert.Equal(2, Starts);
        Assert.Equal(1, Ends);
    }

    /// <summary>
    /// An emitter designed as None stays silent in the middle of the screen. As it never started,
    /// disabling it posts no end; it only marks the emitter as pooled.
    /// </summary>
    [Fact]
    public void The_first_enable_keeps_the_designed_state()
    {
        var e = Emitter(0f, AmbientEvent.State.None);
        host.Run(20);
        Assert.Equal(0, Starts);
        e.gameObject.SetActive(false);
        Assert.Equal(0, Ends);
        Assert.True(e.pooled);
    }

    /// <summary>
    /// Zero and negative frequencies mean no updates at all: thirty frames on screen pass without a
    /// start.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void An_update_frequency_below_one_never_updates(int frequency)
    {
        Emitter(0f, frequency: frequency);
        host.Run(30);
        Assert.Equal(0, Starts);
    }

    [Fact]
    public void The_screen_position_runs_from_the_left_to_the_right_of_the_padded_screen()
    {
        var e = Emitter(0f);
        host.Run(1);
        float mid = e.ScreenPosition();
        // Compared to one decimal, so the middle need only be about 0.5, while the far positions
        // below must be clamped to exactly 0 and 1.
        Assert.Equal(0.5f, mid, 1);
        e.transform.Position = new Vector3(-500f, 0f, 0f);
        Assert.Equal(0f, e.ScreenPosition());
        e.transform.Position = new Vector3(500f, 0f, 0f);
        Assert.Equal(1f, e.ScreenPosition());
    }
}
