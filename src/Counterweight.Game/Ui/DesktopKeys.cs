using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Play;

namespace Counterweight.Game.Ui;

/// <summary>
/// The keys a desktop player tries while a level is on screen, beside the panel keys of
/// <see cref="PanelShortcuts"/>: R restarts the stage, Ctrl+Z or Backspace takes back the last rope or rope point,
/// Home or C puts the camera back where the stage started it, Space confirms. They act only when the HUD is the
/// panel in front (nothing over it), so a key never reaches past the help, the settings or the leave question;
/// where a button does the same (restart, confirm), the key presses that button, and a button that is hidden or
/// covered is not pressed. R on a failure panel is its "Try Again".
/// </summary>
public sealed class DesktopKeys : Behaviour
{
    public const KeyCode RestartKey = KeyCode.R;
    public const KeyCode UndoKey = KeyCode.Z;
    public const KeyCode UndoKeyAlone = KeyCode.Backspace;
    public const KeyCode FrameKey = KeyCode.Home;
    public const KeyCode FrameKeyLetter = KeyCode.C;
    public const KeyCode ConfirmKey = KeyCode.Space;

    protected override void Update()
    {
        bool restart = Input.GetKeyDown(RestartKey);
        bool undo = Input.GetKeyDown(UndoKeyAlone) || (Input.GetKeyDown(UndoKey) && CtrlHeld());
        bool frame = Input.GetKeyDown(FrameKey) || Input.GetKeyDown(FrameKeyLetter);
        bool confirm = Input.GetKeyDown(ConfirmKey);
        if (!restart && !undo && !frame && !confirm) return;
        var ui = UIManager.Instance;
        var mgr = GameMgr.Instance;
        if (ui == null || mgr == null) return;
        var focused = PanelShortcuts.Focused(ui);
        if (focused == null) return;

        if (!HudInFront(ui, focused.Value))
        {
            // On a failure panel the restart key is its "Try Again" (its main button).
            if (restart && IsFailurePanelMain(ui, focused.Value.Main)) Press(focused.Value.Main);
            return;
        }
        var hud = ui.GamePanel!;
        if (restart) Press(hud.RestartBtn);
        if (undo) mgr.UndoLastBuilt();
        if (frame) mgr.FrameCamera();
        if (confirm) Press(hud.ConfirmBtn);
    }

    private static bool CtrlHeld() => Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);

    /// <summary>The HUD is open and no panel is over it (the focused buttons are the HUD's own).</summary>
    private static bool HudInFront(UIManager ui, (Button? Main, Button? Back) focused)
    {
        var hud = ui.GamePanel;
        return hud != null && hud.IsOpen && hud.HomeBtn != null && focused.Back == hud.HomeBtn;
    }

    private static bool IsFailurePanelMain(UIManager ui, Button? main) =>
        main != null && (main == (ui.EasyFailedPanel as IPanelShortcuts)?.MainButton || main == (ui.DifficultyFailedPanel as IPanelShortcuts)?.MainButton);

    private static void Press(Button? button)
    {
        if (button == null || !button.IsActiveAndEnabled || !UiInput.IsReachable(button)) return;
        if (button is UIButton withSound) withSound.PressWithSound();
        else button.Press();
    }
}
