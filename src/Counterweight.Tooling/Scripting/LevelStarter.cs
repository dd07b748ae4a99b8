using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Frame;
using Counterweight.Game.Play;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Tooling.Scripting;

/// <summary>
/// Starts a level straight away through the game manager's own operations, as the selection panel does:
/// choose the game type, select the level's row, confirm.
/// </summary>
public static class LevelStarter
{
    /// <summary>True when the level was selected and started; false after a logged error.</summary>
    public static bool Start(int levelId, GameType type) => Select(levelId, type) && StartSelected();

    /// <summary>
    /// Selects the level and its stage as a click on its row does, which also reads its model (see
    /// <see cref="GameMgr.SelectScene"/>); true when it is selected, false after a logged error. A window run
    /// selects in one frame and starts in the next, as a player's two clicks do, so that neither frame does both.
    /// </summary>
    public static bool Select(int levelId, GameType type)
    {
        var mgr = GameMgr.Instance;
        if (mgr == null) { Log.Error($"level {levelId}: there is no game manager in the scene"); return false; }
        var row = TableManager.Instance?.GetTableById<WiringTableTable>(levelId);
        if (row == null) { Log.Error($"level {levelId}: no such level in the level table"); return false; }
        bool explorerRow = row.IsExplorerModel > 0;
        if (explorerRow != (type == GameType.Explorer))
        {
            Log.Error($"level {levelId} is {(explorerRow ? "an explorer level" : "a normal level")}; it cannot be played as {type}");
            return false;
        }
        // The Explorer tab is chosen before the level (selection keeps it); the other stages are chosen after,
        // because selecting a normal level takes the stage from the saved progress.
        if (type == GameType.Explorer) mgr.GameType = type;
        mgr.SelectScene(row);
        if (mgr.GameType != type) mgr.GameType = type;
        return true;
    }

    /// <summary>Starts the selected level as the selection's start button does; false when there is no game manager.</summary>
    public static bool StartSelected()
    {
        var mgr = GameMgr.Instance;
        if (mgr == null) { Log.Error("there is no game manager in the scene"); return false; }
        // As the selection's start button does: the menus make way for the level.
        Game.Ui.UIManager.Instance?.CloseAll();
        mgr.StartGame();
        return true;
    }
}
