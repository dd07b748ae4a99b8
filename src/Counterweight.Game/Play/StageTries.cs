using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Play;

/// <summary>
/// What the player went through on each stage before solving it in this run of the game: the plays lost, the hints
/// used and the deepest hint step among them. A win reads it for the stars and starts the stage afresh.
/// </summary>
public sealed class StageTries
{
    private readonly Dictionary<(int Level, GameType Stage), (int Failures, int DeepestHint, int Hints)> m_Tries = new();

    public int Failures(int level, GameType stage) => m_Tries.TryGetValue((level, stage), out var t) ? t.Failures : 0;

    public int DeepestHint(int level, GameType stage) => m_Tries.TryGetValue((level, stage), out var t) ? t.DeepestHint : 0;

    /// <summary>How many hints were shown for the stage (a step shown again in a new play counts again).</summary>
    public int HintsUsed(int level, GameType stage) => m_Tries.TryGetValue((level, stage), out var t) ? t.Hints : 0;

    public void NoteFailure(int level, GameType stage)
    {
        m_Tries.TryGetValue((level, stage), out var t);
        m_Tries[(level, stage)] = (t.Failures + 1, t.DeepestHint, t.Hints);
    }

    /// <summary>A hint of this step (1 to 3) was shown for the stage.</summary>
    public void NoteHint(int level, GameType stage, int step)
    {
        m_Tries.TryGetValue((level, stage), out var t);
        m_Tries[(level, stage)] = (t.Failures, Math.Max(t.DeepestHint, step), t.Hints + 1);
    }

    /// <summary>The stars this win earns; the stage's tries start again from nothing.</summary>
    public int Solved(int level, GameType stage)
    {
        int stars = StarRule.Earned(Failures(level, stage), DeepestHint(level, stage));
        m_Tries.Remove((level, stage));
        return stars;
    }
}
