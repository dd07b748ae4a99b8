using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Frame.Scripting;
using Counterweight.Game.Play;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Ui;

/// <summary>
/// Enter goes on until the title, selection and result panels carry their own buttons: with no level it plays
/// the saved one, after a win the next stage or level, after a failure the same level again.
/// </summary>
public sealed class MenuShortcutsStandIn : Behaviour
{
    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Return)) return;
        var mgr = GameMgr.Instance;
        if (mgr == null) return;
        if (mgr.CurStructureEntity == null || mgr.GameState == GameState.None)
        {
            var info = mgr.PlayerInfo;
            int level = info?.LevelId ?? 0;
            if (TableManager.Instance?.GetTableById<WiringTableTable>(level) == null) level = mgr.DefaultCutTable?.Id ?? 0;
            if (level != 0)
            {
                UIManager.Instance?.CloseAll();
                LevelStarter.Start(level, info?.GameType ?? GameType.Cut);
            }
        }
        else if (mgr.GameState == GameState.Success) mgr.NextLevel();
        else if (mgr.GameState == GameState.Failed) mgr.ResetCurLevel();
    }
}
