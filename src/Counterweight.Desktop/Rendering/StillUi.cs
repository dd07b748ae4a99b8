using Counterweight.Engine;
using Counterweight.Engine.Ui;

namespace Counterweight.Desktop.Rendering;

/// <summary>
/// What the UI's picture is made from, written down each frame and compared with the last frame's: every item the
/// overlay draws, with the rectangle, colour, fill, sprite and glyphs it is drawn with, and the window's size. While
/// none of it changes the overlay shows the picture it kept (see <see cref="UiOverlay"/>). The record is exact
/// (values by equality, objects by reference), so any change draws the UI anew.
/// </summary>
internal sealed class StillUi
{
    private List<float> m_Values = new(), m_LastValues = new();
    private List<object?> m_Objects = new(), m_LastObjects = new();
    private List<GlyphQuad> m_Glyphs = new(), m_LastGlyphs = new();

    public bool SameAsLast(UiDrawList list, int width, int height)
    {
        (m_Values, m_LastValues) = (m_LastValues, m_Values);
        (m_Objects, m_LastObjects) = (m_LastObjects, m_Objects);
        (m_Glyphs, m_LastGlyphs) = (m_LastGlyphs, m_Glyphs);
        m_Values.Clear(); m_Objects.Clear(); m_Glyphs.Clear();

        m_Values.Add(width); m_Values.Add(height);
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            m_Values.Add((int)item.Kind);
            m_Objects.Add(item.Graphic);
            m_Objects.Add(item.Field);
            switch (item.Kind)
            {
                case UiDrawKind.Image:
                {
                    var img = (Image)item.Graphic!;
                    Rect(img.DrawRect); Colour(img.DrawColor);
                    m_Values.Add((int)img.FillMethod); Rect(img.HorizontalFillRect);
                    m_Values.Add(img.FillAmount); m_Values.Add(img.FillStartAngle); m_Values.Add(img.FillClockwise ? 1 : 0);
                    m_Values.Add(img.CornerRadius * img.RectTransform.PixelScale.Y);
                    m_Objects.Add(img.Sprite);
                    break;
                }
                case UiDrawKind.Text:
                {
                    var label = (Label)item.Graphic!;
                    m_Objects.Add(label.Font);
                    var glyphs = label.Glyphs;
                    m_Values.Add(glyphs.Count);
                    for (int g = 0; g < glyphs.Count; g++) m_Glyphs.Add(glyphs[g]);
                    break;
                }
                case UiDrawKind.Caret:
                    Rect(item.Field!.CaretRect); Colour(item.Field.CaretColor);
                    break;
            }
        }
        return Same(m_Values, m_LastValues) && Same(m_Objects, m_LastObjects) && Same(m_Glyphs, m_LastGlyphs);
    }

    /// <summary>The next frame counts as changed, whatever it holds.</summary>
    public void Forget() { m_Values.Clear(); m_Values.Add(float.NaN); }

    private static bool Same(List<float> a, List<float> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++) if (BitConverter.SingleToInt32Bits(a[i]) != BitConverter.SingleToInt32Bits(b[i])) return false;
        return true;
    }

    private static bool Same(List<object?> a, List<object?> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++) if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }

    private static bool Same(List<GlyphQuad> a, List<GlyphQuad> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++) if (!a[i].Equals(b[i])) return false;
        return true;
    }

    private void Rect(UiRect r) { m_Values.Add(r.X); m_Values.Add(r.Y); m_Values.Add(r.Width); m_Values.Add(r.Height); }
    private void Colour(Engine.Color c) { m_Values.Add(c.R); m_Values.Add(c.G); m_Values.Add(c.B); m_Values.Add(c.A); }
}
