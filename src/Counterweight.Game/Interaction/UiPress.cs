using System.Numerics;
using Counterweight.Engine.Ui;

namespace Counterweight.Game.Interaction;

/// <summary>
/// Tells whether a press belongs to the UI: it lands on a widget that takes the pointer (a button, a slider, a
/// panel's backdrop). Such a press and its release are the UI's, never a tap on the scene behind. Decorations that
/// should let taps through (the HUD's cards, notices, touch effects) are laid out as no pointer targets.
/// </summary>
public static class UiPress
{
    public static bool IsOnUi(Vector2 screenPoint) =>
        EventSystem.IsPointerOverUi && EventSystem.Current.Raycast(screenPoint) != null;
}
