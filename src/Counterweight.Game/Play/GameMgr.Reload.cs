using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Frame;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Play;

// Reloading the level being played from its files (F5), for a designer who has just changed them.
public partial class GameMgr
{
    public const KeyCode ReloadKey = KeyCode.F5;

    /// <summary>
    /// A level is on screen: started and not left (playing it, or its result shown). A level only selected in the
    /// menu is not: it has no model placed yet.
    /// </summary>
    public bool LevelBeingPlayed => m_CurStructureEntity != null && GameState != GameState.None;

    /// <summary>The level table's rows into the normal and the explorer list, in table order.</summary>
    private void SplitLevelRows()
    {
        m_NormalWirings.Clear();
        m_ExplorerWirings.Clear();
        var rows = TableManager.Instance?.GetTables<WiringTableTable>();
        if (rows != null)
        {
            foreach (var row in rows)
            {
                if (row == null) continue;
                if (row.IsExplorerModel >= 1) m_ExplorerWirings.Add(row);
                else m_NormalWirings.Add(row);
            }
        }
        m_DefaultExplorerTable = m_ExplorerWirings.Count > 0 ? m_ExplorerWirings[0] : null;
        m_DefaultCutTable = m_NormalWirings.Count > 0 ? m_NormalWirings[0] : null;
    }

    /// <summary>
    /// Reads the level table and the current level's model document again from disk and restarts the level in
    /// the stage it was played in. When a file no longer reads, the level goes on as it was and the notice says
    /// which; true when the level was restarted from the new files.
    /// </summary>
    public bool ReloadCurLevel()
    {
        var entity = m_CurStructureEntity;
        if (entity == null || !LevelBeingPlayed) return false;
        int id = entity.Id;
        var type = GameType;
        var tables = TableManager.Instance;
        const string levelTable = "assets/" + PathConfig.JSONCONFIG + nameof(WiringTableTable) + ".json";
        if (tables == null || !tables.Reload()) return ReloadFailed(TableDoesNotRead, tables?.LastFailedFile ?? levelTable);
        SplitLevelRows();
        var row = tables.GetTableById<WiringTableTable>(id);
        if (row == null) return ReloadFailed(LevelNoLongerInTable, id, levelTable);
        if (!Documents.Reload(row.PrefabPath)) return ReloadFailed(ModelDoesNotBuild, ResourcesLoader.FileOf(row.PrefabPath, AssetType.Prefab));

        // The running level stops as on leaving it: no pending failure, countdown or judging carries over.
        m_WaitGameResulting = false;
        var timers = TimeMgr.Instance;
        if (timers != null)
        {
            while (timers.RemoveTask(GameFail)) { }
            while (timers.RemoveTask(OnStartGameCutDowm)) { }
            while (timers.RemoveTask(StartGame)) { }
        }
        m_StarGameCutDowning = false;
        ResetCheckingResult();
        ClearSeparateObjects();
        var ui = PlayUi.Current;
        ui?.VictoryPanel?.Close();
        ui?.EasyFailedPanel?.Close();
        ui?.DifficultyFailedPanel?.Close();

        InitEntityData(row, false);
        // Selecting a level may take the stage from the saved progress; a reload keeps the stage being played.
        if (GameType != type) GameType = type;
        StartGame();
        Engine.Log.Info($"level {id} reloaded from its files");
        return true;
    }

    // The notices of a refused reload name the file to look at; their Chinese texts are in GameTexts.
    public const string TableDoesNotRead = "{0} does not read; still playing the level as it was";
    public const string LevelNoLongerInTable = "level {0} is no longer in {1}; still playing it as it was";
    public const string ModelDoesNotBuild = "{0} does not build (see the log); still playing the level as it was";

    private static bool ReloadFailed(string template, params object[] values)
    {
        Engine.Log.Error("reload: " + string.Format(System.Globalization.CultureInfo.InvariantCulture, template, values));
        PlayUi.Current?.Tippanel?.ShowTip(GameTexts.Format(template, values));
        return false;
    }
}
