/*
 * Checks which graphic a screen point hits and in what order graphics are drawn. Each test builds
 * overlapping widgets with the UiFixture helpers, then calls EventSystem.Current.Raycast directly,
 * moves the pointer through a frame, or rebuilds a UiDrawList. Hits and drawing follow one order:
 * canvases by SortOrder, then the hierarchy, and what is drawn later is hit first.
 */
using System.Numerics;
using Counterweight.Engine.Ui;

namespace Counterweight.Engine.Tests.Ui;

public sealed class HitTestTests : UiFixture
{
    /// <summary>
    /// Middle of the 1280×720 window, where Widget puts a rect when no position is given.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    [Fact]
    public void Later_sibling_is_on_top()
    {
        var back = Widget<Image>("Back", new Vector2(200, 200));
        var front = Widget<Image>("Front", new Vector2(100, 100));
        Assert.Same(front, EventSystem.Current.Raycast(Centre));
        // x = 720 lies outside Front (590 to 690) but still inside Back (540 to 740).
        Assert.Same(back, EventSystem.Current.Raycast(Centre + new Vector2(80, 0)));
        Assert.Null(EventSystem.Current.Raycast(new Vector2(10, 10)));
    }

    [Fact]
    public void Higher_sort_order_canvas_is_on_top_whatever_the_creation_order()
    {
        var top = new GameObject("Top").AddComponent<Canvas>();
        top.SortOrder = 5;
        var topImage = Widget<Image>("TopImage", new Vector2(100, 100), parent: top);
        Widget<Image>("Below", new Vector2(100, 100));
        Assert.Same(topImage, EventSystem.Current.Raycast(Centre));
        // Moves this canvas beneath the fixture's one; the next raycast must already use the new
        // order, with no frame run in between.
        top.SortOrder = -1;
        Assert.Equal("Below", EventSystem.Current.Raycast(Centre)!.Name);
    }

    [Theory]
    [InlineData("inactive")]
    [InlineData("disabled")]
    [InlineData("no-raycast")]
    [InlineData("group-passes")]
    [InlineData("parent-inactive")]
    public void Front_image_that_cannot_take_the_pointer_lets_it_through(string how)
    {
        var back = Widget<Image>("Back", new Vector2(200, 200));
        // Holder has no graphic, so it takes no hit itself; it is there so that a parent can be
        // switched off or given a CanvasGroup.
        var holder = Rect(Canvas, "Holder", new Vector2(200, 200));
        var front = Widget<Image>("Front", new Vector2(100, 100), parent: holder);
        switch (how)
        {
            case "inactive": front.GameObject.SetActive(false); break;
            case "disabled": front.Enabled = false; break;
            case "no-raycast": front.RaycastTarget = false; break;
            case "group-passes": holder.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "parent-inactive": holder.GameObject.SetActive(false); break;
        }
        Assert.Same(back, EventSystem.Current.Raycast(Centre));
    }

    [Fact]
    public void Pointer_over_ui_is_reported_for_the_current_frame()
    {
        Widget<Image>("Pad", new Vector2(100, 100));
        PointerAt(Centre);
        Assert.True(EventSystem.IsPointerOverUi);
        PointerAt(new Vector2(5, 5));
        Assert.False(EventSystem.IsPointerOverUi);
    }

    [Fact]
    public void Draw_list_orders_canvases_then_hierarchy_and_skips_hidden_objects()
    {
        var overlay = new GameObject("Overlay").AddComponent<Canvas>();
        overlay.SortOrder = 1;
        var a = Widget<Image>("A", new Vector2(10, 10));
        var hidden = Widget<Image>("Hidden", new Vector2(10, 10));
        hidden.GameObject.SetActive(false);
        var label = Widget<Label>("B", new Vector2(10, 10), parent: a);
        var c = Widget<Image>("C", new Vector2(10, 10), parent: overlay);
        var list = new UiDrawList();
        list.Rebuild();
        Assert.Equal(new Graphic?[] { a, label, c }, list.Items.Select(i => i.Graphic).ToArray());
        Assert.Equal(UiDrawKind.Text, list.Items[1].Kind);
        // Zero-based place in the list: A is 0, B is 1, and Hidden uses up no index.
        Assert.Equal(2, c.DrawIndex);
    }
}
