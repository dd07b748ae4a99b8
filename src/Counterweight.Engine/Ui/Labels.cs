using System.Numerics;
using System.Text;

namespace Counterweight.Engine.Ui;

/// <summary>Something that shows a text (labels); tweens type into it.</summary>
public interface ITextTarget
{
    string Text { get; set; }
}

/// <summary>
/// A plain text label: tags are shown as written. The renderer draws <see cref="Glyphs"/> (pixels, colours
/// final) with <see cref="Font"/>. <see cref="FontSize"/> is in canvas units and scales with the canvas.
/// Labels are not raycast targets unless set: text over the 3D view should not swallow taps, and a caption on a
/// button leaves the hit to the button's image.
/// </summary>
public class Label : Graphic, ITextTarget
{
    [SerializeField] private string m_Text = "";
    [SerializeField] private float m_FontSize = 14;
    [SerializeField] private TextAnchor m_Alignment = TextAnchor.UpperLeft;
    [SerializeField] private FontAsset? m_Font;
    [SerializeField] private bool m_WordWrap = true;

    public Label() => RaycastTarget = false;

    private readonly StringBuilder m_Visible = new();
    private readonly List<TextRun> m_Runs = new();
    private readonly List<GlyphQuad> m_Glyphs = new();
    private string? m_VisibleText;
    private LayoutKey m_Key;
    private bool m_HasLayout;
    private string? m_ParsedText;
    private float m_ParsedSize;
    private bool m_ParsedRich;

    private readonly record struct LayoutKey(string Text, float Size, TextAnchor Alignment, FontAsset? Font, bool Wrap,
        UiRect Rect, Vector2 Scale, Color Color, Color Tint, IFontMetrics Metrics, float TextScale);

    public string Text { get => m_Text; set { m_Text = value ?? ""; } }
    public float FontSize { get => m_FontSize; set => m_FontSize = Math.Max(0f, value); }
    public TextAnchor Alignment { get => m_Alignment; set => m_Alignment = value; }
    /// <summary>Null draws with the backend's default font.</summary>
    public FontAsset? Font { get => m_Font; set => m_Font = value; }
    /// <summary>Break lines that are wider than the rectangle (at spaces when possible).</summary>
    public bool WordWrap { get => m_WordWrap; set => m_WordWrap = value; }

    /// <summary>Whether colour and style tags are read (rich labels) or shown (plain labels).</summary>
    public virtual bool SupportsRichText => false;

    /// <summary>The text as shown: without the tags that were read.</summary>
    public string VisibleText { get { Parse(); return m_VisibleText!; } }
    public int CharacterCount => VisibleText.Length;

    /// <summary>The style runs of <see cref="VisibleText"/>.</summary>
    public IReadOnlyList<TextRun> Runs { get { Parse(); return m_Runs; } }

    /// <summary>One entry per character of <see cref="VisibleText"/>, laid out for this frame.</summary>
    public IReadOnlyList<GlyphQuad> Glyphs { get { EnsureLayout(); return m_Glyphs; } }

    /// <summary>The cell of a character of the visible text in screen pixels; false for an index out of range.</summary>
    public bool GetCharacterQuad(int index, out Vector2 bottomLeft, out Vector2 topRight)
    {
        var glyphs = Glyphs;
        if (index < 0 || index >= glyphs.Count) { bottomLeft = topRight = Vector2.Zero; return false; }
        bottomLeft = glyphs[index].Min;
        topRight = glyphs[index].Max;
        return true;
    }

    /// <summary>Width of the widest line in pixels.</summary>
    public float PreferredWidth
    {
        get
        {
            float min = float.PositiveInfinity, max = float.NegativeInfinity;
            var glyphs = Glyphs;
            for (int i = 0; i < glyphs.Count; i++) { min = Math.Min(min, glyphs[i].Min.X); max = Math.Max(max, glyphs[i].Max.X); }
            return max > min ? max - min : 0f;
        }
    }

    /// <summary>
    /// The caret before character <paramref name="index"/> (0 to the character count) as a thin rectangle in
    /// pixels, <paramref name="width"/> pixels wide, as tall as that character's line.
    /// </summary>
    public UiRect GetCaretRect(int index, float width)
    {
        var glyphs = Glyphs;
        index = Math.Clamp(index, 0, glyphs.Count);
        if (index < glyphs.Count)
        {
            var g = glyphs[index];
            return new UiRect(g.Min.X - width * 0.5f, g.Min.Y, width, g.Max.Y - g.Min.Y);
        }
        if (glyphs.Count > 0)
        {
            var g = glyphs[^1];
            if (g.Codepoint != '\n') return new UiRect(g.Max.X - width * 0.5f, g.Min.Y, width, g.Max.Y - g.Min.Y);
        }
        return EmptyLineCaret(width, glyphs.Count > 0 ? glyphs[^1] : (GlyphQuad?)null);
    }

    private UiRect EmptyLineCaret(float width, GlyphQuad? afterBreak)
    {
        // An empty text, or the empty line after a final line break: one line of the label's size there.
        var metrics = FontMetrics.For(m_Font);
        float lh = metrics.LineHeight(m_Font, m_FontSize * RectTransform.PixelScale.Y);
        var r = ScreenRect;
        int col = (int)m_Alignment % 3, row = (int)m_Alignment / 3;
        float x = col switch { 0 => r.X, 1 => r.Center.X, _ => r.XMax };
        float top = afterBreak is { } g
            ? g.Min.Y
            : row switch { 0 => r.YMax, 1 => r.Center.Y + lh * 0.5f, _ => r.Y + lh };
        return new UiRect(x - width * 0.5f, top - lh, width, lh);
    }

    private void Parse()
    {
        bool rich = SupportsRichText;
        if (m_ParsedText != null && string.Equals(m_ParsedText, m_Text, StringComparison.Ordinal) && m_ParsedSize == m_FontSize
            && m_ParsedRich == rich) return;
        RichText.Parse(m_Text, rich, m_FontSize, m_Visible, m_Runs);
        // Tags only ever remove characters, so a visible text as long as the text is the text itself: a plain label
        // whose text changes allocates no second copy.
        m_VisibleText = m_Visible.Length == m_Text.Length ? m_Text : m_Visible.ToString();
        m_ParsedText = m_Text;
        m_ParsedSize = m_FontSize;
        m_ParsedRich = rich;
        m_HasLayout = false;
    }

    private void EnsureLayout()
    {
        Parse();
        var rt = RectTransform;
        var tint = TintColor;
        var drawTint = new Color(tint.R, tint.G, tint.B, tint.A * CanvasGroup.AlphaAt(Transform));
        float textScale = UiTextScale.Factor;
        var key = new LayoutKey(m_Text, m_FontSize, m_Alignment, m_Font, m_WordWrap, rt.ScreenRect, rt.PixelScale, Color, drawTint, FontMetrics.For(m_Font), textScale);
        if (m_HasLayout && key == m_Key) return;
        m_Key = key;
        m_HasLayout = true;
        Build(key, textScale);
        if (textScale <= 1f || FitsRect(key.Rect)) return;
        // The player's larger text leaves the rectangle: the largest factor that still fits, found by halving.
        float fits = 1f, leaves = textScale;
        for (int i = 0; i < 6; i++)
        {
            float mid = (fits + leaves) * 0.5f;
            Build(key, mid);
            if (FitsRect(key.Rect)) fits = mid; else leaves = mid;
        }
        Build(key, fits);
    }

    private void Build(in LayoutKey key, float textScale) =>
        TextLayout.Build(m_VisibleText!, m_Runs, key.Rect, key.Scale * textScale, Color, key.Tint, m_Font, m_Alignment, m_WordWrap, m_FontSize, m_Glyphs);

    private bool FitsRect(UiRect r)
    {
        const float slack = 0.5f;
        for (int i = 0; i < m_Glyphs.Count; i++)
        {
            var g = m_Glyphs[i];
            if (!g.Draws) continue;
            if (g.Min.X < r.X - slack || g.Max.X > r.XMax + slack || g.Min.Y < r.Y - slack || g.Max.Y > r.YMax + slack) return false;
        }
        return true;
    }
}

/// <summary>
/// A label that reads colour tags (&lt;color=#RRGGBB(AA)&gt;, &lt;color=name&gt;, nestable), &lt;b&gt;, &lt;i&gt;
/// and &lt;size=N&gt;; character indexes and quads refer to the visible text without the tags.
/// </summary>
public class RichLabel : Label
{
    /// <summary>
    /// Whether the tags are read (on by default). Off, the label shows its text as written: a label that shows what
    /// the player typed (an input field's) must not let a typed tag restyle or hide it.
    /// </summary>
    public bool TagsRead { get; set; } = true;

    public override bool SupportsRichText => TagsRead;
}
