/*
 * Posts events to the test bank and checks the mix by level, by PlayingCount and by the mixer's
 * ActiveVoices. The two counts differ during a fade: a voice told to stop leaves PlayingCount at
 * once but stays active until it is silent. Tests load the bank, act, run enough steps for fades
 * and volume changes to settle, and then measure. Step counts follow from 50 steps a second, so a
 * fade of 0.2 s takes 10.
 */
using System.Numerics;
using Sandrift.Engine.Audio;

namespace Sandrift.Engine.Tests.Audio;

/// <summary>What the mix sounds like after events, stops, states, switches and parameters.</summary>
public class EventPlaybackTests : AudioFixture
{
    [Fact]
    public void A_posted_event_sounds_on_its_bus_and_a_one_shot_ends_by_itself()
    {
        LoadTestBank();
        Assert.True(RmsOver(3) < 1e-6f);
        AudioSystem.PostEvent("beep", new GameObject("Emitter"));
        Assert.InRange(RmsOver(10), 0.1f, 0.6f);
        // With the 10 steps already measured this makes 0.7 s, past the tone's 0.5 s and its 0.05
        // s release.
        Run(25);
        Assert.True(RmsOver(3) < 1e-6f);
        Assert.Equal(0, AudioSystem.Mixer.ActiveVoices);
    }

    [Fact]
    public void A_stop_event_fades_its_partner_loop_on_the_same_object_only()
    {
        LoadTestBank();
        var a = new GameObject("A");
        var b = new GameObject("B");
        AudioSystem.PostEvent("hum", b);
        Run(10);
        // The level of b alone, kept to compare with what remains after a has stopped.
        float single = RmsOver(5);
        AudioSystem.PostEvent("hum", a);
        AudioSystem.PostEvent("hum", a); // a loop posted again is not stacked
        Run(10);
        // One voice for each object.
        Assert.Equal(2, AudioSystem.PlayingCount("hum"));
        float both = RmsOver(5);

        AudioSystem.PostEvent("hum_stop", a);
        int from = Run(1);
        // A fade, not a cut: the first 5 ms are still near full, then the level falls away to b's alone.
        Assert.True(capture.Rms(from, from + 240) > 0.8f * both);
        // The fade lasts 0.2 s, or 10 steps, so 16 in all are enough.
        Run(15);
        Assert.Equal(1, AudioSystem.PlayingCount("hum"));
        Assert.Equal(single, RmsOver(5), 0.01f);
    }

    [Fact]
    public void A_state_value_ducks_its_bus_and_lets_go_again()
    {
        LoadTestBank();
        AudioSystem.PostEvent("theme", null);
        Run(20);
        float full = RmsOver(10);
        AudioSystem.SetState("game_state", "Paused");
        // The bus moves to its new volume gradually, so the level is measured after 1.2 s.
        Run(60);
        Assert.Equal(0.25f * full, RmsOver(10), 0.02f);
        AudioSystem.SetState("game_state", "Run");
        Run(60);
        Assert.Equal(full, RmsOver(10), 0.02f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_loop_of_a_destroyed_or_deactivated_emitter_fades_out(bool destroy)
    {
        LoadTestBank();
        var emitter = new GameObject("Waterfall");
        AudioSystem.PostEvent("hum", emitter);
        AudioSystem.PostEvent("theme", emitter); // global: outlives its object
        Run(10);
        float both = RmsOver(3);
        if (destroy) EngineObject.Destroy(emitter);
        else emitter.SetActive(false);
        // Measured from the first step after the change, to tell a fade from a cut.
        int from = Run(1);
        Assert.True(capture.Rms(from, from + 240) > 0.8f * both);
        Run(25);
        Assert.Equal(0, AudioSystem.PlayingCount("hum"));
        Assert.Equal(1, AudioSystem.PlayingCount("theme"));
    }

    [Fact]
    public void A_live_switch_container_cross_fades_when_the_switch_changes()
    {
        LoadTestBank();
        var rider = new GameObject("Rider");
        AudioSystem.SetSwitch("surf", "A", rider);
        AudioSystem.PostEvent("surface", rider);
        // The second post must not stack a second container, as the count of 1 below shows.
        AudioSystem.PostEvent("surface", rider);
        Run(2);
        Assert.Equal(1, AudioSystem.PlayingCount("hum"));
        AudioSystem.SetSwitch("surf", "B", rider);
        Run(1);
        // The old case no longer counts as playing, although its voice is still heard.
        Assert.Equal(0, AudioSystem.PlayingCount("hum"));
        Assert.Equal(1, AudioSystem.PlayingCount("hiss"));
        Assert.True(AudioSystem.Mixer.ActiveVoices == 2); // the old case is still fading
        AudioSystem.SetSwitch("surf", "Air", rider);
        // "Air" plays nothing, so once the 0.1 s fade is over no voice is left.
        Run(20);
        Assert.Equal(0, AudioSystem.Mixer.ActiveVoices);
        // The container is still live while silent, so going back to A starts the hum without a
        // new post.
        AudioSystem.SetSwitch("surf", "A", rider);
        Run(1);
        Assert.Equal(1, AudioSystem.PlayingCount("hum"));
    }

    [Fact]
    public void Values_set_before_the_bank_loads_are_kept_and_a_second_load_changes_nothing()
    {
        // Neither name is known yet, as no bank is loaded; the values must wait for it.
        AudioSystem.SetState("game_state", "Paused");
        AudioSystem.SetParameter("MusicUserVolume", 0f, null);
        LoadTestBank();
        LoadTestBank();
        Assert.Equal(1, log.Count("Loaded bank Test"));
        Assert.Equal("Paused", AudioSystem.GetState("game_state"));
        AudioSystem.PostEvent("theme", null);
        Run(20);
        // The parameter set before loading holds the music bus at 0.
        Assert.True(RmsOver(5) < 1e-4f);
        AudioSystem.SetParameter("MusicUserVolume", 1f, null);
        Run(20);
        // The bar is low because the Paused state still keeps the bus at a quarter.
        Assert.True(RmsOver(5) > 0.02f);
    }

    [Fact]
    public void Unknown_names_are_warned_about_once_each_and_ignored()
    {
        LoadTestBank();
        var o = new GameObject("O");
        // Repeats the same four mistakes, so a warning given on each call would be counted three
        // times.
        for (int i = 0; i < 3; i++)
        {
            AudioSystem.PostEvent("no_such_event", o);
            AudioSystem.SetState("game_state", "Dancing");
            AudioSystem.SetSwitch("surf", "Lava", o);
            AudioSystem.SetParameter("NoSuchParameter", 1f, null);
        }
        Assert.Equal(1, log.Count("Unknown event \"no_such_event\""));
        Assert.Equal(1, log.Count("Unknown state game_state = Dancing"));
        Assert.Equal(1, log.Count("Unknown switch surf = Lava"));
        Assert.Equal(1, log.Count("Unknown parameter NoSuchParameter"));
        Assert.Equal(0, AudioSystem.Mixer.ActiveVoices);
        // The unknown value left the default in place, and the switch below was never set, so it
        // reads as empty.
        Assert.Equal("Run", AudioSystem.GetState("game_state"));
        Assert.Equal("", AudioSystem.GetSwitch("surf", o));
    }

    [Fact]
    public void Object_parameters_steer_their_own_voices()
    {
        LoadTestBank();
        var slow = new GameObject("Slow");
        AudioSystem.PostEvent("quiet_when_slow", slow);
        Run(10);
        // Speed defaults to 0, which the event's curve maps to volume 0: the voice runs but is
        // silent.
        Assert.True(RmsOver(3) < 1e-4f);
        // Set on the object rather than globally; 10 is the curve's end, at full volume.
        AudioSystem.SetParameter("Speed", 10f, slow);
        Run(3);
        Assert.True(RmsOver(3) > 0.1f);
    }

    [Fact]
    public void The_listener_pans_object_voices_by_their_position()
    {
        LoadTestBank();
        var ears = new GameObject("Listener");
        ears.AddComponent<AudioListener>();
        var right = new GameObject("Right");
        // The listener is at the origin, so this puts the emitter one full pan width to its right.
        right.transform.Position = new Vector3(AudioSystem.PanWidth, 0f, 0f);
        AudioSystem.PostEvent("hum", right);
        int from = Run(10);
        // Skips the first 2000 frames, about 42 ms, so the start of the sound does not blur the
        // comparison.
        float l = Channel(from + 2000, capture.Frames, 0), r = Channel(from + 2000, capture.Frames, 1);
        Assert.True(r > 3f * l, $"left {l}, right {r}");
    }

    [Fact]
    public void Each_event_keeps_to_its_voice_limit_and_the_master_never_crosses_the_limiter()
    {
        LoadTestBank();
        var o = new GameObject("O");
        for (int i = 0; i < 5; i++) AudioSystem.PostEvent("beep", o);
        Run(1);
        Assert.Equal(2, AudioSystem.PlayingCount("beep"));
        // A new object for each post, since a loop posted again on the same object would not
        // stack. Forty loops together are meant to push the mix up to the limiter.
        for (int i = 0; i < 40; i++) AudioSystem.PostEvent("hiss", new GameObject("H" + i));
        int from = Run(10);
        Assert.True(capture.Peak(from, capture.Frames) <= AudioMixer.LimiterCeiling + 1e-5f);
    }

    [Fact]
    public void A_steady_frame_of_playing_steering_and_mixing_allocates_nothing()
    {
        LoadTestBank();
        // The capture sink stores what it receives, and its growing storage would show up as
        // allocation.
        AudioSystem.Sink = new SilentSink();
        var ears = new GameObject("Listener");
        ears.AddComponent<AudioListener>();
        var rider = new GameObject("Rider");
        AudioSystem.SetSwitch("surf", "A", rider);
        AudioSystem.PostEvent("surface", rider);
        AudioSystem.PostEvent("theme", null);
        AudioSystem.PostEvent("quiet_when_slow", rider);
        var source = new GameObject("Engine sound").AddComponent<AudioSource>();
        source.patch = "hiss";
        source.loop = true;
        source.Play();
        // One frame of typical play: both kinds of parameter change, the state flips every 15
        // frames and the emitter moves before the host steps.
        void Frame(int i)
        {
            AudioSystem.SetParameter("Speed", i % 10, rider);
            AudioSystem.SetParameter("MusicUserVolume", 0.5f + (i % 2) * 0.1f, null);
            AudioSystem.SetState("game_state", i % 30 < 15 ? "Run" : "Paused");
            rider.transform.Position = new System.Numerics.Vector3(i * 0.1f, 0f, 0f);
            host.Step();
        }
        // Warms up through two full state cycles, so that first-time work such as compiling
        // methods and filling caches is done before counting starts.
        for (int i = 0; i < 60; i++) Frame(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Surface, theme, the quiet hum and the source: all four were still being mixed, so the
        // zero above was not measured on an idle mixer.
        Assert.Equal(4, AudioSystem.Mixer.ActiveVoices);
    }
}
