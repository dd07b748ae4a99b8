using System.Numerics;

namespace Counterweight.Engine.Ui;

/// <summary>Hooks for input scripts and tests that operate the UI as a player would.</summary>
public static class UiInput
{
    /// <summary>The first active, enabled button on an object of that name, in draw order; null when none.</summary>
    public static Button? ButtonByName(string name)
    {
        var canvases = UiRegistry.Current.SortedRootCanvases(new List<Canvas>());
        foreach (var c in canvases)
        {
            var b = Find(c.GameObject, name);
            if (b != null) return b;
        }
        return null;
    }

    private static Button? Find(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == name && go.GetComponent<Button>() is { IsActiveAndEnabled: true } b) return b;
        foreach (var child in go.Transform.ChildList)
        {
            var r = Find(child.GameObject, name);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>
    /// Clicks a button directly (as a click on it would: subclasses' additions run, listeners only when it is
    /// interactable). False, with a warning, for a missing or inactive button.
    /// </summary>
    public static bool Click(Button? button)
    {
        if (button == null || button.IsDestroyed || !button.IsActiveAndEnabled)
        {
            Log.Warning($"UI click: button {(button == null || button.IsDestroyed ? "missing" : button.GameObject.Path + " is not active")}");
            return false;
        }
        var center = ScreenCenter(button);
        var data = new PointerEventData { Position = center, PressPosition = center, Button = PointerButton.Left, PointerEnter = button.GameObject, PointerPress = button.GameObject };
        button.OnPointerClick(data);
        return true;
    }

    /// <summary>Adds every active, interactable button a tap at its centre would reach, in draw order.</summary>
    public static List<Button> ReachableButtons(List<Button> into)
    {
        foreach (var c in UiRegistry.Current.SortedRootCanvases(new List<Canvas>())) Collect(c.GameObject, into);
        return into;
    }

    private static void Collect(GameObject go, List<Button> into)
    {
        if (!go.ActiveInHierarchy) return;
        if (go.GetComponent<Button>() is { IsActiveAndEnabled: true, Interactable: true } b && IsReachable(b)) into.Add(b);
        foreach (var child in go.Transform.ChildList) Collect(child.GameObject, into);
    }

    /// <summary>The centre of a widget's rectangle in screen pixels (bottom-left origin), to tap it through real input.</summary>
    public static Vector2 ScreenCenter(Component widget) => RectTransform.Of(widget.GameObject).ScreenRect.Center;

    /// <summary>Whether a tap at the widget's centre would reach it (it, or a child of it, is the topmost target there).</summary>
    public static bool IsReachable(Component widget)
    {
        var hit = EventSystem.Current.Raycast(ScreenCenter(widget));
        return hit != null && (hit.GameObject == widget.GameObject || hit.Transform.IsChildOf(widget.Transform));
    }
}
