using System.Buffers.Binary;

namespace Sandrift.Engine.Audio;

/// <summary>
/// Reads and writes RIFF WAV files. The reader trusts no size in the file: every chunk must fit in
/// what is left, the format must be PCM 8/16/24-bit or 32-bit float, mono or stereo; anything else
/// is an error naming the file, and the sound stays silent.
/// </summary>
public static class WavFile
{
    /// <summary>Longest sound accepted (seconds at 48 kHz), so a forged header cannot ask for gigabytes.</summary>
    public const int MaxSeconds = 600;

    /// <summary>Reads a WAV file as mono (stereo is averaged); null with an error line when it is not a sound we can play.</summary>
    public static AudioClip? Read(string path, string shownName)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e)
        {
            Log.Error($"[WavFile] {shownName}: cannot read ({e.Message})");
            return null;
        }
        var clip = Parse(data, shownName, out string? error);
        if (clip == null) Log.Error($"[WavFile] {shownName}: {error}");
        return clip;
    }

    /// <summary>Parses WAV bytes; null with the reason when they are not a playable sound.</summary>
    public static AudioClip? Parse(ReadOnlySpan<byte> data, string name, out string? error)
    {
        error = null;
        if (data.Length < 12 || !Tag(data, 0, "RIFF") || !Tag(data, 8, "WAVE")) { error = "not a RIFF WAVE file"; return null; }
        int pos = 12;
        int channels = 0, rate = 0, bits = 0, format = 0;
        bool haveFormat = false;
        while (pos + 8 <= data.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            int body = pos + 8;
            if (size > (uint)(data.Length - body)) { error = $"chunk '{TagText(data, pos)}' at byte {pos} claims {size} bytes, only {data.Length - body} left"; return null; }
            var chunk = data.Slice(body, (int)size);
            if (Tag(data, pos, "fmt "))
            {
                if (size < 16) { error = "format chunk shorter than 16 bytes"; return null; }
                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk.Slice(2));
                rate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(chunk.Slice(4)));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk.Slice(14));
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(chunk.Slice(24));
                haveFormat = true;
            }
            else if (Tag(data, pos, "data"))
            {
                if (!haveFormat) { error = "data chunk before the format chunk"; return null; }
                return Decode(chunk, name, format, channels, rate, bits, out error);
            }
            pos = body + (int)size + (int)(size & 1);
        }
        error = "no data chunk";
        return null;
    }

    static AudioClip? Decode(ReadOnlySpan<byte> chunk, string name, int format, int channels, int rate, int bits, out string? error)
    {
        error = null;
        if (channels < 1 || channels > 2) { error = $"{channels} channels (mono or stereo only)"; return null; }
        if (rate < 8000 || rate > 192000) { error = $"sample rate {rate} Hz out of 8000..192000"; return null; }
        bool pcm = format == 1 && (bits == 8 || bits == 16 || bits == 24);
        bool flt = format == 3 && bits == 32;
        if (!pcm && !flt) { error = $"format {format} with {bits} bits is not PCM 8/16/24 or float 32"; return null; }
        int bytes = bits / 8;
        int frames = chunk.Length / (bytes * channels);
        if (frames > MaxSeconds * 48000) { error = $"longer than {MaxSeconds} s"; return null; }
        var samples = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            float sum = 0f;
            for (int c = 0; c < channels; c++)
            {
                var s = chunk.Slice((f * channels + c) * bytes, bytes);
                sum += bits switch
                {
                    8 => (s[0] - 128) / 128f,
                    16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                    24 => ((s[0] | s[1] << 8 | (sbyte)s[2] << 16)) / 8388608f,
                    _ => Clean(BinaryPrimitives.ReadSingleLittleEndian(s)),
                };
            }
            samples[f] = sum / channels;
        }
        return new AudioClip(name, samples, rate);
    }

    // A float file may hold NaN or huge values; they would poison the mix.
    static float Clean(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;

    static bool Tag(ReadOnlySpan<byte> d, int at, string tag) =>
        d[at] == tag[0] && d[at + 1] == tag[1] && d[at + 2] == tag[2] && d[at + 3] == tag[3];

    static string TagText(ReadOnlySpan<byte> d, int at)
    {
        Span<char> c = stackalloc char[4];
        for (int i = 0; i < 4; i++) c[i] = d[at + i] is >= 32 and < 127 ? (char)d[at + i] : '?';
        return new string(c);
    }

    /// <summary>Writes interleaved samples as 16-bit PCM.</summary>
    public static void Write(string path, IReadOnlyList<float> samples, int channels, int rate)
    {
        using var w = new BinaryWriter(File.Create(path));
        int dataBytes = samples.Count * 2;
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(rate);
        w.Write(rate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        for (int i = 0; i < samples.Count; i++) w.Write((short)Math.Clamp(MathF.Round(samples[i] * 32767f), -32768, 32767));
    }
}
