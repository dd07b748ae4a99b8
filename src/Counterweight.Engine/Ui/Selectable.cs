namespace Counterweight.Engine.Ui;

/// <summary>The tints a selectable gives its target graphic by state.</summary>
public struct ColorBlock
{
    public Color NormalColor;
    public Color HighlightedColor;
    public Color PressedColor;
    public Color DisabledColor;

    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(0.96f, 0.96f, 0.96f),
        PressedColor = new Color(0.78f, 0.78f, 0.78f),
        DisabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
    };
}

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// A widget the pointer operates (button, slider, input field): interactable flag, hover and press state, and the
/// state tint applied to <see cref="TargetGraphic"/> (the graphic on its own object unless set).
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    [SerializeField] private bool m_Interactable = true;
    [SerializeField] private Graphic? m_TargetGraphic;
    [SerializeField] private ColorBlock m_Colors = ColorBlock.Default;
    private bool m_Hovered;
    private bool m_Pressed;

    public bool Interactable { get => m_Interactable; set { m_Interactable = value; ApplyTint(); } }
    public Graphic? TargetGraphic { get => m_TargetGraphic; set { m_TargetGraphic = value; ApplyTint(); } }
    public ColorBlock Colors { get => m_Colors; set { m_Colors = value; ApplyTint(); } }

    /// <summary>Interactable, enabled, and no canvas group above switches it off.</summary>
    public bool IsInteractable() => m_Interactable && IsActiveAndEnabled && CanvasGroup.InteractableAt(Transform);

    public SelectionState State =>
        !IsInteractable() ? SelectionState.Disabled
        : m_Pressed ? SelectionState.Pressed
        : m_Hovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    protected internal override void Awake()
    {
        RectTransform.Of(GameObject);
        m_TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => ApplyTint();

    protected internal override void OnDisable()
    {
        m_Hovered = m_Pressed = false;
        if (m_TargetGraphic != null) m_TargetGraphic.TintColor = Color.White;
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { m_Hovered = true; ApplyTint(); }
    public virtual void OnPointerExit(PointerEventData eventData) { m_Hovered = false; ApplyTint(); }
    public virtual void OnPointerDown(PointerEventData eventData) { m_Pressed = true; ApplyTint(); }
    public virtual void OnPointerUp(PointerEventData eventData) { m_Pressed = false; ApplyTint(); }

    /// <summary>Re-applies the state tint (a canvas group's interactable flag is read only here and on events).</summary>
    public void ApplyTint()
    {
        // A graphic added after the selectable is picked up on first use.
        if (m_TargetGraphic == null && GameObjectIsAttached) m_TargetGraphic = GetComponent<Graphic>();
        if (m_TargetGraphic == null) return;
        m_TargetGraphic.TintColor = State switch
        {
            SelectionState.Disabled => m_Colors.DisabledColor,
            SelectionState.Pressed => m_Colors.PressedColor,
            SelectionState.Highlighted => m_Colors.HighlightedColor,
            _ => m_Colors.NormalColor,
        };
    }
}
