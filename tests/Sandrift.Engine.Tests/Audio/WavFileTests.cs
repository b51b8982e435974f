/*
 * Builds small WAV files in memory and checks what the parser makes of them. Wav() yields a valid
 * file by default, and each bad case changes one argument, so the expected reason can be tied to a
 * single field. A refusal means a null clip plus an error text, while a good file gives a clip and
 * a null error. The last test covers the path check for sound files, which reports through the log
 * instead.
 */
using System.Buffers.Binary;
using Sandrift.Engine.Audio;

namespace Sandrift.Engine.Tests.Audio;

/// <summary>The WAV reader trusts no size or format field: every bad file is refused with its reason.</summary>
public class WavFileTests
{
    static byte[] Wav(short format = 1, short channels = 1, int rate = 48000, short bits = 16, int? dataSize = null, int frames = 4, bool fmtFirst = true)
    {
        // Four mono 16-bit frames give 4 * 1 * 16 / 8 = 8 bytes; at 12 bits it is 6 bytes, left at
        // zero.
        var body = new byte[frames * channels * bits / 8];
        // The index counts bytes, so successive samples are 0, 2000, 4000 and 6000.
        for (int i = 0; i + 1 < body.Length && bits == 16; i += 2) BinaryPrimitives.WriteInt16LittleEndian(body.AsSpan(i), (short)(i * 1000));
        // An 8-byte chunk header and a 16-byte body; the bytes at 16 to 21 are not written and
        // stay zero.
        var fmt = new byte[24];
        "fmt "u8.CopyTo(fmt);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(4), 16);
        BinaryPrimitives.WriteInt16LittleEndian(fmt.AsSpan(8), format);
        BinaryPrimitives.WriteInt16LittleEndian(fmt.AsSpan(10), channels);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(12), rate);
        BinaryPrimitives.WriteInt16LittleEndian(fmt.AsSpan(22), bits);
        var data = new byte[8 + body.Length];
        "data"u8.CopyTo(data);
        // A given dataSize changes only the declared length, never the bytes that follow it.
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(4), dataSize ?? body.Length);
        body.CopyTo(data, 8);
        var chunks = fmtFirst ? fmt.Concat(data) : data.Concat(fmt);
        var riff = "RIFF"u8.ToArray().Concat(BitConverter.GetBytes(4 + fmt.Length + data.Length)).Concat("WAVE"u8.ToArray()).Concat(chunks).ToArray();
        return riff;
    }

    [Fact]
    public void A_plain_pcm_file_reads_as_mono_samples()
    {
        var clip = WavFile.Parse(Wav(frames: 4), "ok.wav", out var error);
        Assert.Null(error);
        Assert.Equal(4, clip!.samples.Length);
        // The second sample starts at byte 2, hence 2000, and full scale is 32768.
        Assert.Equal(2000 / 32768f, clip.samples[1], 5);
    }

    public static TheoryData<string, byte[], string> BadFiles => new()
    {
        { "not riff", "RIFX0000WAVE"u8.ToArray(), "not a RIFF WAVE" },
        { "too short", new byte[5], "not a RIFF WAVE" },
        { "data claims more than the file", Wav(dataSize: int.MaxValue), "claims" },
        { "data before format", Wav(fmtFirst: false), "before the format" },
        { "three channels", Wav(channels: 3), "3 channels" },
        { "compressed", Wav(format: 2), "not PCM" },
        { "odd bit depth", Wav(bits: 12), "not PCM" },
        { "absurd rate", Wav(rate: 1), "sample rate" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_damaged_file_is_refused_with_its_reason(string why, byte[] bytes, string reason)
    {
        var clip = WavFile.Parse(bytes, why, out var error);
        Assert.Null(clip);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void A_bank_names_sound_files_only_inside_assets()
    {
        using var log = Log.Capture();
        Assert.Null(AudioSystem.SafeAssetPath("../secrets.wav"));
        Assert.Null(AudioSystem.SafeAssetPath("/etc/passwd"));
        Assert.Null(AudioSystem.SafeAssetPath("audio/../../x.wav"));
        Assert.NotNull(AudioSystem.SafeAssetPath("audio/ok.wav"));
        // Either message counts as a refusal, so the sum must be three, one for each rejected
        // path.
        Assert.Equal(3, log.Count("not a path inside assets/") + log.Count("leads outside assets/"));
    }
}
