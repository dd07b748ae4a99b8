using Counterweight.Engine.Ui;
using Counterweight.Game.Play;

namespace Counterweight.Game.Ui;

/// <summary>
/// Shown when the Combine stage is lost: try the stage again, or start the level over from its Cut stage. Its
/// escape button retries too: a lost Combine stage never sends the player back to the menu.
/// </summary>
public class DifficultyFailedPanel : BasePanel, IPanelShortcuts
{
    public Button? EscBtn;
    public Button? TryBtn;
    public Button? StartBtn;

    public Button? MainButton => TryBtn;
    public Button? BackButton => EscBtn;

    protected override void Start()
    {
        RegisterEvents();
        InitLanguage();
        TryBtn?.OnClick.AddListener(ReloadScene);
        EscBtn?.OnClick.AddListener(ReloadScene);
        StartBtn?.OnClick.AddListener(ReloadEasyScene);
    }

    protected override void OnDestroy()
    {
        TryBtn?.OnClick.RemoveListener(ReloadScene);
        EscBtn?.OnClick.RemoveListener(ReloadScene);
        StartBtn?.OnClick.RemoveListener(ReloadEasyScene);
    }

    public void ReloadScene()
    {
        GameMgr.Instance?.ResetCurLevel();
        Close();
    }

    public void ReloadEasyScene()
    {
        GameMgr.Instance?.ClearCurLevel();
        Close();
    }
}
