using System.Diagnostics;

namespace Counterweight.Desktop.Window;

/// <summary>
/// Holds the window loop to a frame cap: after a frame is presented it waits out the rest of the frame's share of a
/// second, sleeping most of it and yielding the last stretch, because a sleep wakes late by up to a millisecond
/// or more on a busy machine while yielding alone would keep a core busy. Each frame's end is paced from the last
/// frame's planned end, not from when the wait woke, so a late wake-up shortens the next wait and the rate stays
/// at the cap; a frame that ran over its share starts the cadence again from now instead of rushing to catch up.
/// The clock, sleep and yield are given, so its arithmetic is tested without waiting.
/// </summary>
public sealed class FramePacer
{
    /// <summary>
    /// The last part of a wait spent yielding rather than asleep. A sleep counts whole milliseconds and woke late by
    /// 0.14–0.43 ms on average on the 15-core machine at load 27–90 (the worst 4–12 ms: nothing covers those), so a
    /// millisecond covers the usual lateness while the yielding stays about a tenth of a core at 60 fps; --stats
    /// prints both latenesses.
    /// </summary>
    public const double YieldSeconds = 0.001;

    private readonly Func<long> m_Now;
    private readonly long m_Frequency;
    private readonly Action<int> m_SleepMs;
    private readonly Action m_Yield;
    private long m_Period;
    private long m_FrameStart;
    private bool m_Started;

    private int m_Waits;
    private long m_OvershootSum;
    private long m_OvershootMax;
    private long m_Waited;
    private int m_Sleeps;
    private long m_SleepLateSum;
    private long m_SleepLateMax;

    public FramePacer(Func<long> now, long frequency, Action<int> sleepMs, Action yield)
    {
        m_Now = now;
        m_Frequency = frequency;
        m_SleepMs = sleepMs;
        m_Yield = yield;
    }

    /// <summary>Paced by the stopwatch, sleeping the thread.</summary>
    public static FramePacer OnStopwatch() => new(Stopwatch.GetTimestamp, Stopwatch.Frequency, Thread.Sleep, () => Thread.Yield());

    /// <summary>Frames per second the loop is held to; 0: no cap.</summary>
    public int Cap { get; private set; }

    /// <summary>Sets the cap; a new one starts a new cadence at the next frame end.</summary>
    public void SetCap(int framesPerSecond)
    {
        framesPerSecond = Math.Max(0, framesPerSecond);
        if (framesPerSecond == Cap && m_Started) return;
        Cap = framesPerSecond;
        m_Period = Cap > 0 ? m_Frequency / Cap : 0;
        m_Started = false;
    }

    /// <summary>Frame ends that had time left to wait out.</summary>
    public int Waits => m_Waits;

    /// <summary>How late the waits ended on average and at worst, in seconds (the sleep's and the yield's lateness).</summary>
    public double MeanOvershoot => m_Waits == 0 ? 0 : m_OvershootSum / (double)m_Waits / m_Frequency;
    public double MaxOvershoot => m_OvershootMax / (double)m_Frequency;

    /// <summary>How late the sleeps woke on average and at worst, in seconds: what the yielding stretch has to cover.</summary>
    public double MeanSleepLateness => m_Sleeps == 0 ? 0 : m_SleepLateSum / (double)m_Sleeps / m_Frequency;
    public double MaxSleepLateness => m_SleepLateMax / (double)m_Frequency;

    /// <summary>Seconds spent waiting in all, the time the cap gave back to the machine.</summary>
    public double WaitedSeconds => m_Waited / (double)m_Frequency;

    /// <summary>Called once a frame is presented: returns when the frame has lasted its share of a second.</summary>
    public void EndFrame()
    {
        long now = m_Now();
        if (m_Period == 0) return;
        if (!m_Started) { m_Started = true; m_FrameStart = now; return; }
        long target = m_FrameStart + m_Period;
        if (now >= target) { m_FrameStart = now; return; }

        long waitFrom = now;
        long margin = (long)(YieldSeconds * m_Frequency);
        int sleepMs = (int)((target - now - margin) * 1000 / m_Frequency);
        if (sleepMs > 0)
        {
            long wake = now + sleepMs * m_Frequency / 1000;
            m_SleepMs(sleepMs);
            now = m_Now();
            m_Sleeps++;
            m_SleepLateSum += Math.Max(0, now - wake);
            m_SleepLateMax = Math.Max(m_SleepLateMax, now - wake);
        }
        while (now < target) { m_Yield(); now = m_Now(); }

        long late = now - target;
        m_Waits++;
        m_OvershootSum += late;
        m_OvershootMax = Math.Max(m_OvershootMax, late);
        m_Waited += now - waitFrom;
        m_FrameStart = target;
    }

    /// <summary>One line for --stats: the cap, how many frames waited, how long, and how late the waits woke.</summary>
    public string Summary() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"cap {(Cap > 0 ? $"{Cap} fps" : "none")}, {m_Waits} frames waited {WaitedSeconds:F2} s in all, overshoot mean {MeanOvershoot * 1000:F3} ms, max {MaxOvershoot * 1000:F3} ms; " +
            $"{m_Sleeps} sleeps woke late by mean {MeanSleepLateness * 1000:F3} ms, max {MaxSleepLateness * 1000:F3} ms");
}
