using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Play;

// Stars: every lost play of a stage is counted, and a win earns stars by the rule, kept (when they beat the best)
// and saved at once.
public partial class GameMgr
{
    [NonSerialized] private StarsRecord m_Stars = new();
    [NonSerialized] private readonly StageTries m_Tries = new();

    /// <summary>The best stars of every stage.</summary>
    public StarsRecord Stars => m_Stars;

    /// <summary>What the player went through on each stage not solved yet in this run.</summary>
    public StageTries Tries => m_Tries;

    /// <summary>The stars the last won play earned (not the best kept); 0 until a play is won.</summary>
    public int LastStars { get; private set; }

    private static bool IsStage(GameType type) => type is GameType.Cut or GameType.Combine or GameType.Explorer;

    private void CountFailure()
    {
        if (m_CurStructureEntity != null && IsStage(GameType) && !Replaying) m_Tries.NoteFailure(m_CurStructureEntity.Id, GameType);
    }

    private void EarnStars()
    {
        // A replay ends on the play's own result: what that play earned stands.
        if (Replaying) return;
        LastStars = 0;
        if (m_CurStructureEntity == null || !IsStage(GameType)) return;
        LastStars = m_Tries.Solved(m_CurStructureEntity.Id, GameType);
        m_Stars.Offer(m_CurStructureEntity.Id, GameType, LastStars);
    }
}
