using Raylib_cs;
using Sandrift.Engine.Audio;

namespace Sandrift.Desktop.Backend;

/// <summary>
/// The system's default sound output through one raylib audio stream (48 kHz, 32-bit float
/// stereo). raylib double-buffers the stream; each half is refilled from the mixer as soon as it
/// has been played, and the two halves hold 0.15 s, so a 0.1 s frame (the engine's clamp) never
/// lets it run dry.
/// </summary>
internal sealed unsafe class RaylibAudioSink : IAudioSink, IDisposable
{
    /// <summary>Frames in each half of the stream's buffer (75 ms).</summary>
    public const int HalfFrames = 3600;

    AudioStream stream;
    readonly float[] half = new float[HalfFrames * 2];
    readonly float[] block = new float[AudioMixer.MaxBlock * 2];
    bool open;

    RaylibAudioSink(AudioStream stream)
    {
        this.stream = stream;
        open = true;
    }

    /// <summary>Opens the stream on the ready device; null when raylib could not make one.</summary>
    public static RaylibAudioSink? Open()
    {
        Raylib.SetAudioStreamBufferSizeDefault(HalfFrames);
        var s = Raylib.LoadAudioStream((uint)AudioMixer.SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(s)) return null;
        var sink = new RaylibAudioSink(s);
        // Both halves start silent and are refilled by the first pumps.
        Raylib.PlayAudioStream(s);
        return sink;
    }

    public void Pump(AudioMixer mixer, float deltaSeconds)
    {
        if (!open) return;
        // After a long stall both halves may be spent; fill each that is.
        for (int tries = 0; tries < 2 && Raylib.IsAudioStreamProcessed(stream); tries++)
        {
            int done = 0;
            while (done < HalfFrames)
            {
                int n = Math.Min(AudioMixer.MaxBlock, HalfFrames - done);
                mixer.Render(block, n);
                Array.Copy(block, 0, half, done * 2, n * 2);
                done += n;
            }
            fixed (float* p = half) Raylib.UpdateAudioStream(stream, p, HalfFrames);
        }
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
    }
}
