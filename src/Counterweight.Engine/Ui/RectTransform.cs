using System.Numerics;

namespace Counterweight.Engine.Ui;

/// <summary>
/// The rectangle of a UI object, laid out inside its parent's rectangle. It lives next to the object's Transform
/// and uses its hierarchy for parenting and its local scale (x, y) for scaling about the pivot; rotation is not
/// used by UI layout.
/// The anchored position IS the Transform's local position (x, y): the pivot's offset from the anchor reference
/// point, so moving or tweening the Transform moves the widget.
/// Objects without a RectTransform inside a canvas take their parent's rectangle unchanged.
/// </summary>
public sealed class RectTransform : Component
{
    [SerializeField] private Vector2 m_AnchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 m_AnchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 m_Pivot = new(0.5f, 0.5f);
    [SerializeField] private Vector2 m_SizeDelta = new(100, 100);

    public Vector2 AnchorMin { get => m_AnchorMin; set => m_AnchorMin = value; }
    public Vector2 AnchorMax { get => m_AnchorMax; set => m_AnchorMax = value; }
    public Vector2 Pivot { get => m_Pivot; set => m_Pivot = value; }

    /// <summary>The size added to the anchors' span: the plain size when both anchors are one point.</summary>
    public Vector2 SizeDelta { get => m_SizeDelta; set => m_SizeDelta = value; }

    public Vector2 AnchoredPosition
    {
        get { var p = Transform.LocalPosition; return new Vector2(p.X, p.Y); }
        set { var p = Transform.LocalPosition; Transform.LocalPosition = new Vector3(value.X, value.Y, p.Z); }
    }

    /// <summary>Sets both anchors to the parent's full rectangle with no margin.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The rectangle of the object itself, or one added to it.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>The root canvas this rectangle is laid out in, or null.</summary>
    public Canvas? Canvas => Canvas.FindRoot(Transform);

    /// <summary>The rectangle in its own units, relative to the pivot (before scale), like a local rect.</summary>
    public UiRect Rect => TryGetFrame(Transform, out var f) ? f.Local : default;

    /// <summary>Width and height in its own units.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>The rectangle in root canvas units, origin at the canvas's lower-left corner; false outside a canvas.</summary>
    public bool TryGetCanvasRect(out UiRect rect)
    {
        if (!TryGetFrame(Transform, out var f)) { rect = default; return false; }
        rect = f.ToCanvas(f.Local);
        return true;
    }

    /// <summary>The rectangle in screen pixels, origin bottom-left, y up; empty outside a canvas.</summary>
    public UiRect ScreenRect
    {
        get
        {
            if (!TryGetFrame(Transform, out var f)) return default;
            var r = f.ToCanvas(f.Local);
            float s = f.ScaleFactor;
            return new UiRect(r.X * s, r.Y * s, r.Width * s, r.Height * s);
        }
    }

    /// <summary>Screen pixels per own unit along x and y (canvas scale times the accumulated local scales).</summary>
    public Vector2 PixelScale => TryGetFrame(Transform, out var f) ? f.Scale * f.ScaleFactor : Vector2.One;

    /// <summary>A screen point in this rectangle's own units relative to its pivot; false outside a canvas.</summary>
    public bool ScreenPointToLocalPoint(Vector2 screen, out Vector2 local)
    {
        local = Vector2.Zero;
        if (!TryGetFrame(Transform, out var f)) return false;
        var canvasPoint = screen / f.ScaleFactor;
        var scale = f.Scale;
        if (scale.X == 0 || scale.Y == 0) return false;
        local = (canvasPoint - f.Origin) / scale;
        return true;
    }

    /// <summary>A point in own units relative to the pivot, in screen pixels.</summary>
    public Vector2 LocalPointToScreen(Vector2 local)
    {
        if (!TryGetFrame(Transform, out var f)) return Vector2.Zero;
        return (f.Origin + local * f.Scale) * f.ScaleFactor;
    }

    /// <summary>Where a transform sits in its root canvas: the pivot's canvas position, the accumulated scale and its local rect.</summary>
    internal struct Frame
    {
        public Vector2 Origin;
        public Vector2 Scale;
        public UiRect Local;
        public float ScaleFactor;

        public readonly UiRect ToCanvas(UiRect local) =>
            UiRect.FromMinMax(Origin + local.Min * Scale, Origin + local.Max * Scale);
    }

    internal static bool TryGetFrame(Transform t, out Frame frame)
    {
        var canvas = t.GameObject.GetComponent<Canvas>();
        var parent = t.Parent;
        if (canvas != null && Canvas.FindRoot(parent) == null)
        {
            // A root canvas covers the window; its own scale is the canvas scale factor.
            var size = canvas.Size;
            var pivot = t.GameObject.GetComponent<RectTransform>()?.Pivot ?? new Vector2(0.5f, 0.5f);
            frame = new Frame
            {
                Origin = pivot * size,
                Scale = Vector2.One,
                Local = new UiRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y),
                ScaleFactor = canvas.ScaleFactor,
            };
            return true;
        }
        if (parent == null || !TryGetFrame(parent, out var p)) { frame = default; return false; }
        var rt = t.GameObject.GetComponent<RectTransform>();
        if (rt == null) { frame = p; return true; }

        var pSize = p.Local.Size;
        var span = pSize * (rt.m_AnchorMax - rt.m_AnchorMin);
        var ownSize = span + rt.m_SizeDelta;
        var lp = t.LocalPosition;
        var pivotInParent = p.Local.Min + pSize * rt.m_AnchorMin + new Vector2(lp.X, lp.Y) + span * rt.m_Pivot;
        var ls = t.LocalScale;
        frame = new Frame
        {
            Origin = p.Origin + pivotInParent * p.Scale,
            Scale = p.Scale * new Vector2(ls.X, ls.Y),
            Local = new UiRect(-rt.m_Pivot.X * ownSize.X, -rt.m_Pivot.Y * ownSize.Y, ownSize.X, ownSize.Y),
            ScaleFactor = p.ScaleFactor,
        };
        return true;
    }
}

/// <summary>Screen-point helpers in the shape game code expects.</summary>
public static class RectTransformUtility
{
    /// <summary>The screen point in the rectangle's own units relative to its pivot; false (and zero) outside a canvas.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint) =>
        rect.ScreenPointToLocalPoint(screenPoint, out localPoint);

    /// <summary>The same for callers that pass the UI camera: canvases draw over the screen, so it is not needed.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Component? camera, out Vector2 localPoint) =>
        rect.ScreenPointToLocalPoint(screenPoint, out localPoint);

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        rect.ScreenRect.Contains(screenPoint);
}
