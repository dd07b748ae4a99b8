using System.Numerics;

namespace Counterweight.Engine.Ui;

/// <summary>
/// A horizontal slider with a value from 0 to 1. Pressing or dragging on it sets the value from the pointer's x
/// across its rectangle. It shows the value by the fill rectangle's right anchor, the handle's anchors, or a
/// horizontally filled image's fill amount, whichever are set.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    [SerializeField] private float m_Value;
    [SerializeField] private RectTransform? m_FillRect;
    [SerializeField] private RectTransform? m_HandleRect;
    [SerializeField] private Image? m_FillImage;

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Clamped to 0..1; setting a different value raises <see cref="OnValueChanged"/>.</summary>
    public float Value { get => m_Value; set => Set(value, notify: true); }

    public RectTransform? FillRect { get => m_FillRect; set { m_FillRect = value; UpdateVisuals(); } }
    public RectTransform? HandleRect { get => m_HandleRect; set { m_HandleRect = value; UpdateVisuals(); } }
    public Image? FillImage { get => m_FillImage; set { m_FillImage = value; UpdateVisuals(); } }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        if (v == m_Value) return;
        m_Value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        if (m_FillRect != null)
        {
            m_FillRect.AnchorMin = m_FillRect.AnchorMin with { X = 0f };
            m_FillRect.AnchorMax = m_FillRect.AnchorMax with { X = m_Value };
        }
        if (m_HandleRect != null)
        {
            m_HandleRect.AnchorMin = m_HandleRect.AnchorMin with { X = m_Value };
            m_HandleRect.AnchorMax = m_HandleRect.AnchorMax with { X = m_Value };
        }
        if (m_FillImage != null) m_FillImage.FillAmount = m_Value;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        SetFromPointer(eventData.Position);
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData.Position);

    private void SetFromPointer(Vector2 screen)
    {
        if (!IsInteractable()) return;
        var r = RectTransform.ScreenRect;
        if (r.Width <= 0) return;
        Value = (screen.X - r.X) / r.Width;
    }
}
