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

    // The record reaches the preference store when the application loses focus, and also when it quits:
    // closing the window (or the end of a scripted run) does not always pass through a loss of focus.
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
