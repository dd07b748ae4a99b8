namespace Counterweight.Engine;

/// <summary>
/// The automatic render scale: watches the frames in windows of <see cref="Window"/> and lowers the scale a step
/// when a window's median frame is over budget, and raises it a step (never above the chosen scale) when the
/// drawing alone, at the next step's pixel count, would still leave a wide margin. The two tests differ on purpose:
/// a capped loop sleeps out the rest of each frame, so a frame's length says nothing about room to spare, while the
/// time spent drawing does; and the gap between them keeps the scale from swinging between two steps.
/// </summary>
public sealed class AutoRenderScale
{
    /// <summary>Frames per decision: a second at 60 fps, long enough that one slow frame (a level's start) moves nothing.</summary>
    public const int Window = 60;
    public const int Step = 10;
    /// <summary>A median this far over budget lowers the scale (a frame that only just misses keeps its pixels).</summary>
    public const double OverBudget = 1.1;
    /// <summary>Drawing at the next step must fit in this share of the budget to go up again.</summary>
    public const double RoomToRaise = 0.6;

    private readonly double[] m_Frames = new double[Window];
    private readonly double[] m_Drawing = new double[Window];
    private int m_Count;

    public AutoRenderScale(int ceiling) { Ceiling = RenderQuality.ClampScale(ceiling); Scale = Ceiling; }

    /// <summary>The scale the player chose; the automatic one stays at or below it.</summary>
    public int Ceiling { get; private set; }
    public int Scale { get; private set; }

    public void SetCeiling(int ceiling)
    {
        Ceiling = RenderQuality.ClampScale(ceiling);
        if (Scale > Ceiling) Scale = Ceiling;
    }

    /// <summary>One frame: its whole length and the part the drawing took, in milliseconds, against a budget.</summary>
    public void Add(double frameMs, double drawingMs, double budgetMs)
    {
        m_Frames[m_Count] = frameMs;
        m_Drawing[m_Count] = drawingMs;
        if (++m_Count < Window) return;
        m_Count = 0;
        double frame = Median(m_Frames), drawing = Median(m_Drawing);
        if (frame > budgetMs * OverBudget && Scale > RenderQuality.MinScale) { Scale = Math.Max(RenderQuality.MinScale, Scale - Step); return; }
        int up = Math.Min(Ceiling, Scale + Step);
        if (up == Scale) return;
        double ratio = (double)up * up / ((double)Scale * Scale);
        if (drawing * ratio <= budgetMs * RoomToRaise) Scale = up;
    }

    private static double Median(double[] values)
    {
        Span<double> sorted = stackalloc double[values.Length];
        values.CopyTo(sorted);
        sorted.Sort();
        return sorted[sorted.Length / 2];
    }
}
