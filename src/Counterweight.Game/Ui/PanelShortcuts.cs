using Counterweight.Engine;
using Counterweight.Engine.Ui;

namespace Counterweight.Game.Ui;

/// <summary>
/// Desktop keys on top of the buttons: Enter presses the focused panel's main button (play, start, next, try
/// again), Escape its back button (closes help or settings, otherwise home or back). The focused panel is the
/// topmost open one: the leave question over everything, help and settings over the results, the results over the
/// menus and the HUD. One press does one thing: it is read here once, for the focused panel only. A key does only
/// what a click on the same button would, so nothing is reachable by key that is not reachable by the pointer;
/// the one exception asks more, not less: Escape on the HUD asks whether to leave before it does.
/// </summary>
public sealed class PanelShortcuts : Behaviour
{
    protected override void Update()
    {
        bool enter = Input.GetKeyDown(KeyCode.Return);
        bool escape = Input.GetKeyDown(KeyCode.Escape);
        if (!enter && !escape) return;
        var ui = UIManager.Instance;
        if (ui == null) return;
        var focused = Focused(ui);
        if (focused == null) return;
        // Escape on the HUD would leave the running level: it asks first (the home button itself leaves at once).
        if (escape && focused.Value.Back is { } back && back == ui.GamePanel?.HomeBtn && ui.LeaveLevelPanel != null)
        {
            if (UiInput.IsReachable(back)) ui.LeaveLevelPanel.Open();
            return;
        }
        var button = enter ? focused.Value.Main : focused.Value.Back;
        if (button == null || !button.IsActiveAndEnabled || !UiInput.IsReachable(button)) return;
        if (button is UIButton withSound) withSound.PressWithSound();
        else button.Press();
    }

    /// <summary>The main and back buttons of the topmost open panel, or null when no panel is open.</summary>
    public static (Button? Main, Button? Back)? Focused(UIManager ui)
    {
        var keys = Pick(ui.LeaveLevelPanel) ?? Pick(ui.GuidePanel) ?? Pick(ui.SettingPanel) ?? Pick(ui.VictoryPanel) ?? Pick(ui.DifficultyFailedPanel)
            ?? Pick(ui.EasyFailedPanel) ?? Pick(ui.SelectScenePanel) ?? Pick(ui.BeginPanel);
        if (keys != null) return (keys.MainButton, keys.BackButton);
        // The HUD: Enter confirms (Combine, Explorer), Escape goes home, as its two buttons do.
        var hud = ui.GamePanel;
        if (EngineObject.Alive(hud) && hud!.GameObject.ActiveInHierarchy) return (hud.ConfirmBtn, hud.HomeBtn);
        return null;
    }

    private static IPanelShortcuts? Pick(BasePanel? panel) =>
        panel is IPanelShortcuts keys && EngineObject.Alive(panel) && panel.GameObject.ActiveInHierarchy ? keys : null;
}
