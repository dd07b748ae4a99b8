using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Play;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Ui;

/// <summary>
/// A plain confirm button for the main scene until the in-game HUD brings its own: shown while a Combine or
/// Explorer level runs, it asks the game manager to judge, as the HUD's confirm does.
/// </summary>
public sealed class ConfirmButtonStandIn : Behaviour
{
    public Button? Button;

    protected override void Awake()
    {
        if (Button == null) { Log.Error($"ConfirmButtonStandIn on {GameObject.Path}: no Button"); return; }
        Button.OnClick.AddListener(Confirm);
        Button.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (Button == null) return;
        var mgr = GameMgr.Instance;
        bool show = mgr != null && mgr.GameState == GameState.Ing && mgr.GameType is GameType.Combine or GameType.Explorer;
        if (Button.GameObject.ActiveSelf != show) Button.GameObject.SetActive(show);
    }

    private void Confirm()
    {
        var mgr = GameMgr.Instance;
        if (mgr == null) return;
        if (mgr.GameType == GameType.Explorer) mgr.ExplorerResult();
        else mgr.JudgeResultByCombineType();
    }
}
