/*
 * Sets up the audio tests and gives them ways to measure sound. The constructor clears the static
 * AudioSystem and connects the capture sink, but loads no bank, so a test calls LoadTestBank when
 * it needs one. Run then steps the host, which mixes into the sink, and the measuring methods read
 * levels from the captured samples.
 */
using Sandrift.Engine.Audio;
using Sandrift.Engine.Tests.Core;

namespace Sandrift.Engine.Tests.Audio;

/// <summary>
/// A small bank ("Test") with one sound of each kind, mixed into a capture sink at 50 frames a
/// second (960 stereo frames each): tests post events and measure what comes out.
/// </summary>
public abstract class AudioFixture : EngineFixture
{
    protected readonly CaptureSink capture = new();
    /// <summary>
    /// At 50 frames a second this makes 48000 samples a second for each channel, so 240 captured
    /// frames are 5 ms.
    /// </summary>
    protected const int FramesPerStep = 960;

    protected AudioFixture()
    {
        // AudioSystem is static, so banks left by an earlier test must go before this one starts.
        AudioSystem.UnloadAll();
        AudioSystem.Sink = capture;
    }

    /// <summary>
    /// Builds new data on each call. Lengths matter to the tests: "tone" ends after 0.5 s, or 25
    /// steps, while "hum" and "hiss" loop. The "Air" case names no patch and so is silent.
    /// </summary>
    protected static BankData TestBank() => new()
    {
        seed = 3,
        buses = new() { ["music"] = 1f, ["sfx"] = 1f },
        parameters = new()
        {
            ["MusicUserVolume"] = new() { @default = 1f, busVolume = new() { ["music"] = new[] { new[] { 0f, 0f }, new[] { 1f, 1f } } } },
            ["Speed"] = new() { @default = 0f },
        },
        states = new()
        {
            ["game_state"] = new() { @default = "Run", values = new() { ["Run"] = new(), ["Paused"] = new() { ["music"] = 0.25f } } },
        },
        switches = new() { ["surf"] = new[] { "A", "B", "Air" } },
        patches = new()
        {
            ["tone"] = new() { length = 0.5f, peak = -6f, layers = new[] { new BankData.Layer { wave = "sine", freq = 440f, attack = 0.01f, decay = 0f, sustain = 1f, release = 0.05f } } },
            ["hum"] = new() { length = 1f, loop = true, peak = -6f, layers = new[] { new BankData.Layer { wave = "sine", freq = 220f } } },
            ["hiss"] = new() { length = 1f, loop = true, peak = -6f, layers = new[] { new BankData.Layer { wave = "noise" } } },
        },
        events = new()
        {
            ["beep"] = new() { play = new[] { "tone" }, maxVoices = 2 },
            ["hum"] = new() { play = new[] { "hum" }, fadeOut = 0.2f },
            ["hum_stop"] = new() { stop = new[] { "hum" }, fadeOut = 0.2f },
            ["hiss"] = new() { play = new[] { "hiss" } },
            ["theme"] = new() { play = new[] { "hum" }, bus = "music", global = true },
            ["surface"] = new() { follow = "surf", live = true, fadeOut = 0.1f, cases = new() { ["A"] = "hum", ["B"] = "hiss", ["Air"] = "" } },
            ["quiet_when_slow"] = new()
            {
                play = new[] { "hum" },
                rtpc = new[] { new BankData.Rtpc { param = "Speed", target = "volume", points = new[] { new[] { 0f, 0f }, new[] { 10f, 1f } } } },
            },
        },
    };

    protected static void LoadTestBank() => Assert.True(AudioSystem.LoadBank("Test", TestBank(), "test bank"));

    /// <summary>Runs frames; returns the capture frame index where they began.</summary>
    protected int Run(int frames)
    {
        int from = capture.Frames;
        host.Run(frames);
        return from;
    }

    /// <summary>RMS of the stereo output over the next frames.</summary>
    protected float RmsOver(int frames)
    {
        // Measuring moves time on, so two calls in a row cover different stretches of sound.
        int from = Run(frames);
        return capture.Rms(from, capture.Frames);
    }

    /// <summary>
    /// RMS of one channel, 0 for left and 1 for right, from captured frames in [from, to). Samples
    /// are interleaved, so frame i has its pair at 2i and 2i + 1. An empty range gives 0 rather
    /// than a division by zero.
    /// </summary>
    protected float Channel(int from, int to, int channel)
    {
        double sum = 0;
        for (int i = from; i < to; i++) sum += capture.samples[2 * i + channel] * capture.samples[2 * i + channel];
        return (float)Math.Sqrt(sum / Math.Max(1, to - from));
    }
}
