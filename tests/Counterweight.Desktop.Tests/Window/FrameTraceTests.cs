/*
 * Fills a FrameTrace with frames and checks what it keeps, mostly through the comma-separated text
 * it writes. Rows parses that text into a table whose row 0 is the header, so frame n sits in row
 * n + 1 and columns are looked up by name. The tests cover units, which frame a garbage collection
 * is charged to, and what happens once the trace is full.
 */
using System.Globalization;
using Counterweight.Desktop.Window;
using Counterweight.Engine;

namespace Counterweight.Desktop.Tests.Window;

public sealed class FrameTraceTests
{
    private static string[][] Rows(FrameTrace trace)
    {
        var w = new StringWriter();
        trace.Write(w);
        return w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r').Split(',')).ToArray();
    }

    [Fact]
    public void Each_frame_row_holds_its_time_phases_bytes_and_draw_calls_under_the_header()
    {
        var trace = new FrameTrace(8);
        var phases = new FramePhases();
        // Stopwatch ticks in one millisecond, the unit phases are added in, so 3 * ms is expected
        // back as 3.0.
        long ms = System.Diagnostics.Stopwatch.Frequency / 1000;
        phases.Add(FramePhase.Shadow, 3 * ms);
        phases.Add(FramePhase.Present, 2 * ms);
        // The frame time goes in as seconds and comes out as milliseconds: 0.0125 reads 12.5.
        trace.Add(0.0125, phases, 96, 22);
        // Row 1 must still show 3.0 after this clear, so the trace has to keep the values, not the
        // reused object.
        phases.Clear();
        trace.Add(0.004, phases, 0, 7);

        var rows = Rows(trace);
        var header = rows[0];
        int Col(string name) => Array.IndexOf(header, name);
        Assert.Equal(3, rows.Length);
        Assert.All(rows, r => Assert.Equal(header.Length, r.Length));
        double V(int row, string name) => double.Parse(rows[row][Col(name)], CultureInfo.InvariantCulture);
        Assert.Equal((0.0, 12.5, 3.0, 2.0, 96.0, 22.0), (V(1, "frame"), V(1, "ms"), V(1, "shadow"), V(1, "present"), V(1, "alloc_bytes"), V(1, "draw_calls")));
        Assert.Equal((1.0, 4.0, 0.0, 7.0), (V(2, "frame"), V(2, "ms"), V(2, "shadow"), V(2, "draw_calls")));
    }

    [Fact]
    public void A_collection_between_two_frames_lands_in_the_later_row_only()
    {
        var trace = new FrameTrace(4);
        var phases = new FramePhases();
        trace.Add(0.01, phases, 0, 0);
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        trace.Add(0.01, phases, 0, 0);
        trace.Add(0.01, phases, 0, 0);
        var rows = Rows(trace);
        int gen0 = Array.IndexOf(rows[0], "gen0");
        // At least 1, not exactly 1, because the runtime may also collect by itself between the
        // two frames.
        Assert.True(int.Parse(rows[2][gen0], CultureInfo.InvariantCulture) >= 1);
        Assert.Equal("0", rows[3][gen0]);
    }

    [Fact]
    public void A_collection_of_the_start_up_before_the_first_frame_begins_lands_in_no_row()
    {
        // The trace is made before the window opens; the scene's load and the preparation come after, then the loop.
        var trace = new FrameTrace(4);
        var phases = new FramePhases();
        // Collecting the highest generation raises the counters of the lower ones too, so all
        // three columns would show it if Begin did not move the baseline.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);
        trace.Begin();
        trace.Add(0.01, phases, 0, 0);
        var rows = Rows(trace);
        foreach (var gen in new[] { "gen0", "gen1", "gen2" }) Assert.Equal("0", rows[1][Array.IndexOf(rows[0], gen)]);
    }

    [Fact]
    public void Frames_past_the_capacity_are_dropped_without_allocating()
    {
        var trace = new FrameTrace(2);
        var phases = new FramePhases();
        trace.Add(0.01, phases, 0, 0);
        // Read after one Add, so the first call's one-time costs stay out. Of the next 100, one
        // fills the last slot and 99 are dropped.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) trace.Add(0.01, phases, 0, 0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2, trace.Count);
    }
}
