using Counterweight.Engine;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Play;

// Moving the player on through the stages and levels, and keeping the record saved.
public partial class GameMgr
{
    /// <summary>Any change of the record sets the current game type to the saved stage.</summary>
    public void OnPlayerInfoChange()
    {
        if (m_PlayerInfo != null) GameType = m_PlayerInfo.GameType;
    }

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

    /// <summary>From a won level: Cut leads to the same level's Combine stage, Combine to the next level's Cut.</summary>
    public void NextLevel()
    {
        int next = GetNextLevelId();
        if (next == -1)
        {
            ComeToMainMenu();
            return;
        }
        if (m_PlayerInfo == null || m_CurStructureEntity == null) return;

        if (GameType != GameType.Cut)
        {
            LoadLevelModel(next);
            if (next <= m_PlayerInfo.LevelId) GameType = GameType.Cut;
            else
            {
                m_PlayerInfo.SetLevelId(next);
                m_PlayerInfo.SetGameType(GameType.Cut);
            }
        }
        else
        {
            LoadLevelModel(m_CurStructureEntity.Id);
            if (next <= m_PlayerInfo.LevelId) GameType = GameType.Combine;
            else m_PlayerInfo.SetGameType(GameType.Combine);
        }
    }

    /// <summary>
    /// A stage was won: the progress it earns is recorded and saved now, not when the player presses Next, so
    /// a kill, a power cut or a closed window on the victory panel keeps it. The same moves as <see cref="NextLevel"/>
    /// makes (Cut won: this level's Combine; Combine won: the next level's Cut; older levels and the last level
    /// leave the record as it is), which then finds the record already there.
    /// </summary>
    private void KeepEarnedProgress()
    {
        if (m_PlayerInfo == null || m_CurStructureEntity == null || m_CurStructureEntity.IsExplorerModel) return;
        int next = GetNextLevelId();
        if (next == -1 || next <= m_PlayerInfo.LevelId) return;
        if (GameType == GameType.Cut) m_PlayerInfo.KeepProgress(m_PlayerInfo.LevelId, GameType.Combine);
        else if (GameType == GameType.Combine) m_PlayerInfo.KeepProgress(next, GameType.Cut);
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
