namespace Counterweight.Desktop.Window;

/// <summary>Frame times of a run, summarised at exit: median, 99th percentile and frames per second.</summary>
public sealed class FrameStats
{
    private double[] m_Times = new double[4096];
    private int m_Count;

    public int Count => m_Count;

    public void Add(double seconds)
    {
        if (m_Count == m_Times.Length) Array.Resize(ref m_Times, m_Times.Length * 2);
        m_Times[m_Count++] = seconds;
    }

    /// <summary>The value below which the given fraction of frame times fall (nearest rank).</summary>
    public double Percentile(double fraction)
    {
        if (m_Count == 0) return 0;
        var sorted = m_Times.AsSpan(0, m_Count).ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(fraction * m_Count) - 1;
        return sorted[Math.Clamp(rank, 0, m_Count - 1)];
    }

    public double Mean()
    {
        double s = 0;
        for (int i = 0; i < m_Count; i++) s += m_Times[i];
        return m_Count == 0 ? 0 : s / m_Count;
    }

    public string Summary() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"frames {m_Count}, frame time median {Percentile(0.5) * 1000:F2} ms, p99 {Percentile(0.99) * 1000:F2} ms, {(Mean() > 0 ? 1 / Mean() : 0):F1} fps");
}
