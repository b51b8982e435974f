using Sandrift.Engine;

namespace Sandrift.Engine.Tests.Core;

public class FrameAllocationsTests
{
    static object? kept;

    [Fact]
    public void A_window_runs_exactly_its_frames_and_counts_each_one_s_bytes()
    {
        int runs = 0;
        void Frame()
        {
            runs++;
            if (runs == 5) kept = new byte[1000];
        }

        var perFrame = FrameAllocations.PerFrame(Frame, 10);

        Assert.Equal(10, runs);
        Assert.Equal(1024, perFrame[4]); // a 1,000-byte array: header and length included
        Assert.All(perFrame.Where((_, i) => i != 4), b => Assert.Equal(0, b));
        Assert.NotNull(kept);
        Assert.Equal(0, FrameAllocations.Sum(() => { }, 20));
        Assert.Equal(1024, FrameAllocations.Measure(() => kept = new byte[1000]));
    }

    [Fact]
    public void A_frame_a_collection_fell_into_never_reads_as_allocating_nothing()
    {
        int runs = 0;
        void Frame()
        {
            runs++;
            if (runs % 10 != 3) return;
            kept = new byte[1000]; // the one frame that allocates is the one a collection falls into
            GC.Collect();
        }

        var sum = Assert.Throws<FramesNotMeasuredException>(() => FrameAllocations.Sum(Frame, 10));
        var perFrame = Assert.Throws<FramesNotMeasuredException>(() => FrameAllocations.PerFrame(Frame, 10));
        var once = Assert.Throws<FramesNotMeasuredException>(() => FrameAllocations.Measure(() => { kept = new byte[1000]; GC.Collect(); }));

        // Every frame still runs: a scripted ride reaches the same point whatever the collector did.
        Assert.Equal(20, runs);
        Assert.Equal([2], sum.Frames);
        Assert.Equal([2], perFrame.Frames);
        Assert.Equal([0], once.Frames);
        Assert.Contains("frame 2 ", sum.Message);
        Assert.Contains("not measured", sum.Message);
        // A check that wants only a bound still gets one, and the collection does not hide the array.
        long atMost = FrameAllocations.AtMost(Frame, 10);
        Assert.InRange(atMost, 1024, 1024 + 64 * 1024);
        Assert.Equal(30, runs);
    }
}
