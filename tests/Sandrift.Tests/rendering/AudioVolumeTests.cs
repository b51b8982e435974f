/*
 * Checks how AudioManager picks its music and sound volumes from stored preferences, applies them
 * to the audio service and handles muting. Each test writes its preferences first and then calls
 * Start, because the stored values are read while the manager starts. Results are read from the
 * manager, the preferences and the recorded audio calls.
 */
using Sandrift.Engine;
using Sandrift.Engine.Storage;
using Sandrift.Rendering;
using Sandrift.Tests.Startup;

namespace Sandrift.Tests.Rendering;

public class AudioVolumeTests : StartupFixture
{
    /// <summary>
    /// The step lets the manager finish starting, so the volumes are already applied when it is
    /// returned.
    /// </summary>
    AudioManager Start()
    {
        var audioManager = new GameObject("AudioManager").AddComponent<AudioManager>();
        host.Step();
        return audioManager;
    }

    [Theory]
    [InlineData(null, null, 1f)]     // a first start: nothing stored
    [InlineData(null, 0, 0f)]        // an older profile with music switched off
    [InlineData(null, 1, 1f)]
    [InlineData(0.4f, 0, 0.4f)]      // the slider wins over the old switch
    [InlineData(float.NaN, 0, 1f)]   // a damaged value counts as full
    [InlineData(3f, null, 1f)]       // out of range: clamped
    [InlineData(-2f, null, 0f)]
    public void StartupVolumesComeFromTheSliderThenTheOldSwitch(float? stored, int? oldSwitch, float expected)
    {
        // A null in a row leaves its key absent, which is a different case from a stored zero: an
        // absent slider lets the old switch decide, while a stored one wins over it.
        if (stored.HasValue) Prefs.SetFloat(AudioManager.MusicVolumeKey, stored.Value);
        if (oldSwitch.HasValue) Prefs.SetInt(AudioManager.MusicOnKey, oldSwitch.Value);

        var manager = Start();

        Assert.Equal(expected, manager.musicVolume);
        // Only music keys are written, so the sound volume must stay at full in each row.
        Assert.Equal(1f, manager.soundVolume);
        Assert.Contains(audio.Calls, c => c.Name == "MusicUserVolume" && c.Number == expected);
        Assert.Equal(stored.HasValue, Prefs.HasKey(AudioManager.MusicVolumeKey)); // nothing written back at start
    }

    [Fact]
    public void TheSliderStoresOnceAndUnmuteRestoresWhatWasStored()
    {
        var manager = Start();
        manager.UserSoundVolume(0.3f);
        manager.UserSoundVolume(0.3f);
        manager.UserSoundVolume(float.NaN);
        // Three calls add one post: the first 0.3 is a change, the second equals it, and NaN is
        // ignored. The post made at start brings the count to two.
        Assert.Equal(2, audio.Count("SetParameter", "SFXUserVolume")); // start + one change
        Assert.Equal(0.3f, Prefs.GetFloat(AudioManager.SoundVolumeKey));

        manager.musicVolume = 0.7f; // applied but never stored
        manager.Mute();
        Assert.True(manager.isMuted);
        Assert.Equal(0f, manager.soundVolume);
        Assert.Equal(0f, manager.musicVolume);
        manager.Unmute();
        Assert.False(manager.isMuted);
        Assert.Equal(0.3f, manager.soundVolume);
        // The 0.7 was never stored and no old switch exists, so unmuting falls back to full
        // volume, while sound returns to its stored 0.3.
        Assert.Equal(1f, manager.musicVolume);
    }

    /// <summary>
    /// Unmuting resolves the volume by the same rule as starting: without a slider value the old
    /// switch at 0 keeps music silent. A stored 0.6 then takes over, although the switch is still
    /// in the preferences.
    /// </summary>
    [Fact]
    public void UnmuteKeepsAnOlderProfilesMusicOff()
    {
        Prefs.SetInt(AudioManager.MusicOnKey, 0);
        var manager = Start();
        manager.Mute();
        manager.Unmute();
        Assert.Equal(0f, manager.musicVolume);
        Assert.Equal(1f, manager.soundVolume);
        // Moving the slider replaces the old switch from then on.
        manager.UserMusicVolume(0.6f);
        manager.Mute();
        manager.Unmute();
        Assert.Equal(0.6f, manager.musicVolume);
    }

    [Fact]
    public void A_scripted_start_loads_the_bank_posts_the_start_up_sound_then_applies_both_volumes()
    {
        var template = GameObject.CreateTemplate("AudioManager");
        template.AddComponent<AudioManager>();
        SpawnRoot(Entry(template));
        host.Run(2);
        var order = audio.Calls.Select(c => $"{c.Kind} {c.Name}").ToList();
        // IndexOf gives -1 for a missing call, so the check below needs the bank load to be
        // present and the start-up sound to come after it.
        int load = order.IndexOf("LoadBank Vantrel_Global"), startup = order.IndexOf("PostEvent game_startup");
        Assert.True(load >= 0 && startup > load, string.Join(" | ", order));
        Assert.Contains("SetParameter MusicUserVolume", order);
        Assert.Contains("SetParameter SFXUserVolume", order);
    }
}
