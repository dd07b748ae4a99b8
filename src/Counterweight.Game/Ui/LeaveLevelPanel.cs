using Counterweight.Engine.Ui;
using Counterweight.Game.Play;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Ui;

/// <summary>
/// "Leave the level?": asked when Escape would leave a running level from the HUD. Escape is also the key that
/// closes the help and the settings, so a player closing those presses it once too often; the home button itself
/// still leaves at once. Escape answers "keep playing", Enter "leave". The question goes away by itself once the
/// level is no longer running (its result came, or the game left it).
/// </summary>
public class LeaveLevelPanel : BasePanel, IPanelShortcuts
{
    public UIButton? StayBtn;
    public UIButton? LeaveBtn;

    public const string Question = "Leave the level?";

    public Button? MainButton => LeaveBtn;
    public Button? BackButton => StayBtn;

    protected override void Start()
    {
        base.Start();
        StayBtn?.OnClick.AddListener(Close);
        LeaveBtn?.OnClick.AddListener(Leave);
    }

    protected override void OnDestroy()
    {
        StayBtn?.OnClick.RemoveListener(Close);
        LeaveBtn?.OnClick.RemoveListener(Leave);
        base.OnDestroy();
    }

    protected override void Update()
    {
        if (!StillAsked()) Close();
    }

    /// <summary>Leaves the level as the HUD's home button does.</summary>
    public void Leave()
    {
        Close();
        GameMgr.Instance?.ComeToMainMenu();
    }

    private static bool StillAsked()
    {
        var mgr = GameMgr.Instance;
        var hud = UIManager.Instance?.GamePanel;
        return mgr != null && mgr.GameState == GameState.Ing && hud != null && hud.IsOpen;
    }
}
