namespace Sandrift.Engine.Audio;

/// <summary>A mono sound in memory: synthesised from a patch or read from a WAV file.</summary>
public sealed class AudioClip
{
    public string name;
    /// <summary>Mono samples −1..1.</summary>
    public readonly float[] samples;
    /// <summary>Samples a second.</summary>
    public readonly int frequency;
    /// <summary>Made to loop seamlessly.</summary>
    public bool loop;

    public AudioClip(string name, float[] samples, int frequency = Synth.SampleRate, bool loop = false)
    {
        this.name = name;
        this.samples = samples;
        this.frequency = frequency;
        this.loop = loop;
    }

    /// <summary>Seconds.</summary>
    public float length => samples.Length / (float)frequency;
}
