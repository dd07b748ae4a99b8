using System.Numerics;

namespace Counterweight.Engine.Ui;

/// <summary>
/// The root of a UI tree drawn over the 3D view. Its layout works in canvas units: the reference resolution
/// scaled to the window by matching the width (0), the height (1) or a blend of both in log space, so a layout
/// made for one size keeps its proportions in portrait and landscape windows.
/// A canvas under another canvas lays out like any rectangle and draws in its parent's order.
/// </summary>
public sealed class Canvas : Behaviour
{
    [SerializeField] private Vector2 m_ReferenceResolution = new(HostDefaults.ScreenWidth, HostDefaults.ScreenHeight);
    [SerializeField] private float m_MatchWidthOrHeight;
    [SerializeField] private int m_SortOrder;
    [SerializeField] private bool m_Expand;

    public Vector2 ReferenceResolution
    {
        get => m_ReferenceResolution;
        set => m_ReferenceResolution = new Vector2(Math.Max(1f, value.X), Math.Max(1f, value.Y));
    }

    /// <summary>0 keeps the reference width across the window, 1 the reference height.</summary>
    public float MatchWidthOrHeight { get => m_MatchWidthOrHeight; set => m_MatchWidthOrHeight = Math.Clamp(value, 0f, 1f); }

    /// <summary>
    /// Scale so the canvas is at least the reference size both ways (the smaller of the two ratios), instead of
    /// matching: a layout made for the reference fits any window, landscape or portrait, and wide or tall windows
    /// get extra room rather than cut edges.
    /// </summary>
    public bool Expand { get => m_Expand; set => m_Expand = value; }

    /// <summary>Canvases draw in increasing order; the last drawn is on top and receives the pointer first.</summary>
    public int SortOrder { get => m_SortOrder; set => m_SortOrder = value; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            float w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
            var r = ReferenceResolution;
            if (m_Expand) return Math.Min(w / r.X, h / r.Y);
            float lw = MathF.Log2(w / Math.Max(1f, r.X)), lh = MathF.Log2(h / Math.Max(1f, r.Y));
            return MathF.Pow(2f, lw + (lh - lw) * MatchWidthOrHeight);
        }
    }

    /// <summary>The window in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            float s = ScaleFactor;
            return new Vector2(Math.Max(1, Screen.Width) / s, Math.Max(1, Screen.Height) / s);
        }
    }

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRootCanvas => FindRoot(Transform.Parent) == null;

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    protected internal override void Awake()
    {
        // A canvas nested in another one fills its parent unless laid out otherwise.
        if (GetComponent<RectTransform>() != null) return;
        var rt = AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
    }

    protected internal override void OnEnable()
    {
        UiRegistry.Current.AddCanvas(this);
        EventSystem.EnsureExists();
    }

    protected internal override void OnDisable() => UiRegistry.Current.RemoveCanvas(this);

    /// <summary>The topmost canvas at or above the transform, or null outside any canvas.</summary>
    internal static Canvas? FindRoot(Transform? from)
    {
        Canvas? found = null;
        for (var t = from; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c != null) found = c;
        }
        return found;
    }
}
