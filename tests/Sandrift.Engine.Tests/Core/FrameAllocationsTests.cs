using Sandrift.Engine;

namespace Sandrift.Engine.Tests.Core;

public class FrameAllocationsTests
{
    static object? kept;

    [Fact]
    public void A_window_runs_exactly_its_frames_counts_their_bytes_and_leaves_out_one_with_a_collection()
    {
        int runs = 0;
        void Frame()
        {
            runs++;
            if (runs == 3) GC.Collect(); // a collection that falls into the window
            if (runs == 5) kept = new byte[1000];
        }

        var perFrame = FrameAllocations.PerFrame(Frame, 10);

        // A window that ran on until it had measured its count reached later frames whenever a
        // collection fell into it: a scripted ride then went further on a busy machine only.
        Assert.Equal(10, runs);
        Assert.Equal(-1, perFrame[2]);
        Assert.Equal(1024, perFrame[4]); // a 1,000-byte array: header and length included
        Assert.All(perFrame.Where((_, i) => i != 2 && i != 4), b => Assert.Equal(0, b));
        Assert.NotNull(kept);
        Assert.Equal(0, FrameAllocations.Sum(() => { }, 20));
    }
}
