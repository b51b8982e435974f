namespace Sandrift.Engine.Audio;

/// <summary>No device: the mixer still runs in step with the frame clock (voices end, fades complete), and the samples are dropped.</summary>
public sealed class SilentSink : IAudioSink
{
    readonly float[] scratch = new float[AudioMixer.MaxBlock * 2];
    double owed;

    public void Pump(AudioMixer mixer, float deltaSeconds)
    {
        owed += deltaSeconds * AudioMixer.SampleRate;
        while (owed >= 1.0)
        {
            int frames = (int)Math.Min(owed, AudioMixer.MaxBlock);
            mixer.Render(scratch, frames);
            owed -= frames;
        }
    }
}
