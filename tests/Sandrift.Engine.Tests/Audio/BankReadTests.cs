/*
 * Takes a damaged bank through both stages, ReadBank on the text and then LoadBank on the result,
 * and checks what is logged and what survives. Errors of shape drop an entry while reading; the
 * missing patch and the excessive length are checked after loading.
 */
using Sandrift.Engine.Audio;

namespace Sandrift.Engine.Tests.Audio;

/// <summary>A damaged bank file loses only its damaged entries, each named with its file and path.</summary>
public class BankReadTests : AudioFixture
{
    /// <summary>
    /// "silly" is well formed but asks for 1e9 seconds and a sweep that starts at 0 Hz, so it gets
    /// through reading.
    /// </summary>
    const string Damaged = """
        // a hand edit gone wrong
        {
          "seed": 4,
          "patches": {
            "ok": {"length": 0.2, "layers": [{"wave": "sine", "freq": 300}]},
            "bad": {"length": "long"},
            "silly": {"length": 1e9, "layers": [{"wave": "sine", "freq": 0, "freqEnd": 500}]}
          },
          "events": {
            "fine": {"play": ["ok"]},
            "broken": {"play": ["ok"], "volume": "loud"},
            "dangling": {"play": ["missing"]}
          },
          "states": "not an object",
        }
        """;

    [Fact]
    public void Each_bad_entry_is_logged_and_left_out_and_the_rest_plays()
    {
        var bank = AudioSystem.ReadBank(Damaged, "assets/audio/Damaged.json")!;
        // The keys are sorted first, so the check does not rest on dictionary order.
        Assert.Equal(new[] { "ok", "silly" }, bank.patches.Keys.Order());
        Assert.True(log.Contains("assets/audio/Damaged.json $.patches.bad.length"));
        Assert.True(log.Contains("assets/audio/Damaged.json $.events.broken.volume"));
        Assert.True(log.Contains("assets/audio/Damaged.json $.states: expected an object"));

        Assert.True(AudioSystem.LoadBank("Damaged", bank, "assets/audio/Damaged.json"));
        Assert.True(log.Contains("$.events.dangling.play: no patch \"missing\""));
        Assert.True(log.Contains("$.patches.silly.length"));
        // The clip is cut to the longest allowed length instead of being dropped.
        Assert.Equal(Synth.MaxLength * Synth.SampleRate, AudioSystem.GetClip("silly")!.samples.Length, 1);
        Assert.All(AudioSystem.GetClip("silly")!.samples, v => Assert.True(float.IsFinite(v)));
        AudioSystem.PostEvent("fine", new GameObject("O"));
        // The patch lasts 0.2 s, or 10 steps, so the three measured steps fall while it sounds.
        Assert.True(RmsOver(3) > 0.05f);
    }

    [Theory]
    [InlineData("not json at all", "not JSON")]
    [InlineData("[1, 2]", "expected an object")]
    public void A_file_that_is_no_bank_at_all_is_refused(string text, string reason)
    {
        Assert.Null(AudioSystem.ReadBank(text, "assets/audio/X.json"));
        Assert.True(log.Contains(reason));
    }
}
