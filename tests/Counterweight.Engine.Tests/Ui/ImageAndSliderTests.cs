/*
 * Tests how Image cuts, fits and tints what it draws, and how Slider turns values and pointer
 * positions into a fill. Image tests set properties and read the resulting rect or colour at once,
 * with no frame in between. Slider pointer tests go through Press, PointerAt and Release, each of
 * which runs a frame to handle the input. Expected rects are in screen pixels with y pointing up.
 */
using System.Numerics;
using Counterweight.Engine.Ui;

namespace Counterweight.Engine.Tests.Ui;

public sealed class ImageAndSliderTests : UiFixture
{
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_and_slider_value_are_clamped(float input, float expected)
    {
        var image = Widget<Image>("Bar", new Vector2(100, 10));
        // NaN fails every ordered comparison, so a plain min/max test would let it through; it has
        // to come out as 0.
        image.FillAmount = input;
        Assert.Equal(expected, image.FillAmount);
        var slider = Widget<Slider>("S", new Vector2(100, 10));
        slider.Value = input;
        Assert.Equal(expected, slider.Value);
    }

    [Theory]
    [InlineData(FillOrigin.Left, 590f)]
    [InlineData(FillOrigin.Right, 650f)]
    public void Horizontal_fill_cuts_the_rect_from_its_origin(FillOrigin origin, float x)
    {
        var image = Widget<Image>("Bar", new Vector2(100, 20));
        image.FillMethod = FillMethod.Horizontal;
        image.FillOrigin = origin;
        image.FillAmount = 0.4f;
        // The bar spans 590 to 690 and 40% of it is 40 px: from the left it starts at 590, from
        // the right at 690 - 40 = 650.
        AssertRect(new UiRect(x, 350, 40, 20), image.HorizontalFillRect);
    }

    [Fact]
    public void Radial_fill_covers_the_share_of_the_turn_from_its_origin()
    {
        var image = Widget<Image>("Clock", new Vector2(100, 100));
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = FillOrigin.Top;
        image.FillAmount = 0.25f;        // top round to the right, clockwise
        var c = new Vector2(640, 360);
        // Up and to the right is the first quarter clockwise from the top; the next two points lie
        // in the upper left and lower right quarters.
        Assert.True(image.IsFilledAt(c + new Vector2(20, 30)));
        Assert.False(image.IsFilledAt(c + new Vector2(-20, 30)));
        Assert.False(image.IsFilledAt(c + new Vector2(20, -30)));
        image.FillClockwise = false;
        Assert.True(image.IsFilledAt(c + new Vector2(-20, 30)));
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rect()
    {
        var image = Widget<Image>("Pic", new Vector2(200, 100));
        image.Sprite = new Sprite { Name = "sq", Rect = new Vector4(0, 0, 64, 64) };
        image.PreserveAspect = true;
        // The height limits a square sprite to 100×100, centred in the 200 px width: 540 + 50 =
        // 590.
        AssertRect(new UiRect(590, 310, 100, 100), image.DrawRect);
    }

    [Fact]
    public void Slider_raises_value_changed_only_on_a_change_and_moves_its_fill()
    {
        var slider = Widget<Slider>("S", new Vector2(200, 20));
        // Anchors run from 0 to 1 with no size of its own, so the width follows AnchorMax.X, which
        // the slider drives.
        var fill = Rect(slider, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
        var fillImage = fill.GameObject.AddComponent<Image>();
        slider.FillRect = fill;
        slider.FillImage = fillImage;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        slider.Value = 0.5f;
        slider.Value = 0.5f;
        slider.SetValueWithoutNotify(0.7f);
        slider.Value = 2f;
        // The repeated 0.5 and the silent 0.7 add nothing; 2 is clamped to 1 before it is
        // reported.
        Assert.Equal(new[] { 0.5f, 1f }, seen);
        Assert.Equal(1f, fill.AnchorMax.X);
        Assert.Equal(1f, fillImage.FillAmount);
        slider.Value = 0.25f;
        AssertRect(new UiRect(540, 350, 50, 20), fill.ScreenRect);
    }

    [Fact]
    public void Pressing_and_dragging_sets_the_value_along_the_rect()
    {
        var slider = Widget<Slider>("S", new Vector2(200, 20));
        // The raycast finds graphics, so the slider needs an Image on its object to receive the
        // press.
        slider.GameObject.AddComponent<Image>();
        Press(new Vector2(590, 360));                 // a quarter across
        Assert.Equal(0.25f, slider.Value, 4);
        PointerAt(new Vector2(690, 365));
        Assert.Equal(0.75f, slider.Value, 4);
        PointerAt(new Vector2(900, 365));              // past the end
        Assert.Equal(1f, slider.Value);
        Release(new Vector2(900, 365));
        PointerAt(new Vector2(560, 360));              // not pressed: no change
        // A drag still in progress would have given (560 - 540) / 200 = 0.1.
        Assert.Equal(1f, slider.Value);
    }

    [Fact]
    public void Non_interactable_slider_ignores_the_pointer()
    {
        var slider = Widget<Slider>("S", new Vector2(200, 20));
        slider.GameObject.AddComponent<Image>();
        slider.Interactable = false;
        Tap(new Vector2(600, 360));
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void Draw_colour_multiplies_state_tint_and_group_alpha_into_images_and_glyphs()
    {
        var panel = Widget<Image>("Panel", new Vector2(300, 300));
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var image = Widget<Image>("Btn", new Vector2(100, 50), parent: panel);
        image.Color = new Color(1, 0.5f, 1, 1);
        var button = image.GameObject.AddComponent<Button>();
        button.Interactable = false;                       // disabled tint: 0.78 grey, alpha 0.5
        var c = image.DrawColor;
        Assert.Equal(0.78f, c.R, 4);
        Assert.Equal(0.39f, c.G, 4);
        // Image alpha 1 × tint 0.5 × group 0.5; green above is 0.5 × 0.78 = 0.39.
        Assert.Equal(0.25f, c.A, 4);
        var label = Widget<RichLabel>("Caption", new Vector2(100, 50), parent: panel);
        label.Text = "<color=#FF000080>x</color>";
        // Hex 80 is 128, halved by the group; the label is under the panel, not the button, so no
        // disabled tint applies.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f * 0.5f), label.Glyphs[0].Color);
    }
}
