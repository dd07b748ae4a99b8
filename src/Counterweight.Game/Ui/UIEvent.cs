using Counterweight.Engine;
using Counterweight.Engine.Ui;

namespace Counterweight.Game.Ui;

/// <summary>
/// Lets code subscribe to the pointer events of any scene object: the relay on the object forwards each of the eight
/// pointer and drag events, after its configured triggers, to the matching callback.
/// </summary>
public sealed class UIEvent : PointerEventRelay
{
    public Action<PointerEventData>? OnPointerEnterNotify;
    public Action<PointerEventData>? OnPointerExitNotify;
    public Action<PointerEventData>? OnPointerClickrNotify;
    public Action<PointerEventData>? OnPointerDownNotify;
    public Action<PointerEventData>? OnPointerUpNotify;
    public Action<PointerEventData>? OnBeginDragNotify;
    public Action<PointerEventData>? OnDragNotify;
    public Action<PointerEventData>? OnEndDragNotify;

    /// <summary>The relays listened to so far in this run, by object; entries stay for the run.</summary>
    private sealed class RelayMap
    {
        public readonly Dictionary<GameObject, UIEvent> Relays = new();
    }

    private static Dictionary<GameObject, UIEvent> m_UIEvents
    {
        get
        {
            return World.Current.GetOrAddService<RelayMap>().Relays;
        }
    }

    /// <summary>Whether the run's relay map holds the object (it gained a relay through <see cref="AddListener"/>).</summary>
    public static bool IsRecorded(GameObject go) => m_UIEvents.ContainsKey(go);

    /// <summary>The relay on the object, added when there is none.</summary>
    public static new UIEvent Get(GameObject go) => go.GetComponent<UIEvent>() ?? go.AddComponent<UIEvent>();

    public static void AddListener(GameObject go, EventTriggerType etType, Action<PointerEventData> callBack)
    {
        var map = m_UIEvents;
        if (!map.TryGetValue(go, out var relay) || relay.IsDestroyed) map[go] = relay = Get(go);
        switch (etType)
        {
            case EventTriggerType.PointerEnter: relay.OnPointerEnterNotify += callBack; break;
            case EventTriggerType.PointerExit: relay.OnPointerExitNotify += callBack; break;
            case EventTriggerType.PointerDown: relay.OnPointerDownNotify += callBack; break;
            case EventTriggerType.PointerUp: relay.OnPointerUpNotify += callBack; break;
            case EventTriggerType.PointerClick: relay.OnPointerClickrNotify += callBack; break;
            case EventTriggerType.Drag: relay.OnDragNotify += callBack; break;
            case EventTriggerType.BeginDrag: relay.OnBeginDragNotify += callBack; break;
            case EventTriggerType.EndDrag: relay.OnEndDragNotify += callBack; break;
        }
    }

    public static void RemoveListener(GameObject go, EventTriggerType etType, Action<PointerEventData> callBack)
    {
        if (!m_UIEvents.TryGetValue(go, out var relay)) return;
        switch (etType)
        {
            case EventTriggerType.PointerEnter: relay.OnPointerEnterNotify -= callBack; break;
            case EventTriggerType.PointerExit: relay.OnPointerExitNotify -= callBack; break;
            case EventTriggerType.PointerDown: relay.OnPointerDownNotify -= callBack; break;
            case EventTriggerType.PointerUp: relay.OnPointerUpNotify -= callBack; break;
            case EventTriggerType.PointerClick: relay.OnPointerClickrNotify -= callBack; break;
            case EventTriggerType.Drag: relay.OnDragNotify -= callBack; break;
            case EventTriggerType.BeginDrag: relay.OnBeginDragNotify -= callBack; break;
            case EventTriggerType.EndDrag: relay.OnEndDragNotify -= callBack; break;
        }
    }

    /// <summary>Raises the callback when it is set; a throwing subscriber is not caught here.</summary>
    public static void Notify(Action<PointerEventData>? callBack, PointerEventData data) => callBack?.Invoke(data);

    public override void OnPointerEnter(PointerEventData eventData) { base.OnPointerEnter(eventData); Notify(OnPointerEnterNotify, eventData); }
    public override void OnPointerExit(PointerEventData eventData) { base.OnPointerExit(eventData); Notify(OnPointerExitNotify, eventData); }
    public override void OnPointerDown(PointerEventData eventData) { base.OnPointerDown(eventData); Notify(OnPointerDownNotify, eventData); }
    public override void OnPointerUp(PointerEventData eventData) { base.OnPointerUp(eventData); Notify(OnPointerUpNotify, eventData); }
    public override void OnPointerClick(PointerEventData eventData) { base.OnPointerClick(eventData); Notify(OnPointerClickrNotify, eventData); }
    public override void OnBeginDrag(PointerEventData eventData) { base.OnBeginDrag(eventData); Notify(OnBeginDragNotify, eventData); }
    public override void OnDrag(PointerEventData eventData) { base.OnDrag(eventData); Notify(OnDragNotify, eventData); }
    public override void OnEndDrag(PointerEventData eventData) { base.OnEndDrag(eventData); Notify(OnEndDragNotify, eventData); }
}
