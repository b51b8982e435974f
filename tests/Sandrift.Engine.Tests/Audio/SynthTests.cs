using System.Text.Json;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Audio;

namespace Sandrift.Engine.Tests.Audio;

/// <summary>Every patch of the global bank, rendered as at load: within peak, click-free, seamless, the same for a seed.</summary>
public class SynthTests
{
    static readonly BankData bank = JsonSerializer.Deserialize<BankData>(
        File.ReadAllText(Path.Combine(AssetDatabase.Root, "audio", "Vantrel_Global.json")), AudioSystem.JsonOptions)!;

    public static IEnumerable<object[]> Patches() => bank.patches.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(Patches))]
    public void A_patch_stays_below_minus_one_dBFS_and_starts_and_ends_without_a_click(string name)
    {
        var patch = bank.patches[name];
        var s = Synth.Render(patch, 11);
        float peak = s.Max(MathF.Abs);
        Assert.True(peak <= Synth.MaxPeak + 1e-6f, $"{name} peaks at {20 * MathF.Log10(peak):F2} dBFS");
        Assert.True(peak > 0.05f, $"{name} is silent");
        Assert.All(s, v => Assert.True(float.IsFinite(v)));
        if (patch.loop)
        {
            // Seamless: the jump from the last sample to the first is no bigger than the sound's own
            // steps (a margin over the 99th percentile: a high whistle steps far at its zero crossings).
            var steps = new float[s.Length - 1];
            for (int i = 0; i + 1 < s.Length; i++) steps[i] = MathF.Abs(s[i + 1] - s[i]);
            Array.Sort(steps);
            float typical = steps[(int)(steps.Length * 0.99)];
            Assert.True(MathF.Abs(s[0] - s[^1]) <= 1.5f * typical, $"{name}: seam {MathF.Abs(s[0] - s[^1])}, 99% of steps below {typical}");
        }
        else
        {
            Assert.Equal(0f, s[0]);
            Assert.Equal(0f, s[^1]);
            Assert.True(s.Skip(s.Length - 24).All(v => MathF.Abs(v) < 0.02f), $"{name} ends abruptly");
        }
    }

    [Fact]
    public void A_seed_always_gives_the_same_sound_and_another_seed_another()
    {
        var patch = bank.patches["board_sand"];
        Assert.Equal(Synth.Render(patch, 5), Synth.Render(patch, 5));
        Assert.NotEqual(Synth.Render(patch, 5), Synth.Render(patch, 6));
    }
}
