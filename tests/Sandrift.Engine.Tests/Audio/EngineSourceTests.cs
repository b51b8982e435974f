/*
 * Plays bank patches through AudioSource components instead of posted events and measures the mix.
 * Tests load the bank first, because a source names its patch from it, then change pitch, filters
 * or the enabled flag and compare levels before and after. The single steps between a change and a
 * measurement let the change reach the output.
 */
using Sandrift.Engine.Audio;

namespace Sandrift.Engine.Tests.Audio;

/// <summary>The engine's own audio sources: played on the engine bus, held by pitch ≤ 0, muffled by a low-pass.</summary>
public class EngineSourceTests : AudioFixture
{
    /// <summary>
    /// Starts a looping source, on the given object or on a new one, so the sound lasts as long as
    /// a test needs.
    /// </summary>
    AudioSource Source(string patch, GameObject? on = null)
    {
        var s = (on ?? new GameObject("Source")).AddComponent<AudioSource>();
        s.patch = patch;
        s.loop = true;
        s.Play();
        return s;
    }

    [Fact]
    public void A_pitch_at_or_below_zero_holds_the_source_silent_and_it_resumes_where_it_was()
    {
        LoadTestBank();
        var s = Source("hum");
        Assert.True(RmsOver(5) > 0.1f);
        s.pitch = 0f;
        Run(1);
        Assert.True(RmsOver(5) < 1e-4f);
        // Held is not stopped: the source still counts as playing, which is why raising the pitch
        // brings it back without another Play.
        Assert.True(s.isPlaying);
        s.pitch = -1f;
        Assert.True(RmsOver(5) < 1e-4f);
        s.pitch = 1f;
        Run(1);
        Assert.True(RmsOver(5) > 0.1f);
    }

    [Fact]
    public void The_sound_volume_parameters_do_not_reach_the_engine_bus()
    {
        LoadTestBank();
        // In the test bank this takes the music bus to silence, so a source routed there would not
        // be heard.
        AudioSystem.SetParameter("MusicUserVolume", 0f, null);
        Source("hum");
        Run(5);
        Assert.True(RmsOver(5) > 0.1f);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_low_pass_on_the_listener_or_the_source_muffles_the_source(bool onListener, bool onSource)
    {
        LoadTestBank();
        var ears = new GameObject("Listener");
        ears.AddComponent<AudioListener>();
        var obj = new GameObject("Source");
        // Noise spreads over the whole spectrum, so a 500 Hz cutoff removes much of it; the 220 Hz
        // hum would pass nearly untouched.
        var s = Source("hiss", obj);
        float open = RmsOver(10);
        var filter = (onListener ? ears : obj).AddComponent<AudioLowPassFilter>();
        filter.cutoffFrequency = 500f;
        Run(2);
        float muffled = RmsOver(10);
        Assert.True(muffled < 0.35f * open, $"open {open}, muffled {muffled}");
        // Switching the filter off must bring back the open level, so the drop came from the
        // filter and not from the source fading.
        filter.enabled = false;
        Run(2);
        Assert.Equal(open, RmsOver(10), 0.05f);
        Assert.True(onSource || onListener);
        s.Stop();
    }

    [Fact]
    public void A_source_switched_off_stops()
    {
        LoadTestBank();
        var s = Source("hum");
        Run(3);
        s.enabled = false;
        // Leaves time for the voice to fade, as the mixer must be empty afterwards.
        Run(10);
        Assert.False(s.isPlaying);
        Assert.Equal(0, AudioSystem.Mixer.ActiveVoices);
    }
}
