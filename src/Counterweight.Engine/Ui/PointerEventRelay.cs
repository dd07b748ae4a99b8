namespace Counterweight.Engine.Ui;

/// <summary>
/// Receives the pointer events of its object and forwards them to listeners chosen by kind, so code can react
/// to pointer events of any scene object. Subclasses override the On* methods and call the base to keep the
/// listeners running.
/// </summary>
public class PointerEventRelay : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler,
    IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private readonly UiEvent<PointerEventData>?[] m_Triggers = new UiEvent<PointerEventData>?[(int)EventTriggerType.Cancel + 1];

    /// <summary>The relay on the object, added when there is none.</summary>
    public static PointerEventRelay Get(GameObject go) => go.GetComponent<PointerEventRelay>() ?? go.AddComponent<PointerEventRelay>();

    /// <summary>The listener list of one kind (made on first use).</summary>
    public UiEvent<PointerEventData> Trigger(EventTriggerType type) => m_Triggers[(int)type] ??= new UiEvent<PointerEventData>();

    public void AddListener(EventTriggerType type, Action<PointerEventData> listener) => Trigger(type).AddListener(listener);
    public void RemoveListener(EventTriggerType type, Action<PointerEventData> listener) => m_Triggers[(int)type]?.RemoveListener(listener);

    private void Raise(EventTriggerType type, PointerEventData e) => m_Triggers[(int)type]?.Invoke(e);

    public virtual void OnPointerEnter(PointerEventData eventData) => Raise(EventTriggerType.PointerEnter, eventData);
    public virtual void OnPointerExit(PointerEventData eventData) => Raise(EventTriggerType.PointerExit, eventData);
    public virtual void OnPointerDown(PointerEventData eventData) => Raise(EventTriggerType.PointerDown, eventData);
    public virtual void OnPointerUp(PointerEventData eventData) => Raise(EventTriggerType.PointerUp, eventData);
    public virtual void OnPointerClick(PointerEventData eventData) => Raise(EventTriggerType.PointerClick, eventData);
    public virtual void OnBeginDrag(PointerEventData eventData) => Raise(EventTriggerType.BeginDrag, eventData);
    public virtual void OnDrag(PointerEventData eventData) => Raise(EventTriggerType.Drag, eventData);
    public virtual void OnEndDrag(PointerEventData eventData) => Raise(EventTriggerType.EndDrag, eventData);
}
