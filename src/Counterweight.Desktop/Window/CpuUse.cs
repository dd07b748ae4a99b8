using System.Diagnostics;

namespace Counterweight.Desktop.Window;

/// <summary>
/// The CPU time of the whole process (every thread: the software renderer draws on its own) over a stretch of
/// frames, against the wall clock: per frame shown it is what a frame costs the machine, per wall second how many
/// cores the game keeps busy. The stretch starts after the warm-up so that loading and compiling are left out.
/// </summary>
public sealed class CpuUse
{
    private TimeSpan m_StartCpu, m_Cpu;
    private long m_StartWall, m_Wall;
    private int m_StartFrame, m_Frames;
    private bool m_Started;

    public void Start(int frame)
    {
        m_Started = true;
        m_StartFrame = frame;
        m_StartCpu = ProcessCpu();
        m_StartWall = Stopwatch.GetTimestamp();
    }

    public void Stop(int frame)
    {
        if (!m_Started) return;
        m_Cpu = ProcessCpu() - m_StartCpu;
        m_Wall = Stopwatch.GetTimestamp() - m_StartWall;
        m_Frames = frame - m_StartFrame;
    }

    private static TimeSpan ProcessCpu()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }

    public double CpuSeconds => m_Cpu.TotalSeconds;
    public double WallSeconds => m_Wall / (double)Stopwatch.Frequency;
    public int Frames => m_Frames;

    /// <summary>One line a bench reads back: CPU seconds per frame shown and per wall second.</summary>
    public string Summary() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"cpu {CpuSeconds:F3} s over {m_Frames} frames in {WallSeconds:F3} s after {FrameStats.WarmUpFrames}: " +
            $"{(m_Frames > 0 ? CpuSeconds / m_Frames : 0):F5} cpu-s/frame, {(WallSeconds > 0 ? CpuSeconds / WallSeconds : 0):F3} cpu-s/s");
}
