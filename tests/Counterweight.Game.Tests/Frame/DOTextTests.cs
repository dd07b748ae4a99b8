/*
 * Checks that the typing tween fills a label over time, calls its update callback when the visible
 * text changes and its finish callback once at the end. Both tests create a label, start the tween
 * and let the host run past the duration before looking at the collected calls.
 */
using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Frame;

namespace Counterweight.Game.Tests.Frame;

public sealed class DOTextTests : SpineTestBase
{
    [Theory]
    [InlineData("Hello", 5)]
    [InlineData("<color=#FF0000>Hi</color>", 2)] // the tags arrive whole with the letter they colour, one letter each
    public void Typing_notifies_once_per_visible_change_and_finishes_once(string content, int changes)
    {
        var label = new GameObject("Motto").AddComponent<RichLabel>();
        var shown = new List<string>();
        var finishedWith = new List<string>();
        // Both callbacks record the label's text at that moment, so finishing before the last
        // letter was written would show as an incomplete entry.
        var tween = MyTools.DOText(label, content, 1f,
            finish: () => finishedWith.Add(label.Text),
            updateCallBack: () => shown.Add(label.Text));

        Assert.Same(label, tween.Target);
        Assert.Equal(Ease.Linear, tween.Ease);
        Host.RunSeconds(1.5);

        Assert.Equal(changes, shown.Count);
        Assert.Equal(shown.Count, shown.Distinct().Count()); // never twice for the same text
        Assert.Equal(new[] { content }, finishedWith);
        Assert.Equal(content, label.Text);
    }

    [Fact]
    public void Plain_label_form_types_with_the_default_easing()
    {
        var label = new GameObject("Plain").AddComponent<Label>();
        int finished = 0;
        var tween = MyTools.DOText(label, "abc", 0.5f, () => finished++);
        // The plain form keeps the default easing, whereas the rich form above gets a linear one.
        Assert.NotEqual(Ease.Linear, tween.Ease);
        Host.RunSeconds(1);
        Assert.Equal("abc", label.Text);
        Assert.Equal(1, finished);
    }
}
