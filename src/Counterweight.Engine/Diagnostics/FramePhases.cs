using System.Diagnostics;

namespace Counterweight.Engine;

/// <summary>The parts of a frame whose cost we watch: the world's own work and the renderer's passes.</summary>
public enum FramePhase
{
    Physics,
    Logic,
    Shadow,
    Scene,
    Ui,
    Present,
}

/// <summary>
/// Time spent in each <see cref="FramePhase"/> during the current frame, in stopwatch ticks. The world clears it
/// when a frame begins and fills in physics and logic; the renderer adds its passes. Adding is a few integer
/// operations and allocates nothing, so it stays on in every run.
/// </summary>
public sealed class FramePhases
{
    public const int Count = 6;

    /// <summary>Short names in <see cref="FramePhase"/> order, as the statistics print them.</summary>
    public static readonly string[] Names = ["physics", "logic", "shadow", "3d", "ui", "present"];

    private readonly long[] m_Ticks = new long[Count];

    public void Clear() => Array.Clear(m_Ticks);

    public void Add(FramePhase phase, long ticks) => m_Ticks[(int)phase] += ticks;

    /// <summary>Adds the ticks from <paramref name="since"/> (a <see cref="Stopwatch.GetTimestamp"/>) to now; returns now.</summary>
    public long AddSince(FramePhase phase, long since)
    {
        long now = Stopwatch.GetTimestamp();
        m_Ticks[(int)phase] += now - since;
        return now;
    }

    public double Milliseconds(FramePhase phase) => m_Ticks[(int)phase] * 1000.0 / Stopwatch.Frequency;
}
