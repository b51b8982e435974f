/*
 * Tests how a looping sound spreads one weight over several sound sets and shapes their volume and
 * pitch. Looping builds an audio manager with a chosen sound volume and a playing sound with one
 * source per set. Most tests then call UpdateSounds with a weight and a speed and read the sets
 * back; the last one also lets the physics steps drive the sound.
 */
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Audio;
using Sandrift.Rendering;
using Sandrift.Tests.Startup;

namespace Sandrift.Tests.Rendering;

public class LoopingSoundTests : StartupFixture
{
    LoopingSound Looping(int sets, float sfx = 1f)
    {
        var manager = new GameObject("AudioManager").AddComponent<AudioManager>();
        // One step lets the audio manager start before its volume is set.
        host.Step();
        manager.soundVolume = sfx;
        var looping = new GameObject("Weather").AddComponent<LoopingSound>();
        looping.playing = true;
        looping.soundSets = new LoopingSound.Set[sets];
        var clip = new AudioClip("bed", new float[4800], loop: true);
        for (int i = 0; i < sets; i++)
        {
            var source = new GameObject("Source" + i).AddComponent<AudioSource>();
            source.clip = clip;
            looping.soundSets[i] = new LoopingSound.Set { sounds = new AudioSource?[] { source }, adjustPitch = true };
        }
        return looping;
    }

    /// <summary>
    /// The clamped weight is stretched over the sets and each set gets 1 minus its distance from
    /// that point. With three sets, 0.25 lands at 0.5, giving 0.5, 0.5 and −0.5.
    /// </summary>
    [Theory]
    [InlineData(3, 0.5f, new[] { 0f, 1f, 0f })]
    [InlineData(3, 0.25f, new[] { 0.5f, 0.5f, -0.5f })]
    [InlineData(3, 1.5f, new[] { -1f, 0f, 1f })]       // the weight is clamped first
    [InlineData(1, 0.8f, new[] { 1f })]
    [InlineData(2, 0f, new[] { 1f, 0f })]
    public void Sets_cross_fade_by_an_unclamped_triangle(int sets, float weight, float[] volumes)
    {
        var looping = Looping(sets);
        looping.UpdateSounds(weight, 1f);
        for (int i = 0; i < sets; i++)
        {
            Assert.Equal(volumes[i], looping.soundSets[i].volume, 4);
            // A set at or below zero keeps its sources silent; above zero they play.
            Assert.Equal(volumes[i] > 0f, looping.soundSets[i].sounds[0]!.isPlaying);
        }
    }

    [Fact]
    public void No_sound_volume_or_not_playing_silences_every_set()
    {
        var looping = Looping(3, sfx: 0f);
        looping.UpdateSounds(0.5f, 1f);
        Assert.All(looping.soundSets, s => Assert.Equal(0f, s.volume));
        // The sound volume goes back to 1, so the silence checked next can only come from playing
        // being false.
        looping.playing = false;
        AudioManager.Instance!.soundVolume = 1f;
        looping.UpdateSounds(0.5f, 1f);
        Assert.All(looping.soundSets, s => Assert.False(s.sounds[0]!.isPlaying));
    }

    /// <summary>
    /// Pitch runs from 0.7 at rest to 1.9 at full speed. A speed of 0.125 rounds to 0.12 and gives
    /// 0.7 + 1.2 × 0.12 = 0.844.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 0.12f)]   // 12.5 rounds to the even 12
    [InlineData(0.135f, 0.14f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    public void Pitch_follows_the_speed_rounded_to_two_decimals(float speed, float rounded)
    {
        var looping = Looping(1);
        looping.UpdateSounds(0f, speed);
        var set = looping.soundSets[0];
        Assert.Equal(0.7f + 1.2f * rounded, set.pitch, 4);
        Assert.Equal(set.pitch, set.sounds[0]!.pitch, 4);
    }

    [Fact]
    public void Speed_and_time_scale_shape_the_level_when_asked()
    {
        var looping = Looping(1);
        looping.soundSets[0].volumeWithSpeed = true;
        looping.soundSets[0].volumeModifier = 0.5f;
        looping.timeScaleAffectsVolume = true;
        looping.timeScaleRange = new MinMaxFloat(0.2f, 1f);
        Time.TimeScale = 0.5f;
        try
        {
            looping.UpdateSounds(0f, 0.4f);
            // The factors are the modifier 0.5, the speed 0.4 and a time factor. Time scale 0.5
            // lies half way through the range 0.2 to 1, which gives 0.6, so the volume is 0.12.
            Assert.Equal(0.5f * 0.4f * 0.6f, looping.soundSets[0].volume, 4);
        }
        finally { Time.TimeScale = 1f; }
    }

    [Fact]
    public void Stop_silences_every_set_and_a_self_driven_sound_runs_each_physics_step()
    {
        var looping = Looping(2);
        looping.UpdateSounds(0f, 1f);
        Assert.True(looping.soundSets[0].sounds[0]!.isPlaying);
        looping.Stop();
        Assert.All(looping.soundSets, s => Assert.Equal(0f, s.CurrentVolume));
        Assert.False(looping.soundSets[0].sounds[0]!.isPlaying);

        // Stop is not lasting: without playing being set again, the physics steps bring the sound
        // back. Weight 1 with two sets puts the whole volume on the second.
        looping.controlledExternally = false;
        looping.weight = 1f;
        looping.speed = 1f;
        host.Run(3);
        Assert.Equal(1f, looping.soundSets[1].volume);
        Assert.True(looping.soundSets[1].sounds[0]!.isPlaying);
    }
}
