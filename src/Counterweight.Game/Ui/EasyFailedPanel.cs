/*
 * Offers two ways on from a lost level, both through the game manager: the main button resets the
 * current level and hides the panel, the back button goes to the main menu.
 */
using Counterweight.Engine.Ui;
using Counterweight.Game.Play;

namespace Counterweight.Game.Ui;

/// <summary>Shown when a Cut, Explorer or Test level is lost: try again, or back to the level selection.</summary>
public class EasyFailedPanel : BasePanel, IPanelShortcuts
{
    public UIButton? Trybtn;
    public UIButton? Escbtn;

    public Button? MainButton => Trybtn;
    public Button? BackButton => Escbtn;

    protected override void Start()
    {
        // The base Start is not called, so its subscribing and translating are repeated here
        // before the buttons are wired.
        RegisterEvents();
        InitLanguage();
        Trybtn?.OnClick.AddListener(ReloadScene);
        Escbtn?.OnClick.AddListener(BackToMenu);
    }

    protected override void OnDestroy()
    {
        Trybtn?.OnClick.RemoveListener(ReloadScene);
        Escbtn?.OnClick.RemoveListener(BackToMenu);
    }

    public void ReloadScene()
    {
        GameMgr.Instance?.ResetCurLevel();
        Close();
    }

    private static void BackToMenu() => GameMgr.Instance?.ComeToMainMenu();

    public override void Open() => base.Open();
}
