using System.Numerics;

namespace Counterweight.Engine.Ui;

/// <summary>
/// Something the UI draws in a rectangle: an image or a label. The renderer reads <see cref="ScreenRect"/> and
/// <see cref="DrawColor"/>; the event system hit-tests those with <see cref="RaycastTarget"/>.
/// </summary>
public abstract class Graphic : Behaviour
{
    [SerializeField] private Color m_Color = Color.White;
    [SerializeField] private bool m_RaycastTarget = true;
    private RectTransform? m_Rect;

    public Color Color { get => m_Color; set => m_Color = value; }

    /// <summary>Whether the pointer can hit it (and so be blocked by it).</summary>
    public bool RaycastTarget { get => m_RaycastTarget; set => m_RaycastTarget = value; }

    /// <summary>The colour a selectable (button) multiplies in for its state; white otherwise.</summary>
    public Color TintColor { get; internal set; } = Color.White;

    /// <summary>What to draw: colour × state tint, alpha × the enclosing canvas groups' alpha.</summary>
    public Color DrawColor
    {
        get
        {
            var c = m_Color;
            var t = TintColor;
            return new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A * CanvasGroup.AlphaAt(Transform));
        }
    }

    public RectTransform RectTransform => m_Rect is { IsDestroyed: false } r ? r : m_Rect = RectTransform.Of(GameObject);

    /// <summary>The root canvas it draws in, or null when it is outside one.</summary>
    public Canvas? Canvas => Canvas.FindRoot(Transform);

    /// <summary>Pixels, origin bottom-left, y up.</summary>
    public UiRect ScreenRect => RectTransform.ScreenRect;

    /// <summary>Position in this frame's draw list (0 drawn first); -1 when not drawn.</summary>
    public int DrawIndex { get; internal set; } = -1;

    protected internal override void Awake() => _ = RectTransform;

    /// <summary>Whether a screen point hits it; images and labels use their rectangle.</summary>
    public virtual bool HitTest(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);
}

/// <summary>Fades, and optionally blocks or disables, a whole subtree of widgets.</summary>
public sealed class CanvasGroup : Behaviour
{
    [SerializeField] private float m_Alpha = 1f;
    [SerializeField] private bool m_Interactable = true;
    [SerializeField] private bool m_BlocksRaycasts = true;

    public float Alpha { get => m_Alpha; set => m_Alpha = Math.Clamp(value, 0f, 1f); }
    /// <summary>False makes the selectables below it non-interactable.</summary>
    public bool Interactable { get => m_Interactable; set => m_Interactable = value; }
    /// <summary>False lets the pointer pass through the graphics below it.</summary>
    public bool BlocksRaycasts { get => m_BlocksRaycasts; set => m_BlocksRaycasts = value; }

    internal static float AlphaAt(Transform t)
    {
        float a = 1f;
        for (var x = t; x != null; x = x.Parent)
        {
            var g = x.GameObject.GetComponent<CanvasGroup>();
            if (g != null && g.IsActiveAndEnabled) a *= g.m_Alpha;
        }
        return a;
    }

    internal static bool BlocksAt(Transform t)
    {
        for (var x = t; x != null; x = x.Parent)
        {
            var g = x.GameObject.GetComponent<CanvasGroup>();
            if (g != null && g.IsActiveAndEnabled && !g.m_BlocksRaycasts) return false;
        }
        return true;
    }

    internal static bool InteractableAt(Transform t)
    {
        for (var x = t; x != null; x = x.Parent)
        {
            var g = x.GameObject.GetComponent<CanvasGroup>();
            if (g != null && g.IsActiveAndEnabled && !g.m_Interactable) return false;
        }
        return true;
    }
}
