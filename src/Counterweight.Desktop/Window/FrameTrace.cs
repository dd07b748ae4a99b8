using System.Globalization;
using Counterweight.Engine;

namespace Counterweight.Desktop.Window;

/// <summary>
/// Every frame of a run, one row each: its time, its phases, the bytes it allocated and the collections and GC pause
/// that fell into it, written as CSV at exit (--frame-trace). A slow frame in the 99th percentile then shows what it
/// spent its time on and whether a collection or an upload came with it. Rows are kept in arrays sized up front,
/// so tracing allocates nothing while the run plays.
/// </summary>
public sealed class FrameTrace
{
    private const int Columns = 9 + FramePhases.Count;
    private readonly double[] m_Rows;
    private readonly int m_Capacity;
    private int m_Count;
    private int m_Gen0, m_Gen1, m_Gen2;
    private TimeSpan m_Pause;

    public FrameTrace(int capacity)
    {
        m_Capacity = Math.Max(1, capacity);
        m_Rows = new double[m_Capacity * Columns];
        Begin();
    }

    /// <summary>
    /// Counts collections from now on: called as the first frame begins, so a collection of the start-up (the
    /// window, the scene's load, the preparation before the first frame) is not booked to frame 0.
    /// </summary>
    public void Begin()
    {
        m_Gen0 = GC.CollectionCount(0); m_Gen1 = GC.CollectionCount(1); m_Gen2 = GC.CollectionCount(2);
        m_Pause = GC.GetTotalPauseDuration();
    }

    public int Count => m_Count;

    /// <summary>
    /// One frame: its length in seconds, its phases, the bytes allocated during it, what it drew and how many meshes
    /// and font atlases it had to build. Rows past the capacity are dropped.
    /// </summary>
    public void Add(double seconds, FramePhases phases, long allocatedBytes, int drawCalls, int triangles = 0, int uploads = 0)
    {
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        var pause = GC.GetTotalPauseDuration();
        if (m_Count < m_Capacity)
        {
            var row = m_Rows.AsSpan(m_Count * Columns, Columns);
            row[0] = seconds * 1000;
            for (int i = 0; i < FramePhases.Count; i++) row[1 + i] = phases.Milliseconds((FramePhase)i);
            int k = 1 + FramePhases.Count;
            row[k] = allocatedBytes;
            row[k + 1] = g0 - m_Gen0;
            row[k + 2] = g1 - m_Gen1;
            row[k + 3] = g2 - m_Gen2;
            row[k + 4] = (pause - m_Pause).TotalMilliseconds;
            row[k + 5] = drawCalls;
            row[k + 6] = triangles;
            row[k + 7] = uploads;
            m_Count++;
        }
        m_Gen0 = g0; m_Gen1 = g1; m_Gen2 = g2; m_Pause = pause;
    }

    public static string Header => "frame,ms," + string.Join(',', FramePhases.Names) + ",alloc_bytes,gen0,gen1,gen2,gc_pause_ms,draw_calls,triangles,uploads";

    public void Write(TextWriter w)
    {
        w.WriteLine(Header);
        for (int f = 0; f < m_Count; f++)
        {
            w.Write(f.ToString(CultureInfo.InvariantCulture));
            for (int c = 0; c < Columns; c++)
            {
                w.Write(',');
                w.Write(m_Rows[f * Columns + c].ToString("0.###", CultureInfo.InvariantCulture));
            }
            w.WriteLine();
        }
    }

    /// <summary>Writes the trace to <paramref name="path"/>; a failure is logged, never thrown (the run's result stands).</summary>
    /// <summary>Writes the trace; false (after one logged error naming the file) when it cannot be written.</summary>
    public bool Save(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var w = new StreamWriter(path);
            Write(w);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not write the frame trace {path}: {e.Message}");
            return false;
        }
    }
}
