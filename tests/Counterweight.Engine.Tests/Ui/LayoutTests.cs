/*
 * Checks how canvas scale, anchors, pivots and local scale turn a RectTransform into a screen
 * rect, and how points convert back. Tests resize the window or set properties and read the
 * results directly, with no frame run, so layout has to be up to date when it is read. Sizes and
 * positions are given in canvas units, while ScreenRect is in pixels; Canvas.ScaleFactor links the
 * two.
 */
using System.Numerics;
using Counterweight.Engine.Ui;

namespace Counterweight.Engine.Tests.Ui;

public sealed class LayoutTests : UiFixture
{
    [Theory]
    [InlineData(1280, 720, 0f, 1f)]
    [InlineData(640, 360, 0f, 0.5f)]
    [InlineData(720, 1280, 0f, 0.5625f)]         // portrait, width kept
    [InlineData(720, 1280, 1f, 1.7777778f)]      // portrait, height kept
    [InlineData(720, 1280, 0.5f, 1f)]            // log-space blend of the two
    [InlineData(2560, 720, 0.5f, 1.4142135f)]
    public void Canvas_scale_matches_width_height_or_a_blend(int w, int h, float match, float expected)
    {
        Resize(w, h);
        Canvas.MatchWidthOrHeight = match;
        // With match 0.5 in portrait, the width ratio 0.5625 and the height ratio 1.7778 blend to
        // sqrt(0.5625 × 1.7778) = 1; a plain average would give 1.17.
        Assert.Equal(expected, Canvas.ScaleFactor, 4);
        Assert.Equal(w / expected, Canvas.Size.X, 2);
        Assert.Equal(h / expected, Canvas.Size.Y, 2);
    }

    [Theory]
    [InlineData(1280, 720, 550, 330, 200, 100)]
    [InlineData(640, 360, 275, 165, 100, 50)]
    public void Centred_rect_scales_with_the_window(int w, int h, float x, float y, float rw, float rh)
    {
        Resize(w, h);
        var rt = Rect(Canvas, "Box", new Vector2(200, 100), new Vector2(10, 20));
        // In units the left edge is 640 + 10 - 100 = 550 and the bottom 360 + 20 - 50 = 330; the
        // half-size window halves all four numbers.
        AssertRect(new UiRect(x, y, rw, rh), rt.ScreenRect);
    }

    [Theory]
    [InlineData(1280, 720, 0f)]
    [InlineData(720, 1280, 0.5f)] // portrait: scale 1, canvas 720×1280
    public void Stretched_rect_keeps_its_margins_in_both_orientations(int w, int h, float match)
    {
        Resize(w, h);
        Canvas.MatchWidthOrHeight = match;
        // Between stretched anchors the size is a difference from the canvas: -20 leaves 10 units
        // on each side, -40 leaves 20 above and below.
        var rt = Rect(Canvas, "Panel", new Vector2(-20, -40), Vector2.Zero, Vector2.Zero, Vector2.One);
        var size = Canvas.Size;
        Assert.True(rt.TryGetCanvasRect(out var r));
        AssertRect(new UiRect(10, 20, size.X - 20, size.Y - 40), r);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void Corner_anchor_and_pivot_pin_a_rect_to_the_top_right(int w, int h)
    {
        Resize(w, h);
        var rt = Rect(Canvas, "Corner", new Vector2(100, 50), new Vector2(-5, -5), Vector2.One, Vector2.One, Vector2.One);
        // The -5 offset and the size are in canvas units, so the expected pixels are multiplied by
        // whatever factor the canvas has.
        float s = Canvas.ScaleFactor;
        var r = rt.ScreenRect;
        Assert.Equal(w - 5 * s, r.XMax, 2);
        Assert.Equal(h - 5 * s, r.YMax, 2);
        Assert.Equal(100 * s, r.Width, 2);
    }

    [Fact]
    public void Local_scale_applies_about_the_pivot_and_to_children()
    {
        var parent = Rect(Canvas, "Parent", new Vector2(200, 200));
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = Rect(parent, "Child", new Vector2(50, 50), new Vector2(25, 0));
        AssertRect(new UiRect(440, 160, 400, 400), parent.ScreenRect);
        // Child centre 25 units right of the parent pivot, doubled: 640 + 50, size 100.
        AssertRect(new UiRect(640, 310, 100, 100), child.ScreenRect);
        // Rect stays in the child's own units; the parent's scale shows only in ScreenRect.
        Assert.Equal(new Vector2(50, 50), child.Rect.Size);
    }

    [Fact]
    public void Anchored_position_is_the_transform_local_position()
    {
        var rt = Rect(Canvas, "Moved", new Vector2(10, 10));
        rt.Transform.LocalPosition = new Vector3(0, 300, 0);
        Assert.Equal(new Vector2(0, 300), rt.AnchoredPosition);
        // Screen y grows upwards, so a positive local y lifts the rect above the centre.
        Assert.Equal(360 + 300, rt.ScreenRect.Center.Y, 3);
    }

    [Fact]
    public void Screen_point_converts_to_a_point_relative_to_the_pivot()
    {
        Resize(640, 360);
        var rt = Rect(Canvas, "Layer", new Vector2(400, 200), new Vector2(100, 0));
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(390, 190), out var local));
        // At scale 0.5 the pivot is at (320 + 50, 180); the point is (20, 10) px from it, which is
        // (40, 20) units.
        Assert.Equal(new Vector2(40, 20), local);
        Assert.Equal(new Vector2(390, 190), rt.LocalPointToScreen(local));
    }

    [Fact]
    public void Rect_outside_any_canvas_is_empty_and_conversion_fails()
    {
        var go = new GameObject("Loose");
        var rt = go.AddComponent<RectTransform>();
        Assert.Equal(default, rt.ScreenRect);
        Assert.False(rt.ScreenPointToLocalPoint(Vector2.One, out var local));
        Assert.Equal(Vector2.Zero, local);
    }

    [Fact]
    public void Nested_canvas_fills_its_parent_and_draws_in_the_root_order()
    {
        var holder = Rect(Canvas, "Holder", new Vector2(300, 200));
        var inner = new GameObject("Inner", holder.Transform).AddComponent<Canvas>();
        Assert.False(inner.IsRootCanvas);
        AssertRect(holder.ScreenRect, inner.RectTransform.ScreenRect);
        var list = new UiDrawList();
        list.Rebuild();
        // Only the root canvas is listed; the nested one gets no entry of its own.
        Assert.Equal(new[] { Canvas }, list.Canvases);
    }
}
