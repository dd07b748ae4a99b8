/*
 * Feeds made-up frame times, allocations, phase times and draw counts into FrameStats and checks
 * the medians, percentiles and summary lines that come out. The first WarmUpFrames samples matter
 * throughout: allocation figures leave them out, and frame times report them apart from the steady
 * part. The inputs are small enough to work out each expected figure by hand.
 */
using Counterweight.Desktop.Window;
using Counterweight.Engine;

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
        // Sorted, the five values are 0, 0, 0, 64, 4096: the middle one is 0, while the mean is
        // 4160 / 5 = 832.
        Assert.Equal(0, stats.AllocationMedian());
        Assert.Equal(832.0, stats.AllocationMean(), 3);
        Assert.Contains("managed alloc median 0 B/frame (mean 832.0) over 5 frames after 60", stats.Summary());
    }

    [Fact]
    public void A_run_shorter_than_the_warm_up_reports_no_allocation_frames()
    {
        var stats = new FrameStats();
        for (int i = 0; i < 10; i++) stats.AddAllocation(500);
        // With no frame counted, median and mean must be 0 and not fail on an empty set.
        Assert.Equal((0, 0L, 0.0), (stats.AllocationCount, stats.AllocationMedian(), stats.AllocationMean()));
    }

    [Fact]
    public void Phase_medians_are_kept_per_phase_and_grow_past_the_first_capacity()
    {
        var stats = new FrameStats(capacity: 16);
        var phases = new FramePhases();
        long tick = System.Diagnostics.Stopwatch.Frequency / 1000; // one millisecond
        // 41 frames outgrow the capacity of 16. They hold 14 ones, 14 twos and 13 threes, so the
        // 21st in order is 2.
        for (int frame = 0; frame < 41; frame++)
        {
            phases.Clear();
            phases.Add(FramePhase.Scene, tick * (frame % 3 + 1)); // 1, 2, 3 ms in turn: median 2
            phases.Add(FramePhase.Present, tick * 5);
            stats.AddPhases(phases);
        }
        Assert.Equal(2.0, stats.PhaseMedian(FramePhase.Scene), 6);
        Assert.Equal(5.0, stats.PhaseMedian(FramePhase.Present), 6);
        // A phase that was never timed counts as 0.
        Assert.Equal(0.0, stats.PhaseMedian(FramePhase.Shadow));
        Assert.Equal("median ms: physics 0.00 logic 0.00 shadow 0.00 3d 2.00 ui 0.00 present 5.00", stats.PhaseSummary());
    }

    [Fact]
    public void A_slow_start_shows_as_the_warm_up_worst_frame_and_stays_out_of_the_steady_percentile()
    {
        var stats = new FrameStats(capacity: 16);
        stats.Add(0.300); // the level being built
        stats.Add(0.120);
        for (int i = 2; i < FrameStats.WarmUpFrames; i++) stats.Add(0.010);
        for (int i = 0; i < 200; i++) stats.Add(i == 100 ? 0.040 : 0.012);
        // Five draw samples already give a median, so no warm-up is taken off here.
        for (int i = 0; i < 5; i++) stats.AddDraw(20 + i, 1000 * i);

        var (steady, worst) = stats.StartAndSteady();
        Assert.Equal(0.300, worst, 6);
        // One frame of 0.040 in 200 is too rare to move the steady figure.
        Assert.Equal(0.012, steady, 6);
        // Of all 260 frames the three slowest are 0.300, 0.120 and 0.040; 0.99 × 260 = 257.4, and
        // the 258th in order is 0.040.
        Assert.True(stats.Percentile(0.99) >= 0.040, "the whole run's percentile still counts the start");
        Assert.Contains("median draw calls 22, triangles 2000", stats.DrawSummary());
    }
}
