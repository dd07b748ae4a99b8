using System.Numerics;
using Counterweight.Engine;
using Counterweight.Engine.Ui;

namespace Counterweight.Game.Interaction;

/// <summary>
/// Tells whether a press belongs to the UI: it lands on a widget that reacts to the pointer (a button, a slider, a
/// relay), or on a graphic inside one. Such a press and its release are the UI's, never a tap on the scene behind.
/// </summary>
public static class UiPress
{
    public static bool IsOnInteractableUi(Vector2 screenPoint)
    {
        if (!EventSystem.IsPointerOverUi) return false;
        var hit = EventSystem.Current.Raycast(screenPoint);
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!go.ActiveInHierarchy) continue;
            if (go.GetComponent<Selectable>() is { IsActiveAndEnabled: true } selectable && selectable.IsInteractable()) return true;
            if (go.GetComponent<PointerEventRelay>() is { IsActiveAndEnabled: true }) return true;
        }
        return false;
    }
}
