using Counterweight.Engine;

namespace Counterweight.Desktop.Window;

/// <summary>
/// Frame times of a run and the managed bytes each frame allocated, summarised at exit: time median, 99th
/// percentile and frames per second; allocation median and mean over the frames after the warm-up (first loads, caches
/// and pools filling up are not steady play); the median time of each frame phase. Sized up front for the frames a
/// run expects, so that recording never allocates in steady play.
/// </summary>
public sealed class FrameStats
{
    public const int WarmUpFrames = 60;

    private double[] m_Times;
    private int m_Count;
    private long[] m_Bytes;
    private int m_ByteCount;
    private int m_Offered;
    private readonly double[][] m_Phases = new double[FramePhases.Count][];
    private int m_PhaseCount;
    private int[] m_Calls, m_Triangles;
    private int m_DrawCount;

    public FrameStats(int capacity = 4096)
    {
        capacity = Math.Max(16, capacity);
        m_Times = new double[capacity];
        m_Bytes = new long[capacity];
        for (int i = 0; i < m_Phases.Length; i++) m_Phases[i] = new double[capacity];
        m_Calls = new int[capacity];
        m_Triangles = new int[capacity];
    }

    /// <summary>What one frame drew: draw calls and triangles (the light's depth map and the view).</summary>
    public void AddDraw(int calls, int triangles)
    {
        if (m_DrawCount == m_Calls.Length) { Array.Resize(ref m_Calls, m_DrawCount * 2); Array.Resize(ref m_Triangles, m_DrawCount * 2); }
        m_Calls[m_DrawCount] = calls;
        m_Triangles[m_DrawCount++] = triangles;
    }

    /// <summary>
    /// The 99th percentile of the frames after the warm-up and the worst frame of the warm-up: a level's start
    /// (building it, the first physics steps, first uploads) and steady play fail the budget for different reasons.
    /// </summary>
    public (double SteadyP99, double WorstStart) StartAndSteady()
    {
        int start = Math.Min(WarmUpFrames, m_Count);
        double worst = 0;
        for (int i = 0; i < start; i++) worst = Math.Max(worst, m_Times[i]);
        return (Rank(m_Times.AsSpan(start, m_Count - start).ToArray(), 0.99), worst);
    }

    /// <summary>One line: p99 after the warm-up, the warm-up's worst frame, median draw calls and triangles.</summary>
    public string DrawSummary()
    {
        var (steady, worst) = StartAndSteady();
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"p99 after {WarmUpFrames} frames {steady * 1000:F2} ms, worst of the first {WarmUpFrames} {worst * 1000:F2} ms, " +
            $"median draw calls {Rank(m_Calls.AsSpan(0, m_DrawCount).ToArray(), 0.5)}, triangles {Rank(m_Triangles.AsSpan(0, m_DrawCount).ToArray(), 0.5)}");
    }

    public int Count => m_Count;
    /// <summary>Frames whose allocation counts (those after the warm-up).</summary>
    public int AllocationCount => m_ByteCount;

    public void Add(double seconds)
    {
        if (m_Count == m_Times.Length) Array.Resize(ref m_Times, m_Times.Length * 2);
        m_Times[m_Count++] = seconds;
    }

    /// <summary>Bytes one frame allocated on the main thread; the first <see cref="WarmUpFrames"/> are left out.</summary>
    public void AddAllocation(long bytes)
    {
        if (m_Offered++ < WarmUpFrames) return;
        if (m_ByteCount == m_Bytes.Length) Array.Resize(ref m_Bytes, m_Bytes.Length * 2);
        m_Bytes[m_ByteCount++] = bytes;
    }

    /// <summary>The phase times of one frame, in milliseconds.</summary>
    public void AddPhases(FramePhases phases)
    {
        if (m_PhaseCount == m_Phases[0].Length)
            for (int i = 0; i < m_Phases.Length; i++) Array.Resize(ref m_Phases[i], m_PhaseCount * 2);
        for (int i = 0; i < m_Phases.Length; i++) m_Phases[i][m_PhaseCount] = phases.Milliseconds((FramePhase)i);
        m_PhaseCount++;
    }

    /// <summary>Median milliseconds per frame spent in a phase.</summary>
    public double PhaseMedian(FramePhase phase) => Rank(m_Phases[(int)phase].AsSpan(0, m_PhaseCount).ToArray(), 0.5);

    /// <summary>The value below which the given fraction of frame times fall (nearest rank).</summary>
    public double Percentile(double fraction) => Rank(m_Times.AsSpan(0, m_Count).ToArray(), fraction);

    /// <summary>Median bytes allocated per frame after the warm-up (0 without such frames).</summary>
    public long AllocationMedian() => Rank(m_Bytes.AsSpan(0, m_ByteCount).ToArray(), 0.5);

    /// <summary>Mean bytes allocated per frame after the warm-up: shows the rare frames the median hides.</summary>
    public double AllocationMean()
    {
        double s = 0;
        for (int i = 0; i < m_ByteCount; i++) s += m_Bytes[i];
        return m_ByteCount == 0 ? 0 : s / m_ByteCount;
    }

    private static T Rank<T>(T[] values, double fraction) where T : struct
    {
        if (values.Length == 0) return default;
        Array.Sort(values);
        int rank = (int)Math.Ceiling(fraction * values.Length) - 1;
        return values[Math.Clamp(rank, 0, values.Length - 1)];
    }

    public double Mean()
    {
        double s = 0;
        for (int i = 0; i < m_Count; i++) s += m_Times[i];
        return m_Count == 0 ? 0 : s / m_Count;
    }

    /// <summary>
    /// Frames per second: the frames shown divided by the seconds they took (1 / mean frame time). The one definition
    /// of the game and its benches: it is what a frame cap holds and what a player sees, where fps at the median
    /// frame would hide a run's slow frames.
    /// </summary>
    public double FramesPerSecond => Mean() > 0 ? 1 / Mean() : 0;

    public string Summary() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"frames {m_Count}, frame time median {Percentile(0.5) * 1000:F2} ms, p99 {Percentile(0.99) * 1000:F2} ms, {FramesPerSecond:F1} fps, " +
            $"managed alloc median {AllocationMedian()} B/frame (mean {AllocationMean():F1}) over {m_ByteCount} frames after {WarmUpFrames}");

    /// <summary>One line of the median milliseconds of every phase, in a fixed order a bench can read back.</summary>
    public string PhaseSummary()
    {
        var sb = new System.Text.StringBuilder("median ms:");
        for (int i = 0; i < FramePhases.Count; i++)
            sb.Append(System.Globalization.CultureInfo.InvariantCulture, $" {FramePhases.Names[i]} {PhaseMedian((FramePhase)i):F2}");
        return sb.ToString();
    }
}
