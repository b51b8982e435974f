using Sandrift.Engine;
using Sandrift.Engine.Storage;
using Sandrift.Rendering;
using Sandrift.Tests.Startup;

namespace Sandrift.Tests.Rendering;

public class AudioVolumeTests : StartupFixture
{
    AudioManager Start()
    {
        var audioManager = new GameObject("AudioManager").AddComponent<AudioManager>();
        host.Step();
        return audioManager;
    }

    [Theory]
    [InlineData(null, null, 1f)]
    [InlineData(null, 0, 0f)]
    [InlineData(0.4f, 0, 0.4f)]
    public void StartupVolumesComeFromTheSliderThenTheOldSwitch(float? stored, int? oldSwitch, float expected)
    {
        if (stored.HasValue) Prefs.SetFloat(AudioManager.MusicVolumeKey, stored.Value);
        if (oldSwitch.HasValue) Prefs.SetInt(AudioManager.MusicOnKey, oldSwitch.Value);

        var manager = Start();

        Assert.Equal(expected, manager.musicVolume);
        Assert.Equal(1f, manager.soundVolume);
        Assert.Contains(audio.Calls, c => c.Name == "MusicUserVolume" && c.Number == expected);
    }

    [Fact]
    public void TheSliderStoresOnceAndUnmuteRestoresWhatWasStored()
    {
        var manager = Start();
        manager.UserSoundVolume(0.3f);
        manager.UserSoundVolume(0.3f);
        manager.UserSoundVolume(float.NaN);
        Assert.Equal(2, audio.Count("SetParameter", "SFXUserVolume")); // start + one change
        Assert.Equal(0.3f, Prefs.GetFloat(AudioManager.SoundVolumeKey));

        manager.musicVolume = 0.7f; // applied but never stored
        manager.Mute();
        Assert.True(manager.isMuted);
        Assert.Equal(0f, manager.soundVolume);
        manager.Unmute();
        Assert.Equal(0.3f, manager.soundVolume);
        Assert.Equal(1f, manager.musicVolume);
    }
}
