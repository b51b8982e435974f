namespace Sandrift.Engine.Audio;

/// <summary>One playing clip in the mixer. Preallocated; the system steers it between blocks.</summary>
internal sealed class Voice
{
    public AudioClip? clip;
    public int generation;
    public int bus;
    public bool loop;
    /// <summary>Read position in clip samples.</summary>
    public double position;
    /// <summary>Clip samples per output frame at pitch 1.</summary>
    public double baseRate = 1.0;
    public float pitch = 1f;
    /// <summary>Level as last rendered and as asked for the next block (ramped across it).</summary>
    public float volume, targetVolume;
    /// <summary>Start and stop fade 0..1, moving by fadeStep a frame toward fadeTarget.</summary>
    public float fade, fadeStep, fadeTarget;
    public float pan, targetPan;
    /// <summary>Low-pass cut-off (Hz; at or above 18 kHz the filter is off) and its two one-pole states.</summary>
    public float cutoff = 20000f, lp1, lp2;
    /// <summary>Frames since the start: the oldest voice gives way first.</summary>
    public long age;
    public bool Alive => clip != null;
    public bool Stopping => fadeTarget <= 0f;

    public void Clear()
    {
        clip = null;
        // Handles keep the generation in their upper 23 bits.
        generation = (generation + 1) & 0x7FFFFF;
        position = 0;
        lp1 = lp2 = 0f;
        volume = targetVolume = fade = 0f;
    }
}
