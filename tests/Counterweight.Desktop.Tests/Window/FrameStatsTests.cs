using Counterweight.Desktop.Window;

namespace Counterweight.Desktop.Tests.Window;

public sealed class FrameStatsTests
{
    [Fact]
    public void Allocation_median_leaves_the_warm_up_out_and_shows_in_the_summary()
    {
        var stats = new FrameStats();
        for (int i = 0; i < FrameStats.WarmUpFrames; i++) stats.AddAllocation(1_000_000); // loading: not counted
        long[] steady = [0, 0, 64, 0, 4096];
        foreach (var b in steady) stats.AddAllocation(b);
        stats.Add(0.02);

        Assert.Equal(steady.Length, stats.AllocationCount);
        Assert.Equal(0, stats.AllocationMedian());
        Assert.Equal(832.0, stats.AllocationMean(), 3);
        Assert.Contains("managed alloc median 0 B/frame (mean 832.0) over 5 frames after 60", stats.Summary());
    }

    [Fact]
    public void A_run_shorter_than_the_warm_up_reports_no_allocation_frames()
    {
        var stats = new FrameStats();
        for (int i = 0; i < 10; i++) stats.AddAllocation(500);
        Assert.Equal((0, 0L, 0.0), (stats.AllocationCount, stats.AllocationMedian(), stats.AllocationMean()));
    }
}
