/*
 * Tests rich text from markup to placed glyphs. The parsing tests call RichText.Parse through a
 * helper and look at the visible string and its style runs; the label tests set properties and
 * read quads and glyphs, which must reflect the latest settings. Where no font is set, layout uses
 * fallback metrics: at size 20 a narrow character is 10 px wide, a wide one 20, and a line is 25
 * high.
 */
using System.Numerics;
using System.Text;
using Counterweight.Engine.Ui;

namespace Counterweight.Engine.Tests.Ui;

public sealed class RichTextTests : UiFixture
{
    /// <summary>
    /// RichText.Parse fills the builder and list it is given, so each call passes new ones; 10 is
    /// the base size that text outside a size tag gets.
    /// </summary>
    private static (string Visible, List<TextRun> Runs) Parse(string text, bool rich = true)
    {
        var sb = new StringBuilder();
        var runs = new List<TextRun>();
        RichText.Parse(text, rich, 10, sb, runs);
        return (sb.ToString(), runs);
    }

    [Fact]
    public void Nested_colours_make_runs_and_tags_are_not_characters()
    {
        var (visible, runs) = Parse("a<color=#FF0000>b<color=green>cd</color>e</color>f");
        Assert.Equal("abcdef", visible);
        Assert.Equal(5, runs.Count);
        Assert.Equal((0, 1, (Color?)null), (runs[0].Start, runs[0].Length, runs[0].Color));
        Assert.Equal(Color.Red, runs[1].Color);
        // Start counts visible characters, not positions in the markup: cd begins at 2, after a
        // and b.
        Assert.Equal((2, 2), (runs[2].Start, runs[2].Length));
        Assert.Equal(new Color(0, 128 / 255f, 0), runs[2].Color);
        // A closing tag brings back the enclosing colour, here red; after the last one the run has
        // no colour of its own.
        Assert.Equal(Color.Red, runs[3].Color);
        Assert.Null(runs[4].Color);
    }

    [Theory]
    [InlineData("<color=#00FF0080>x</color>", 0f, 1f, 0f, 128 / 255f)]
    [InlineData("<color=\"yellow\">x</color>", 1f, 1f, 0f, 1f)]
    [InlineData("<COLOR=Blue>x", 0f, 0f, 1f, 1f)]
    public void Colour_values_read_hex_with_alpha_names_and_quotes(string text, float r, float g, float b, float a)
    {
        // The last case is in capitals and never closed, yet still colours the text; values
        // without alpha digits get alpha 1.
        var (visible, runs) = Parse(text);
        Assert.Equal("x", visible);
        Assert.Equal(new Color(r, g, b, a), runs.Single().Color);
    }

    /// <summary>
    /// Known tags are taken out even when never closed; an unknown colour, a closing tag without an
    /// opener and a lone less-than sign remain as text.
    /// </summary>
    [Theory]
    [InlineData("<color=nope>x</color>", "<color=nope>x</color>")]
    [InlineData("a</b>c", "a</b>c")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]
    [InlineData("<b>bold</b> <i>it</i> <size=20>big</size>", "bold it big")]
    [InlineData("open <b>to the end", "open to the end")]
    public void Unknown_or_unmatched_tags_stay_as_written(string text, string expected) =>
        Assert.Equal(expected, Parse(text).Visible);

    [Fact]
    public void Style_tags_set_bold_and_size()
    {
        var (_, runs) = Parse("<b>x<size=20>y</size></b>z");
        Assert.Equal((true, 10f), (runs[0].Bold, runs[0].Size));
        Assert.Equal((true, 20f), (runs[1].Bold, runs[1].Size));
        Assert.Equal((false, 10f), (runs[2].Bold, runs[2].Size));
    }

    [Fact]
    public void Plain_label_shows_tags_as_text()
    {
        var label = Widget<Label>("Plain", new Vector2(400, 40));
        label.Text = "<b>x</b>";
        Assert.Equal("<b>x</b>", label.VisibleText);
        var rich = Widget<RichLabel>("Rich", new Vector2(400, 40));
        rich.Text = "<b>x</b>";
        Assert.Equal("x", rich.VisibleText);
        // Text keeps the markup; only VisibleText drops it.
        Assert.Equal("<b>x</b>", rich.Text);
    }

    [Fact]
    public void Character_quads_follow_the_fallback_metrics_and_skip_tags()
    {
        var label = Widget<RichLabel>("Info", new Vector2(400, 100));
        label.FontSize = 20;
        label.Text = "a<color=red>中b</color>";
        // Upper-left: the rect starts at (440, 310)-(840, 410); line 25 px, ascent 20 px.
        Assert.Equal(3, label.CharacterCount);
        Assert.True(label.GetCharacterQuad(0, out var bl, out var tr));
        Assert.Equal(new Vector2(440, 385), bl);
        Assert.Equal(new Vector2(450, 410), tr);
        Assert.True(label.GetCharacterQuad(1, out bl, out tr));
        Assert.Equal(new Vector2(450, 385), bl);
        Assert.Equal(new Vector2(470, 410), tr);   // a wide character: a full size
        Assert.True(label.GetCharacterQuad(2, out bl, out _));
        Assert.Equal(470f, bl.X);
        Assert.False(label.GetCharacterQuad(3, out _, out _));
        Assert.Equal(Color.Red, label.Glyphs[1].Color);
        Assert.Equal(Color.White, label.Glyphs[0].Color);
    }

    [Theory]
    [InlineData(TextAnchor.MiddleCenter, 625f, 347.5f)]
    [InlineData(TextAnchor.LowerRight, 810f, 310f)]
    [InlineData(TextAnchor.UpperLeft, 440f, 385f)]
    public void Alignment_places_the_line_in_the_rect(TextAnchor anchor, float x, float y)
    {
        var label = Widget<Label>("L", new Vector2(400, 100));
        label.FontSize = 20;
        label.Alignment = anchor;
        label.Text = "abc";
        // abc is 30 px wide and 25 high: centred, its corner is (640 - 15, 360 - 12.5); at the
        // lower right it is (840 - 30, 310).
        Assert.True(label.GetCharacterQuad(0, out var bl, out _));
        Assert.Equal(x, bl.X, 3);
        Assert.Equal(y, bl.Y, 3);
    }

    [Fact]
    public void Long_lines_wrap_at_spaces_and_line_breaks_start_new_lines()
    {
        var label = Widget<Label>("L", new Vector2(100, 200));   // room for 10 narrow characters at size 20
        label.FontSize = 20;
        label.Text = "aaaa bbbb cccc\ndd";
        var g = label.Glyphs;
        Assert.Equal(0, g[0].Line);
        // Spaces and the line break take glyph indices too, so cccc starts at 10 and dd at 15. The
        // first two words with their space fill 90 of the 100 px, leaving no room for cccc.
        Assert.Equal(1, g[10].Line);      // "cccc" moved down
        Assert.Equal(590f, g[10].Min.X);
        Assert.Equal(2, g[15].Line);      // after the line break
        label.WordWrap = false;
        // Read again from the label, since the changed setting must lead to a new layout.
        Assert.Equal(0, label.Glyphs[10].Line);
    }

    [Fact]
    public void Quads_scale_with_the_canvas_and_follow_a_swapped_metrics_provider()
    {
        var label = Widget<Label>("L", new Vector2(400, 100));
        label.FontSize = 20;
        label.Text = "ab";
        Resize(640, 360);
        // At canvas scale 0.5 the 20 px text becomes 10 px, with narrow characters 5 wide.
        Assert.Equal(5f, label.Glyphs[0].Max.X - label.Glyphs[0].Min.X, 3);
        Assert.Equal(10f, label.Glyphs[0].FontSize, 3);
        var font = new FontAsset("Wide", "Fonts/Wide") { Metrics = new FixedMetrics() };
        label.Font = font;
        // The advance is now 3 × 10 = 30 px.
        Assert.Equal(30f, label.Glyphs[1].Max.X - label.Glyphs[1].Min.X, 3);
    }

    [Fact]
    public void Missing_font_file_gives_null_and_an_error()
    {
        int errors = 0;
        Action<LogLevel, string> onLog = (level, _) => { if (level == LogLevel.Error) errors++; };
        Log.Written += onLog;
        // Log.Written outlives the test, so the handler is removed even when the assertion fails;
        // otherwise it would go on counting.
        try { Assert.Null(Resources.Load<FontAsset>("Fonts/DoesNotExist")); }
        finally { Log.Written -= onLog; }
        Assert.Equal(1, errors);
    }

    /// <summary>
    /// Ignores the codepoint, so narrow and wide characters get the same width, one far from what
    /// the fallback gives.
    /// </summary>
    private sealed class FixedMetrics : IFontMetrics
    {
        public float Advance(FontAsset? font, int codepoint, float fontSize) => 3f * fontSize;
        public float LineHeight(FontAsset? font, float fontSize) => fontSize;
        public float Ascent(FontAsset? font, float fontSize) => fontSize;
    }
}
