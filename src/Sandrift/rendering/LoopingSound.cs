using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Audio;

namespace Sandrift.Rendering;

/// <summary>
/// Sets of looping clips on the engine's own audio sources, cross-faded by a weight, with pitch
/// following a speed. Driven by its owner through <see cref="UpdateSounds"/>, or by itself every
/// physics step when not controlled externally. Sources are touched only when a level crosses
/// zero or changes.
/// </summary>
public class LoopingSound : ScriptBehaviour
{
    /// <summary>One set of looping sources sharing a level and a pitch.</summary>
    [Serializable]
    public class Set
    {
        public float volumeModifier = 1f;
        public bool adjustPitch;
        public MinRangeFloat pitchRange = new(true, 0.7f, 1.2f);
        public bool volumeWithSpeed;
        public bool lerpVolume;
        /// <summary>Level change rate a second with <see cref="lerpVolume"/>.</summary>
        public float lerpSpeed = 2f;
        [NonSerialized] float currentVolume;
        public float pitch = 1f;
        public float volume = 1f;
        public AudioSource?[] sounds = Array.Empty<AudioSource?>();
        [NonSerialized] float appliedVolume = float.NaN, appliedPitch = float.NaN;

        /// <summary>The level the sources play at now.</summary>
        public float CurrentVolume => currentVolume;

        /// <summary>Moves the level toward <see cref="volume"/> and hands it to the sources when it changed.</summary>
        public void UpdateSources()
        {
            currentVolume = lerpVolume ? Mathx.Lerp(currentVolume, volume, Time.UnscaledDeltaTime * lerpSpeed) : volume;
            bool changed = currentVolume != appliedVolume || (adjustPitch && pitch != appliedPitch);
            for (int i = 0; i < sounds.Length; i++)
            {
                var s = sounds[i];
                if (!s) continue;
                if (currentVolume <= 0f)
                {
                    if (s!.isPlaying) s.Stop();
                    continue;
                }
                bool started = false;
                if (!s!.isPlaying)
                {
                    s.loop = true;
                    s.Play();
                    started = true;
                }
                if (!changed && !started) continue;
                s.volume = currentVolume;
                if (adjustPitch) s.pitch = pitch;
            }
            appliedVolume = currentVolume;
            appliedPitch = pitch;
        }

        /// <summary>Level 0 at once; every playing source stops at level 0.</summary>
        public void Stop()
        {
            volume = 0f;
            currentVolume = 0f;
            for (int i = 0; i < sounds.Length; i++)
            {
                var s = sounds[i];
                if (!s) continue;
                s!.volume = 0f;
                if (s.isPlaying) s.Stop();
            }
            appliedVolume = 0f;
        }
    }

    /// <summary>Driven by its owner (true) or by itself every physics step (false).</summary>
    public bool controlledExternally = true;
    /// <summary>Cross-fade position 0..1 across the sets.</summary>
    public volatile float weight;
    /// <summary>0..1: pitch within each set's range, and level with volumeWithSpeed.</summary>
    public volatile float speed;
    public volatile bool playing;
    public bool timeScaleAffectsPitch;
    public bool timeScaleAffectsVolume;
    /// <summary>Level factor over the time scale 0..1.</summary>
    public MinMaxFloat timeScaleRange = new(0f, 1f);
    public Set[] soundSets = Array.Empty<Set>();

    protected override void FixedUpdate()
    {
        if (!controlledExternally) UpdateSounds(weight, speed);
    }

    /// <summary>Sets the weight and speed (clamped to 0..1) and recomputes every set.</summary>
    public void UpdateSounds(float newWeight, float newSpeed)
    {
        weight = Mathx.Clamp01(newWeight);
        speed = Mathx.Clamp01(newSpeed);
        var audio = AudioManager.Instance;
        float sfx = audio ? audio!.soundVolume : 1f;
        int n = soundSets.Length;
        float scale = Time.TimeScale;
        // Round half to even at two decimals: 0.125 → 0.12.
        float roundedSpeed = MathF.Round(speed * 100f, MidpointRounding.ToEven) / 100f;
        for (int i = 0; i < n; i++)
        {
            var set = soundSets[i];
            if (set == null) continue;
            if (!playing || sfx == 0f) set.volume = 0f;
            else
            {
                float pitch = set.pitchRange.useRange ? set.pitchRange.Lerp(roundedSpeed) : set.pitchRange.min;
                if (timeScaleAffectsPitch) pitch *= scale;
                set.pitch = pitch;
                // A triangle peaking at weight i / (n − 1), deliberately unclamped: away from its peak it goes negative, which silences the set.
                float volume = n == 1 ? 1f : 1f - MathF.Abs((n - 1) * weight - i);
                volume *= set.volumeModifier;
                if (set.volumeWithSpeed) volume *= speed;
                if (timeScaleAffectsVolume) volume *= timeScaleRange.Lerp(scale);
                volume *= sfx;
                set.volume = volume;
            }
            set.UpdateSources();
        }
    }

    /// <summary>Stops every set.</summary>
    public void Stop()
    {
        for (int i = 0; i < soundSets.Length; i++) soundSets[i]?.Stop();
    }
}
