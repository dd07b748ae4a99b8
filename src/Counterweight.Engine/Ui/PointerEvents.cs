using System.Numerics;

namespace Counterweight.Engine.Ui;

public enum PointerButton { Left, Right, Middle }

/// <summary>What a pointer event handler receives. Positions are screen pixels, origin bottom-left, y up.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; set; }
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; set; }
    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; set; }
    public PointerButton Button { get; set; }
    /// <summary>The object under the pointer (the hit graphic's object), or null.</summary>
    public GameObject? PointerEnter { get; set; }
    /// <summary>The object that received the press, or null.</summary>
    public GameObject? PointerPress { get; set; }
    /// <summary>The object that receives the drag, or null.</summary>
    public GameObject? PointerDrag { get; set; }
    public bool Dragging { get; set; }
    /// <summary>Set by a handler to stop the default reaction of later code (informative only).</summary>
    public bool Used { get; set; }
}

public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>The kinds of pointer event a relay can forward. Only the eight pointer and drag kinds are routed.</summary>
public enum EventTriggerType
{
    PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick, Drag, Drop, Scroll,
    UpdateSelected, Select, Deselect, Move, InitializePotentialDrag, BeginDrag, EndDrag, Submit, Cancel,
}

/// <summary>The object became the event system's selected object (it took the focus).</summary>
public interface ISelectHandler : IEventSystemHandler { void OnSelect(); }
/// <summary>The object stopped being the selected object (the focus moved elsewhere).</summary>
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(); }
