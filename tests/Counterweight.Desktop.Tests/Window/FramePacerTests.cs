using Counterweight.Desktop.Window;
using Counterweight.Engine;
using Counterweight.Game.Data;

namespace Counterweight.Desktop.Tests.Window;

public sealed class FramePacerTests
{
    /// <summary>A clock in microseconds that only moves when the frame works, sleeps (waking late as told) or yields.</summary>
    private sealed class FakeClock
    {
        public const long Frequency = 1_000_000;
        public const long YieldStep = 20;
        public long Now;
        public long SleepLateness;
        public readonly List<int> Sleeps = [];
        public long Yielded;

        public FramePacer Pacer() => new(() => Now, Frequency, ms => { Sleeps.Add(ms); Now += ms * 1000L + SleepLateness; }, () => { Now += YieldStep; Yielded += YieldStep; });
        public void Work(double ms) => Now += (long)(ms * 1000);
    }

    [Theory]
    [InlineData(60, 5.0, 0)]
    [InlineData(60, 5.0, 800)]   // a busy machine wakes the sleep late, still inside the yielding stretch
    [InlineData(60, 16.0, 0)]    // less than a millisecond left: yields only
    [InlineData(30, 20.0, 300)]
    [InlineData(120, 2.0, 500)]
    public void Frames_end_on_the_cadence_of_the_cap_sleeping_all_but_the_last_stretch(int cap, double workMs, long lateUs)
    {
        var clock = new FakeClock { SleepLateness = lateUs };
        var pacer = clock.Pacer();
        pacer.SetCap(cap);
        long period = FakeClock.Frequency / cap;
        clock.Work(workMs);
        pacer.EndFrame(); // the first frame end starts the cadence
        long start = clock.Now;
        const int frames = 50;
        for (int k = 1; k <= frames; k++)
        {
            clock.Work(workMs);
            pacer.EndFrame();
            long late = clock.Now - (start + k * period);
            Assert.InRange(late, 0, FakeClock.YieldStep);
        }
        long yieldLimit = (long)(FramePacer.YieldSeconds * FakeClock.Frequency) + 1000 + FakeClock.YieldStep;
        Assert.InRange(clock.Yielded / frames, 0, yieldLimit);
        // Every sleep left the yielding stretch before the frame's end, so even a late wake-up never passes it.
        long remainder = period - (long)(workMs * 1000);
        Assert.All(clock.Sleeps, ms => Assert.True(ms * 1000L <= remainder - (long)(FramePacer.YieldSeconds * FakeClock.Frequency), $"slept {ms} ms of {remainder} µs"));
        Assert.Equal(remainder > 2000, clock.Sleeps.Count == frames);
        Assert.Equal(frames, pacer.Waits);
        Assert.InRange(pacer.MaxOvershoot, 0, FakeClock.YieldStep / (double)FakeClock.Frequency);
    }

    [Fact]
    public void A_frame_over_its_share_does_not_wait_and_the_next_ones_do_not_rush_to_catch_up()
    {
        var clock = new FakeClock();
        var pacer = clock.Pacer();
        pacer.SetCap(60);
        long period = FakeClock.Frequency / 60;
        pacer.EndFrame();
        clock.Work(40); // a level being built
        long before = clock.Now;
        pacer.EndFrame();
        Assert.Equal(before, clock.Now);
        Assert.Equal(0, pacer.Waits);
        long restart = clock.Now;
        for (int k = 1; k <= 3; k++)
        {
            clock.Work(2);
            pacer.EndFrame();
            Assert.InRange(clock.Now - (restart + k * period), 0, FakeClock.YieldStep);
        }
    }

    [Fact]
    public void A_wake_up_later_than_the_yielding_stretch_shortens_the_next_wait_so_the_rate_stays_at_the_cap()
    {
        var clock = new FakeClock { SleepLateness = 3000 };
        var pacer = clock.Pacer();
        pacer.SetCap(60);
        long period = FakeClock.Frequency / 60;
        pacer.EndFrame();
        long start = clock.Now;
        for (int k = 1; k <= 60; k++) { clock.Work(4); pacer.EndFrame(); }
        // Each end is late by the sleep's lateness less the yielding stretch, but it does not pile up.
        long late = clock.Now - (start + 60 * period);
        Assert.InRange(late, 1000, 3000);
        Assert.InRange(pacer.MeanOvershoot, 0.001, 0.003);
        Assert.InRange(pacer.MeanSleepLateness, 0.0029, 0.0031);
    }

    [Fact]
    public void Uncapped_never_waits_and_a_new_cap_starts_a_new_cadence()
    {
        var clock = new FakeClock();
        var pacer = clock.Pacer();
        pacer.SetCap(FrameCapPreference.Uncapped);
        for (int k = 0; k < 10; k++) { clock.Work(1); pacer.EndFrame(); }
        Assert.Equal((10_000L, 0, 0L), (clock.Now, clock.Sleeps.Count, clock.Yielded));

        pacer.SetCap(30);
        pacer.EndFrame(); // starts the cadence: no wait yet
        Assert.Equal(10_000L, clock.Now);
        clock.Work(1);
        pacer.EndFrame();
        Assert.InRange(clock.Now - 10_000 - FakeClock.Frequency / 30, 0, FakeClock.YieldStep);

        // The same cap again (a preference saved that is not the cap) keeps the cadence: no frame goes unpaced.
        pacer.SetCap(30);
        long mark = clock.Now;
        clock.Work(1);
        pacer.EndFrame();
        Assert.InRange(clock.Now - mark - FakeClock.Frequency / 30, -FakeClock.YieldStep, FakeClock.YieldStep);
    }
}

public sealed class FrameCapTests : IDisposable
{
    private readonly string m_Dir = Directory.CreateTempSubdirectory("cw-framecap").FullName;

    public FrameCapTests() => PlayerPrefs.Open(m_Dir);

    public void Dispose()
    {
        try { Directory.Delete(m_Dir, recursive: true); } catch (IOException) { }
    }

    [Theory]
    // option, preference, display rate (0: unknown) => cap
    [InlineData(null, 60, 0, 60)]
    [InlineData(null, 30, 0, 30)]
    [InlineData(null, 120, 0, 120)]
    [InlineData(null, 0, 144, 0)]      // uncapped is asked for by name
    [InlineData(null, 120, 60, 60)]    // never faster than the display shows
    [InlineData(null, 60, 50, 50)]
    [InlineData(null, 60, 144, 60)]
    [InlineData(null, 45, 0, 60)]      // not a choice (a damaged file): the default
    [InlineData(null, -5, 0, 60)]
    [InlineData(200, 30, 0, 200)]      // the command line wins
    [InlineData(0, 30, 60, 0)]
    [InlineData(200, 30, 75, 75)]
    public void The_cap_comes_from_the_command_line_else_the_preference_within_the_display_rate(int? option, int preference, int hz, int expected)
    {
        Assert.Equal(expected, FrameCap.Resolve(option, preference, hz));
    }

    [Fact]
    public void The_window_follows_the_preference_when_it_changes_and_the_command_line_over_it()
    {
        var clock = new FramePacer(() => 0, 1000, _ => { }, () => { });
        var fromPrefs = new FrameCap(null, () => 0);
        Assert.True(fromPrefs.Apply(clock));
        Assert.Equal(FrameCapPreference.Default, clock.Cap);
        Assert.False(fromPrefs.Apply(clock)); // nothing changed: not read again

        PlayerPrefs.SetInt(FrameCapPreference.Key, 120);
        Assert.True(fromPrefs.Apply(clock));
        Assert.Equal(120, clock.Cap);
        PlayerPrefs.SetInt(FrameCapPreference.Key, FrameCapPreference.Uncapped);
        fromPrefs.Apply(clock);
        Assert.Equal(0, clock.Cap);

        var overridden = new FramePacer(() => 0, 1000, _ => { }, () => { });
        var fromOption = new FrameCap(30, () => 0);
        fromOption.Apply(overridden);
        PlayerPrefs.SetInt(FrameCapPreference.Key, 120);
        fromOption.Apply(overridden);
        Assert.Equal(30, overridden.Cap);
    }
}
