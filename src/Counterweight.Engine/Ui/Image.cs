using System.Numerics;

namespace Counterweight.Engine.Ui;

public enum FillMethod { None, Horizontal, Radial360 }

/// <summary>
/// Where a fill starts. Horizontal: Left or Right. Radial360: Bottom, Right, Top or Left, going
/// <see cref="Image.FillClockwise"/>.
/// </summary>
public enum FillOrigin { Left, Right, Bottom, Top }

/// <summary>
/// A sprite (or a plain colour when there is none) stretched over the rectangle, optionally only partly filled.
/// The renderer draws: no fill → the whole <see cref="Graphic.ScreenRect"/> (or <see cref="DrawRect"/> with
/// <see cref="PreserveAspect"/>); Horizontal → <see cref="HorizontalFillRect"/> with the sprite cut to the same
/// fraction; Radial360 → a pie of <see cref="FillAmount"/> × 360° about the centre, from <see cref="FillStartAngle"/>,
/// clockwise when <see cref="FillClockwise"/>.
/// </summary>
public sealed class Image : Graphic
{
    [SerializeField] private Sprite? m_Sprite;
    [SerializeField] private FillMethod m_FillMethod;
    [SerializeField] private FillOrigin m_FillOrigin;
    [SerializeField] private float m_FillAmount = 1f;
    [SerializeField] private bool m_FillClockwise = true;
    [SerializeField] private bool m_PreserveAspect;
    [SerializeField] private float m_CornerRadius;

    public Sprite? Sprite { get => m_Sprite; set => m_Sprite = value; }
    public FillMethod FillMethod { get => m_FillMethod; set => m_FillMethod = value; }
    public FillOrigin FillOrigin { get => m_FillOrigin; set => m_FillOrigin = value; }
    /// <summary>0 to 1; values outside are clamped.</summary>
    public float FillAmount { get => m_FillAmount; set => m_FillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }
    public bool FillClockwise { get => m_FillClockwise; set => m_FillClockwise = value; }
    /// <summary>Fit the sprite inside the rectangle keeping its width/height ratio.</summary>
    public bool PreserveAspect { get => m_PreserveAspect; set => m_PreserveAspect = value; }

    /// <summary>Rounds the corners of a plain-colour image by this radius in canvas units (0: square corners).</summary>
    public float CornerRadius { get => m_CornerRadius; set => m_CornerRadius = Math.Max(0f, value); }

    /// <summary>The rectangle the sprite covers in pixels: the whole rect, or the centred fit with <see cref="PreserveAspect"/>.</summary>
    public UiRect DrawRect
    {
        get
        {
            var r = ScreenRect;
            if (!m_PreserveAspect || m_Sprite == null || m_Sprite.Rect.Z <= 0 || m_Sprite.Rect.W <= 0 || r.Width <= 0 || r.Height <= 0) return r;
            float aspect = m_Sprite.Rect.Z / m_Sprite.Rect.W;
            float w = r.Width, h = r.Height;
            if (w / h > aspect) w = h * aspect; else h = w / aspect;
            return new UiRect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
        }
    }

    /// <summary>The part drawn by a horizontal fill, in pixels (the whole draw rect for other methods).</summary>
    public UiRect HorizontalFillRect
    {
        get
        {
            var r = DrawRect;
            if (m_FillMethod != FillMethod.Horizontal) return r;
            float w = r.Width * m_FillAmount;
            return m_FillOrigin == FillOrigin.Right ? new UiRect(r.XMax - w, r.Y, w, r.Height) : new UiRect(r.X, r.Y, w, r.Height);
        }
    }

    /// <summary>Radial start direction in degrees, counter-clockwise from +x (screen y up): Bottom 270, Right 0, Top 90, Left 180.</summary>
    public float FillStartAngle => m_FillOrigin switch
    {
        FillOrigin.Right => 0f,
        FillOrigin.Top => 90f,
        FillOrigin.Left => 180f,
        _ => 270f,
    };

    /// <summary>Whether a screen point is in the drawn part (used by tests and custom hit tests).</summary>
    public bool IsFilledAt(Vector2 p)
    {
        var r = DrawRect;
        if (!r.Contains(p)) return false;
        switch (m_FillMethod)
        {
            case FillMethod.Horizontal: return HorizontalFillRect.Contains(p);
            case FillMethod.Radial360:
            {
                if (m_FillAmount >= 1f) return true;
                var d = p - r.Center;
                float a = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
                float from = m_FillClockwise ? FillStartAngle - a : a - FillStartAngle;
                from = ((from % 360f) + 360f) % 360f;
                return from <= m_FillAmount * 360f;
            }
            default: return true;
        }
    }
}
