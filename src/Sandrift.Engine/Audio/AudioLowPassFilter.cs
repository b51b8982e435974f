namespace Sandrift.Engine.Audio;

/// <summary>A low-pass filter on the engine's own audio: on a source's object it filters that source; on the listener, every source.</summary>
public sealed class AudioLowPassFilter : Behaviour
{
    /// <summary>Cut-off frequency in Hz (10..22000).</summary>
    public float cutoffFrequency = 5000f;

    /// <summary>The cut-off this filter applies now: its frequency when enabled, else none (22 kHz).</summary>
    public float Effective => IsActiveAndEnabled ? Math.Clamp(cutoffFrequency, 10f, 22000f) : 22000f;
}
