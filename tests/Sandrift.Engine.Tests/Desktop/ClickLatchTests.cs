/*
 * Feeds a click latch one pair of flags per frame and compares the states it reads, joined into a
 * string of 1s and 0s.
 */
using Sandrift.Desktop.Backend;

namespace Sandrift.Engine.Tests.Desktop;

public class ClickLatchTests
{
    // Each frame: (held at the poll, went down since the last poll) → the state read.
    [Theory]
    [InlineData("a slow press is read as it is", "10 11 10 00", "1110")]
    [InlineData("a click between two polls is down for one frame", "01 00 00", "100")]
    [InlineData("two quick clicks in a row are two presses", "01 01 01 00", "1010" + "")]
    [InlineData("a click just after a held press comes up first", "11 01 00 00", "1010")]
    [InlineData("nothing pressed reads nothing", "00 00", "00")]
    public void Quick_clicks_are_read_as_one_frame_presses(string what, string frames, string expected)
    {
        // The latch carries state between frames, so each row needs its own. A new press straight
        // after a down frame waits one frame, letting the release be seen: "11 01 00 00" reads 1,
        // 0, 1, 0.
        var latch = new ClickLatch();
        var read = "";
        foreach (var f in frames.Split(' ')) read += latch.Next(f[0] == '1', f[1] == '1') ? "1" : "0";
        Assert.True(expected == read, $"{what}: read {read}, not {expected}");
    }
}
