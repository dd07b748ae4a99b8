/*
 * Drives an input field as a player would: text, held keys and taps are placed in the host's
 * input, and a simulated frame must run before the field reacts. The constructor builds the field
 * with a text label and a placeholder, and two listeners copy the reported values into lists. The
 * tests then compare text, caret position, focus and those lists. xUnit makes a new instance for
 * each test, so the field and the lists start empty.
 */
using System.Numerics;
using Counterweight.Engine.Ui;

namespace Counterweight.Engine.Tests.Ui;

public sealed class InputFieldTests : UiFixture
{
    /// <summary>
    /// The middle of the 400 by 40 field, whose rect therefore runs from 440 to 840 across and from
    /// 340 to 380 down.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);
    private readonly InputField m_Field;
    private readonly Label m_Text;
    private readonly Label m_Placeholder;
    private readonly List<string> m_Changes = new();
    private readonly List<string> m_Ends = new();

    public InputFieldTests()
    {
        var bg = Widget<Image>("InputName", new Vector2(400, 40));
        m_Field = bg.GameObject.AddComponent<InputField>();
        m_Text = Widget<Label>("Text", new Vector2(400, 40), parent: bg);
        m_Text.FontSize = 20;
        m_Text.Alignment = TextAnchor.MiddleLeft;
        m_Placeholder = Widget<Label>("Placeholder", new Vector2(400, 40), parent: bg);
        m_Placeholder.Text = "Name";
        m_Field.TextComponent = m_Text;
        m_Field.Placeholder = m_Placeholder;
        m_Field.OnValueChanged.AddListener(m_Changes.Add);
        m_Field.OnEndEdit.AddListener(m_Ends.Add);
    }

    /// <summary>
    /// The text is offered for one frame and reaches the field only if it has the focus then. Text
    /// typed without it is dropped: "ignored" does not turn up after the later tap.
    /// </summary>
    private void Type(string text) { Host.Input.PendingText = text; Host.Frame(); }

    /// <summary>
    /// Holds the key for one frame, then runs a second frame without it, so that the next call with
    /// the same key counts as a new press and not as a held key.
    /// </summary>
    private void Key(KeyCode key)
    {
        Host.Input.Keys.Add(key);
        Host.Frame();
        Host.Input.Keys.Remove(key);
        Host.Frame();
    }

    [Fact]
    public void Typing_needs_the_focus_a_click_gives()
    {
        Type("ignored");
        Assert.Equal("", m_Field.Text);
        Tap(Centre);
        Assert.True(m_Field.IsFocused);
        Type("Li Lei");
        Assert.Equal("Li Lei", m_Field.Text);
        Assert.Equal("Li Lei", m_Text.Text);
        Assert.Equal(new[] { "Li Lei" }, m_Changes);
    }

    [Fact]
    public void Chinese_text_is_typed_and_the_placeholder_hides()
    {
        Assert.True(m_Placeholder.Enabled);
        m_Field.ActivateInputField();
        Type("张三");
        Type("丰");
        Assert.Equal("张三丰", m_Field.Text);
        Assert.False(m_Placeholder.Enabled);
        Assert.Equal(3, m_Field.CaretPosition);
    }

    [Fact]
    public void Editing_keys_move_the_caret_and_delete()
    {
        m_Field.ActivateInputField();
        Type("abcd");
        // The caret goes from 4 to 3, so Backspace removes the c before it and leaves the caret at
        // 2.
        Key(KeyCode.LeftArrow);
        Key(KeyCode.Backspace);        // ab|d
        Assert.Equal("abd", m_Field.Text);
        Key(KeyCode.Home);
        Key(KeyCode.Delete);           // |bd
        Assert.Equal("bd", m_Field.Text);
        Key(KeyCode.RightArrow);
        Type("中");                    // b中|d
        Assert.Equal("b中d", m_Field.Text);
        Key(KeyCode.End);
        Key(KeyCode.Backspace);
        Assert.Equal("b中", m_Field.Text);
        Key(KeyCode.Home);
        Key(KeyCode.Backspace);        // nothing before the caret
        Assert.Equal("b中", m_Field.Text);
    }

    [Fact]
    public void Held_backspace_repeats_after_a_delay()
    {
        m_Field.ActivateInputField();
        Type("0123456789");
        Host.Input.Keys.Add(KeyCode.Backspace);
        Host.Frame();
        Assert.Equal("012345678", m_Field.Text);
        Host.RunSeconds(0.4);                      // still inside the delay
        Assert.Equal("012345678", m_Field.Text);
        Host.RunSeconds(0.3);                      // repeating every 0.05 s
        Host.Input.Keys.Remove(KeyCode.Backspace);
        Host.Frame();
        // The first press left nine characters. If the delay ended right at 0.4 s, the next 0.3 s
        // would hold six repeats and leave 3; the upper bound of 7 still demands at least two
        // repeats.
        Assert.InRange(m_Field.Text.Length, 3, 7);
    }

    [Fact]
    public void Character_limit_cuts_typing_and_setting()
    {
        m_Field.CharacterLimit = 4;
        m_Field.ActivateInputField();
        Type("123456");
        Assert.Equal("1234", m_Field.Text);
        // The field is full, so the new character is dropped and the four already there stay.
        Type("7");
        Assert.Equal("1234", m_Field.Text);
        m_Field.Text = "abcdefgh";
        Assert.Equal("abcd", m_Field.Text);
    }

    [Fact]
    public void Control_characters_in_the_typed_text_are_ignored()
    {
        m_Field.ActivateInputField();
        Type("a\b\r\nb\t");
        Assert.Equal("ab", m_Field.Text);
    }

    [Fact]
    public void Return_or_a_press_elsewhere_ends_the_edit()
    {
        Tap(Centre);
        Type("42");
        Key(KeyCode.Return);
        Assert.False(m_Field.IsFocused);
        Assert.Equal(new[] { "42" }, m_Ends);

        // This tap lands right of the text, which ends near 460, so the caret goes behind "42" and
        // the 7 makes "427".
        Tap(Centre);
        Type("7");
        Tap(new Vector2(10, 10));
        Assert.False(m_Field.IsFocused);
        Assert.Equal(new[] { "42", "427" }, m_Ends);
        Type("x");
        Assert.Equal("427", m_Field.Text);
    }

    [Fact]
    public void Caret_sits_after_the_last_character_and_click_places_it()
    {
        m_Field.ActivateInputField();
        Type("abcd");
        Host.Frame();
        // Fallback metrics: 20 px text, narrow characters 10 px wide, from the rect's left edge at 440.
        var caret = m_Field.CaretRect;
        // Four characters of 10 px, counted from 440, put the caret at 480.
        Assert.Equal(480f, caret.Center.X, 3);
        Assert.True(m_Field.CaretVisible);
        Tap(new Vector2(461, 360));    // nearest boundary: after "ab"
        Assert.Equal(2, m_Field.CaretPosition);
        var list = new UiDrawList();
        list.Rebuild();
        Assert.Equal(UiDrawKind.Caret, list.Items[^1].Kind);
    }

    /// <summary>What a player types is shown as typed, even in a rich label: markup in it is text, not style.</summary>
    [Theory]
    [InlineData("<size=90><color=red>张三")]
    [InlineData("<color=#00000000>110101200001011234")]
    [InlineData("<b>Li</b> <i>Lei")]
    public void Typed_markup_is_shown_as_written_in_a_rich_label(string typed)
    {
        var rich = Widget<RichLabel>("RichText", new Vector2(400, 40), parent: m_Field);
        rich.FontSize = 20;
        rich.Color = Color.Black;
        m_Field.TextComponent = rich;
        m_Field.ActivateInputField();
        Type(typed);
        Host.Frame();
        Assert.Equal(typed, m_Field.Text);
        Assert.Equal(typed, rich.VisibleText);
        // A single run without a colour of its own, at the label's size, shows that no tag was
        // taken as style.
        var run = Assert.Single(rich.Runs);
        Assert.Equal((null, 20f, false, false), (run.Color, run.Size, run.Bold, run.Italic));
        // The second case names a colour with zero alpha; had it been applied, the glyphs would be
        // invisible.
        Assert.All(rich.Glyphs, g => Assert.Equal(1f, g.Color.A));
        // The caret counts the characters of the tags too, so it stands behind the last glyph.
        Assert.Equal(typed.Length, m_Field.CaretPosition);
        Assert.Equal(rich.Glyphs[^1].Max.X, m_Field.CaretRect.Center.X, 3);
    }
}
