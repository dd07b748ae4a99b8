using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Data;
using Counterweight.Game.Frame;
using Counterweight.Game.Interaction;
using Counterweight.Game.Physics;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Play;

// What the pointer shows before any click: the object a click would act on is lit, and the pointer's shape says
// what the click (or a drag) would do. It reads the state the touch step left and changes none of it, so a play
// with hovering is the same play without it.
public partial class GameMgr
{
    /// <summary>The object lit under the pointer this frame (what <see cref="PointerFeedback.HoverTarget"/> holds), or null.</summary>
    public GameObject? HoverTarget => PointerFeedback.Current.HoverTarget;

    private void UpdatePointerFeedback()
    {
        var feedback = PointerFeedback.Current;
        if (!feedback.HoverEnabled)
        {
            feedback.HoverTarget = null;
            feedback.Shape = PointerShape.Default;
            return;
        }
        feedback.HoverTarget = null;
        feedback.Shape = ShapeOverUi(out bool overUi);
        if (overUi) return;
        bool turning = m_Selection.Current is Model { RotateComponent.rotating: true } && EngineObject.Alive(m_Selection.Current);
        // A press in progress is a drag (an orbit or a turn): what the release will hit is shown once it is up.
        if (Input.GetMouseButton(0) || m_PressOnUi)
        {
            if (turning) feedback.Shape = PointerShape.Turn;
            return;
        }
        var lit = ClickTargetAt(Input.MousePosition);
        feedback.HoverTarget = lit;
        feedback.Shape = lit != null ? PointerShape.Hand : turning ? PointerShape.Turn : PointerShape.Default;
        if (lit != m_LastLit)
        {
            m_LastLit = lit;
            if (MyTools.DiagnosticsEnabled) MyTools.Log(DebugColor.Normal, $"hover: {lit?.Path ?? "none"} at {PointerFromTop()}");
        }
    }

    [NonSerialized] private GameObject? m_LastLit;

    /// <summary>The pointer in window pixels from the top-left corner, as a desktop's tools give positions.</summary>
    private static string PointerFromTop()
    {
        var p = Input.MousePosition;
        return $"{p.X:0},{Screen.Height - p.Y:0}";
    }

    /// <summary>A hand over a widget a click operates; a panel's backdrop takes the press but does nothing with it.</summary>
    private static PointerShape ShapeOverUi(out bool overUi)
    {
        overUi = EventSystem.IsPointerOverUi;
        if (!overUi) return PointerShape.Default;
        var under = EventSystem.Current.PointerData.PointerEnter;
        var widget = under != null ? under.GetComponentInParent<Selectable>() : null;
        return widget != null && widget.IsInteractable() ? PointerShape.Hand : PointerShape.Default;
    }

    /// <summary>
    /// The object to light for a click at the screen point: the rope, anchor or model the touch step would act on,
    /// or null where a click would do nothing (or only clear a selection).
    /// </summary>
    public GameObject? ClickTargetAt(System.Numerics.Vector2 screen)
    {
        if (m_CurStructureEntity == null || GameState != GameState.Ing || m_StarGameCutDowning || m_WaitGameResulting) return null;
        var pick = PickAt(screen);
        switch (pick.Kind)
        {
            case PickKind.Link:
                var rope = GetRopeByChild(pick.Target!);
                // An outlined rope already shows itself; lighting it again would hide its outline.
                if (rope == null || rope == m_RopeOutline.Rope) return null;
                return rope.RopeHighlightRoot is { } root && EngineObject.Alive(root) ? root.GameObject : null;
            case PickKind.Anchor:
                var anchor = pick.Target!.GetComponent<Anchor>();
                return anchor != null && anchor != m_Selection.Current ? anchor.GameObject : null;
            case PickKind.Other:
                return ModelAClickActsOn(pick.Target!)?.GameObject;
            default:
                return null;
        }
    }

    /// <summary>Explorer: the model a click places a rope point on. Combine: the model a click starts turning.</summary>
    private SelectEntity? ModelAClickActsOn(GameObject target)
    {
        if (target.CompareTag(GlobalGameData.LinkTag)) return null;
        switch (GameType)
        {
            case GameType.Explorer:
                return AutoRopePrefab != null ? target.GetComponent<Model>() : null;
            case GameType.Combine:
                var select = target.GetComponentInParent<SelectEntity>();
                return select is Model { CanSelect: true } model && model != m_Selection.Current
                    && (m_CurStructureEntity?.CurConnectedCount ?? 0) == 0 ? model : null;
            default:
                return null;
        }
    }
}
