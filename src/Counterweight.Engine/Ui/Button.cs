namespace Counterweight.Engine.Ui;

/// <summary>
/// A button: a press and release on it raises <see cref="OnClick"/> when it is interactable. Subclasses override
/// <see cref="OnPointerClick"/> to add to every click (even on a non-interactable button) and call the base.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        Press();
    }

    /// <summary>Raises the click listeners when the button is interactable.</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }
}
