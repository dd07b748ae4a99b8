using Counterweight.Engine;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Play;

// Moving the player on through the stages and levels, and keeping the record saved.
public partial class GameMgr
{
    /// <summary>The id of the normal level after the current one, or -1.</summary>
    public int GetNextLevelId()
    {
        var entity = m_CurStructureEntity;
        if (entity == null || entity.IsExplorerModel) return -1;
        int index = -1;
        for (int i = 0; i < m_NormalWirings.Count; i++)
        {
            if (m_NormalWirings[i].Id == entity.Id) { index = i; break; }
        }
        if (index + 1 >= m_NormalWirings.Count) return -1;
        return m_NormalWirings[index + 1].Id;
    }

    /// <summary>
    /// Whether the victory of the current stage leads on to another one: a normal level's Cut stage to its
    /// Combine stage (the last level's too), a Combine stage to the next level's Cut. Explorer levels and the last
    /// level's Combine stage lead back to the menu.
    /// </summary>
    public bool HasNextStage()
    {
        var entity = m_CurStructureEntity;
        if (entity == null || entity.IsExplorerModel || GameType == GameType.Explorer) return false;
        return GameType == GameType.Cut || GetNextLevelId() != -1;
    }

    /// <summary>
    /// From a won level: Cut leads to the same level's Combine stage, Combine to the next level's Cut. The stage
    /// moved to is written here and nowhere else: a change of the player record (the sound switch, the progress)
    /// never changes the type of the stage being played.
    /// </summary>
    public void NextLevel()
    {
        if (!HasNextStage() || m_PlayerInfo == null || m_CurStructureEntity == null)
        {
            ComeToMainMenu();
            return;
        }
        int next = GetNextLevelId();

        if (GameType != GameType.Cut)
        {
            LoadLevelModel(next);
            if (next > m_PlayerInfo.LevelId)
            {
                m_PlayerInfo.SetLevelId(next);
                m_PlayerInfo.SetGameType(GameType.Cut);
            }
            GameType = GameType.Cut;
        }
        else
        {
            int id = m_CurStructureEntity.Id;
            LoadLevelModel(id);
            // The record moves on when this is the furthest level; the last level has no next one to compare with.
            bool furthest = next != -1 ? next > m_PlayerInfo.LevelId : id >= m_PlayerInfo.LevelId;
            if (furthest) m_PlayerInfo.SetGameType(GameType.Combine);
            GameType = GameType.Combine;
        }
    }

    /// <summary>
    /// A stage was won: the progress it earns is recorded and saved now, not when the player presses Next, so
    /// a kill, a power cut or a closed window on the victory panel keeps it. The same moves as <see cref="NextLevel"/>
    /// makes (Cut won: this level's Combine, the last level's too; Combine won: the next level's Cut; older levels
    /// and the last level's Combine leave the record as it is), which then finds the record already there.
    /// </summary>
    private void KeepEarnedProgress()
    {
        if (m_PlayerInfo == null || m_CurStructureEntity == null || m_CurStructureEntity.IsExplorerModel || Replaying) return;
        int next = GetNextLevelId();
        if (GameType == GameType.Cut)
        {
            // As NextLevel judges it: the last level has no next one, its own id is compared instead.
            bool furthest = next != -1 ? next > m_PlayerInfo.LevelId : m_CurStructureEntity.Id >= m_PlayerInfo.LevelId;
            if (furthest) m_PlayerInfo.KeepProgress(m_PlayerInfo.LevelId, GameType.Combine);
        }
        else if (GameType == GameType.Combine && next != -1 && next > m_PlayerInfo.LevelId)
            m_PlayerInfo.KeepProgress(next, GameType.Cut);
        NoticeIfSavesFail();
    }

    // Every change of the record is saved as it is made; these are the last word for anything that changed
    // without a save (a record clamped at start-up), on a loss of focus and when the game quits.
    private void OnApplicationFocus(bool focused)
    {
        if (!focused && m_PlayerInfo != null)
        {
            m_PlayerInfo.SaveData();
            NoticeIfSavesFail();
        }
    }

    private void OnApplicationQuit()
    {
        m_PlayerInfo?.SaveData();
    }
}
