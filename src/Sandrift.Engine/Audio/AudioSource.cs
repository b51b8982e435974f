namespace Sandrift.Engine.Audio;

/// <summary>
/// The engine's own audio source, outside the event system: a clip (or a bank patch by name) with
/// loop, volume and pitch, played on the engine bus, which the players' volume settings do not
/// scale. A pitch at or below zero holds it silent where it is. Switched off, it stops.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>The sound; when unset, the patch named by <see cref="patch"/> in a loaded bank.</summary>
    public AudioClip? clip;
    public string patch = "";
    public bool loop;
    /// <summary>Level 0..1.</summary>
    public float volume = 1f;
    /// <summary>Playback rate: 1 as recorded, 2 an octave up; ≤ 0 holds the sound silent.</summary>
    public float pitch = 1f;
    public bool playOnAwake;

    int handle;
    static readonly List<AudioSource> playingSources = new(64);

    /// <summary>The source is sounding (a held source at pitch ≤ 0 counts as playing).</summary>
    public bool isPlaying => handle != 0 && AudioSystem.Mixer.IsPlaying(handle) && !AudioSystem.Mixer.IsStopping(handle);

    internal override void OnEngineEnable()
    {
        if (playOnAwake) Play();
    }

    internal override void OnEngineDisable() => Stop();

    /// <summary>Starts the sound from its beginning (after a short fade-in).</summary>
    public void Play()
    {
        var c = clip ?? (patch.Length > 0 ? AudioSystem.GetClip(patch) : null);
        if (c == null) return;
        if (handle != 0) AudioSystem.Mixer.Stop(handle, 0.02f);
        handle = AudioSystem.Mixer.Start(c, AudioMixer.Engine, Math.Max(0f, volume), pitch, 0f, loop, 0.02f);
        if (handle != 0 && !playingSources.Contains(this)) playingSources.Add(this);
    }

    /// <summary>Fades the sound out and stops it.</summary>
    public void Stop()
    {
        if (handle == 0) return;
        AudioSystem.Mixer.Stop(handle, 0.05f);
        handle = 0;
        playingSources.Remove(this);
    }

    internal static void UpdateAll()
    {
        var listener = AudioListener.Active;
        float shared = 22000f;
        if (listener is not null)
        {
            var f = listener.gameObject.GetComponent<AudioLowPassFilter>();
            if (f is not null) shared = f.Effective;
        }
        for (int i = playingSources.Count - 1; i >= 0; i--)
        {
            var s = playingSources[i];
            if (!AudioSystem.Mixer.IsPlaying(s.handle)) { s.handle = 0; playingSources.RemoveAt(i); continue; }
            float cutoff = shared;
            var own = s.gameObject.GetComponent<AudioLowPassFilter>();
            if (own is not null) cutoff = Math.Min(cutoff, own.Effective);
            AudioSystem.Mixer.Set(s.handle, Math.Max(0f, s.volume), s.pitch, 0f, cutoff);
        }
    }

    internal static void ClearAll()
    {
        foreach (var s in playingSources) s.handle = 0;
        playingSources.Clear();
    }
}
