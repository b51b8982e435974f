namespace Sandrift.Engine.Audio;

/// <summary>Keeps every rendered stereo frame (interleaved left, right), for tests and offline listening.</summary>
public sealed class CaptureSink : IAudioSink
{
    readonly float[] block = new float[AudioMixer.MaxBlock * 2];
    double owed;

    /// <summary>Interleaved stereo samples, oldest first.</summary>
    public readonly List<float> samples = new();

    /// <summary>Stereo frames captured.</summary>
    public int Frames => samples.Count / 2;

    public void Pump(AudioMixer mixer, float deltaSeconds)
    {
        owed += deltaSeconds * AudioMixer.SampleRate;
        while (owed >= 1.0)
        {
            int frames = (int)Math.Min(owed, AudioMixer.MaxBlock);
            mixer.Render(block, frames);
            for (int i = 0; i < frames * 2; i++) samples.Add(block[i]);
            owed -= frames;
        }
    }

    /// <summary>Loudest absolute sample of frames [from, to).</summary>
    public float Peak(int fromFrame, int toFrame)
    {
        float max = 0f;
        for (int i = Math.Max(0, fromFrame) * 2; i < Math.Min(samples.Count, toFrame * 2); i++) max = Math.Max(max, MathF.Abs(samples[i]));
        return max;
    }

    /// <summary>Root-mean-square level of frames [from, to).</summary>
    public float Rms(int fromFrame, int toFrame)
    {
        double sum = 0;
        int n = 0;
        for (int i = Math.Max(0, fromFrame) * 2; i < Math.Min(samples.Count, toFrame * 2); i++) { sum += samples[i] * samples[i]; n++; }
        return n == 0 ? 0f : (float)Math.Sqrt(sum / n);
    }

    /// <summary>Writes the capture as a 16-bit stereo WAV file.</summary>
    public void WriteWav(string path) => WavFile.Write(path, samples, 2, AudioMixer.SampleRate);
}
