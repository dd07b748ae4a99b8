using System.Numerics;

namespace Counterweight.Engine.Ui;

/// <summary>
/// Routes the primary pointer (the first touch; on a desktop the left button) to the topmost raycast target of the
/// UI, once per frame. Order of events: exit (old objects) then enter (new ones) when the pointer moves between
/// objects; down; begin drag once the press has moved <see cref="DragThreshold"/> pixels, then drag every frame it
/// moves; on release up, click (when the release is over the object that took the press and no other object took
/// the drag), end drag.
/// Events go to the nearest object, from the hit graphic's object up through its parents, with an enabled
/// component handling that kind; enter and exit go to every object of the hovered chain.
/// One event system per world, made on first use (the first canvas enabled) and kept across scene loads.
/// It processes on its own Update, or earlier in the frame when someone asks <see cref="IsPointerOverUi"/>.
/// </summary>
public sealed class EventSystem : Behaviour
{
    /// <summary>Pixels a press must move before it becomes a drag.</summary>
    public float DragThreshold = 10f;

    private readonly UiDrawList m_DrawList = new();
    private readonly PointerEventData m_Data = new();
    private readonly List<GameObject> m_Hovered = new();
    private readonly List<GameObject> m_NewHovered = new();
    private int m_ProcessedFrame = -1;
    private bool m_Pressed;
    private bool m_ClickEligible;
    private bool m_HasLastPosition;
    private Vector2 m_LastPosition;
    private bool m_OverUi;
    private GameObject? m_Selected;

    /// <summary>The world's event system, made if there is none.</summary>
    public static EventSystem Current => EnsureExists();

    public static EventSystem EnsureExists()
    {
        var reg = UiRegistry.Current;
        if (reg.EventSystem is { IsDestroyed: false } es) return es;
        var go = new GameObject("EventSystem");
        DontDestroyOnLoad(go);
        es = go.AddComponent<EventSystem>();
        reg.EventSystem = es;
        return es;
    }

    /// <summary>Whether the pointer is over a raycast target of the UI this frame (3D input ignores such taps).</summary>
    public static bool IsPointerOverUi
    {
        get
        {
            // No event system means no canvas was ever enabled: nothing of the UI can be under the pointer.
            var es = UiRegistry.Current.EventSystem;
            if (es == null || es.IsDestroyed) return false;
            es.Process();
            return es.m_OverUi;
        }
    }

    /// <summary>The object that has the focus (an input field being edited), or null.</summary>
    public GameObject? SelectedGameObject => m_Selected is { IsDestroyed: false } s ? s : null;

    /// <summary>The press being routed now, or the last one.</summary>
    public PointerEventData PointerData => m_Data;

    protected internal override void OnEnable()
    {
        var reg = UiRegistry.Current;
        if (reg.EventSystem == null || reg.EventSystem.IsDestroyed) reg.EventSystem = this;
    }

    protected internal override void OnDisable()
    {
        // Leave nothing half pressed or hovered behind.
        CancelPress();
        for (int i = 0; i < m_Hovered.Count; i++) Execute<IPointerExitHandler>(m_Hovered[i], static (h, d) => h.OnPointerExit(d));
        m_Hovered.Clear();
    }

    protected internal override void OnDestroy()
    {
        var reg = UiRegistry.Current;
        if (reg.EventSystem == this) reg.EventSystem = null;
    }

    protected internal override void Update() => Process();

    /// <summary>The topmost enabled raycast target under a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        m_DrawList.Rebuild();
        return RaycastBuilt(screenPoint);
    }

    private Graphic? RaycastBuilt(Vector2 p)
    {
        var items = m_DrawList.Items;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var g = items[i].Graphic;
            if (g == null || !g.RaycastTarget || g.IsDestroyed || !g.IsActiveAndEnabled) continue;
            if (!g.HitTest(p) || !CanvasGroup.BlocksAt(g.Transform)) continue;
            return g;
        }
        return null;
    }

    /// <summary>Gives the focus to an object (its select handlers run) after taking it from the previous one.</summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        var old = SelectedGameObject;
        if (old == go) return;
        m_Selected = go;
        if (old != null) Execute<IDeselectHandler>(old, static (h, _) => h.OnDeselect());
        if (go != null) Execute<ISelectHandler>(go, static (h, _) => h.OnSelect());
    }

    /// <summary>Routes this frame's pointer; runs once per frame whoever calls it first.</summary>
    public void Process()
    {
        int frame = Time.FrameCount;
        if (m_ProcessedFrame == frame || !IsActiveAndEnabled || UiRegistry.Current.EventSystem != this) return;
        m_ProcessedFrame = frame;

        ReadPointer(out var pos, out bool down, out bool held);
        var delta = m_HasLastPosition ? pos - m_LastPosition : Vector2.Zero;
        m_LastPosition = pos;
        m_HasLastPosition = true;

        m_DrawList.Rebuild();
        var hit = RaycastBuilt(pos);
        m_OverUi = hit != null;
        var hitGo = hit?.GameObject;

        var d = m_Data;
        d.Position = pos;
        d.Delta = delta;
        d.Button = PointerButton.Left;
        d.PointerEnter = hitGo;
        UpdateHover(hitGo);

        if (down && !m_Pressed) Press(hitGo, pos);
        else if (m_Pressed && held) Move(delta);
        if (m_Pressed && !held) Release(hitGo);
    }

    private static void ReadPointer(out Vector2 pos, out bool down, out bool held)
    {
        if (Input.TouchCount > 0)
        {
            var t = Input.GetTouch(0);
            pos = t.Position;
            down = t.Phase == TouchPhase.Began;
            held = t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
            return;
        }
        pos = Input.MousePosition;
        down = false;
        held = false;
    }

    private void UpdateHover(GameObject? hitGo)
    {
        m_NewHovered.Clear();
        for (var t = hitGo?.Transform; t != null; t = t.Parent) m_NewHovered.Add(t.GameObject);
        for (int i = 0; i < m_Hovered.Count; i++)
            if (!m_NewHovered.Contains(m_Hovered[i])) Execute<IPointerExitHandler>(m_Hovered[i], static (h, e) => h.OnPointerExit(e));
        for (int i = 0; i < m_NewHovered.Count; i++)
            if (!m_Hovered.Contains(m_NewHovered[i])) Execute<IPointerEnterHandler>(m_NewHovered[i], static (h, e) => h.OnPointerEnter(e));
        m_Hovered.Clear();
        m_Hovered.AddRange(m_NewHovered);
    }

    private void Press(GameObject? hitGo, Vector2 pos)
    {
        var d = m_Data;
        m_Pressed = true;
        m_ClickEligible = true;
        d.PressPosition = pos;
        d.Delta = Vector2.Zero;
        d.Dragging = false;
        d.Used = false;

        var press = ExecuteHierarchy<IPointerDownHandler>(hitGo, static (h, e) => h.OnPointerDown(e));
        press ??= HandlerInHierarchy<IPointerClickHandler>(hitGo);
        d.PointerPress = press;
        d.PointerDrag = HandlerInHierarchy<IDragHandler>(hitGo);

        // The focus goes to what was pressed when it can take it, and away from anything else.
        SetSelectedGameObject(press != null && Has<ISelectHandler>(press) ? press : null);
    }

    private void Move(Vector2 delta)
    {
        var d = m_Data;
        var drag = d.PointerDrag;
        if (drag == null) return;
        if (!d.Dragging && Vector2.Distance(d.Position, d.PressPosition) >= DragThreshold)
        {
            d.Dragging = true;
            Execute<IBeginDragHandler>(drag, static (h, e) => h.OnBeginDrag(e));
            if (d.PointerPress != null && d.PointerPress != drag)
            {
                // Another object took the drag: the pressed one is released without a click.
                Execute<IPointerUpHandler>(d.PointerPress, static (h, e) => h.OnPointerUp(e));
                m_ClickEligible = false;
                d.PointerPress = null;
            }
        }
        if (d.Dragging && delta != Vector2.Zero) Execute<IDragHandler>(drag, static (h, e) => h.OnDrag(e));
    }

    private void Release(GameObject? hitGo)
    {
        var d = m_Data;
        m_Pressed = false;
        var press = d.PointerPress;
        if (press != null)
        {
            Execute<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
            if (m_ClickEligible && HandlerInHierarchy<IPointerClickHandler>(hitGo) == press)
                Execute<IPointerClickHandler>(press, static (h, e) => h.OnPointerClick(e));
        }
        if (d.Dragging && d.PointerDrag != null) Execute<IEndDragHandler>(d.PointerDrag, static (h, e) => h.OnEndDrag(e));
        d.Dragging = false;
        d.PointerPress = null;
        d.PointerDrag = null;
        m_ClickEligible = false;
    }

    private void CancelPress()
    {
        if (!m_Pressed) return;
        m_Pressed = false;
        var d = m_Data;
        if (d.PointerPress != null) Execute<IPointerUpHandler>(d.PointerPress, static (h, e) => h.OnPointerUp(e));
        if (d.Dragging && d.PointerDrag != null) Execute<IEndDragHandler>(d.PointerDrag, static (h, e) => h.OnEndDrag(e));
        d.Dragging = false;
        d.PointerPress = null;
        d.PointerDrag = null;
    }

    // ---------------------------------------------------------------- delivery

    private static bool Handles(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    private static bool Has<T>(GameObject go) where T : class
    {
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T && Handles(list[i])) return true;
        return false;
    }

    /// <summary>The nearest object from <paramref name="go"/> upward with an enabled handler of T.</summary>
    internal static GameObject? HandlerInHierarchy<T>(GameObject? go) where T : class
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
            if (t.GameObject.ActiveInHierarchy && Has<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    private GameObject? ExecuteHierarchy<T>(GameObject? go, Action<T, PointerEventData> call) where T : class
    {
        var target = HandlerInHierarchy<T>(go);
        if (target != null) Execute(target, call);
        return target;
    }

    /// <summary>Calls every enabled handler of T on the object; a failing handler is logged and the rest still run.</summary>
    private bool Execute<T>(GameObject go, Action<T, PointerEventData> call) where T : class
    {
        if (go.IsDestroyed) return false;
        bool any = false;
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is not T h || !Handles(c)) continue;
            any = true;
            try { call(h, m_Data); }
            catch (Exception e) { World.LogStepException(c, typeof(T).Name, e); }
        }
        return any;
    }
}
