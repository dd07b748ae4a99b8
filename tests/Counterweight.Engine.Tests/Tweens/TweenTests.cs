/*
 * Checks tweens by running a headless host for a known number of frames and comparing values,
 * setter calls and callbacks. A frame lasts 0.1 seconds unless a test changes it, so the expected
 * numbers follow from the frame count. The constructor installs the engine on the host's world
 * before any tween is made, and the tweens then advance only when a test runs frames.
 */
namespace Counterweight.Engine.Tests.Tweens;

public sealed class TweenTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(frameTime: 0.1);
    private readonly LogCapture m_Log = new();

    public TweenTests() => EngineBootstrap.Install(m_Host.World);

    public void Dispose()
    {
        m_Log.Dispose();
        m_Host.Dispose();
    }

    /// <summary>
    /// The getter and setter share one local text, and each setter call is recorded. Linear easing
    /// makes the number of typed characters proportional to time. Callers run more frames than the
    /// duration needs, so a call after the end would show up as an extra entry.
    /// </summary>
    private static List<string> Type(string from, string to, float duration, bool richText, TweenTests test, int frames)
    {
        string text = from;
        var seen = new List<string>();
        Tween.Text(() => text, v => { text = v; seen.Add(v); }, to, duration, richText).SetEase(Ease.Linear);
        test.m_Host.Frames(frames);
        return seen;
    }

    [Fact]
    public void Typing_reveals_a_tag_whole_with_the_text_it_styles()
    {
        var seen = Type("", "<color=#FF0000>Hi</color>!", 0.3f, richText: true, this, 10);
        // Three visible characters in 0.3 seconds give one per frame. The tags take no time of
        // their own, and the closing tag is added while the styled text is still incomplete.
        Assert.Equal(new[] { "<color=#FF0000>H</color>", "<color=#FF0000>Hi</color>", "<color=#FF0000>Hi</color>!" }, seen);
    }

    [Fact]
    public void Typing_closes_nested_tags_that_are_still_open()
    {
        var seen = Type("", "<b>a<size=20>b</size>c</b>", 0.3f, richText: true, this, 10);
        // In the second frame both tags are open, so they are closed from the inside out: size
        // first, then b.
        Assert.Equal(new[] { "<b>a</b>", "<b>a<size=20>b</size></b>", "<b>a<size=20>b</size>c</b>" }, seen);
    }

    [Fact]
    public void Without_rich_text_a_tag_is_typed_like_any_characters()
    {
        var seen = Type("", "<b>", 0.3f, richText: false, this, 10);
        Assert.Equal(new[] { "<", "<b", "<b>" }, seen);
    }

    [Fact]
    public void Typing_replaces_the_current_text_character_by_character()
    {
        var seen = Type("abcd", "XYZ", 0.3f, richText: true, this, 10);
        // The first n new characters replace the first n old ones, so one frame gives X followed
        // by bcd. The old text is one character longer, and that remainder goes when the typing
        // ends.
        Assert.Equal(new[] { "Xbcd", "XYcd", "XYZ" }, seen);
    }

    [Fact]
    public void The_setter_runs_once_per_visible_change()
    {
        // Ten characters over two seconds, a frame a tenth of a second: twenty frames but only ten changes.
        var seen = Type("", "0123456789", 2f, richText: true, this, 30);
        Assert.Equal(10, seen.Count);
        Assert.Equal(seen.Count, seen.Distinct().Count());
        Assert.Equal("0123456789", seen[^1]);
    }

    [Fact]
    public void Typing_an_empty_text_over_a_text_ends_with_the_empty_text()
    {
        var seen = Type("old", "", 0.2f, richText: true, this, 5);
        // There are no characters to reveal, so the old text is replaced in a single setter call.
        Assert.Equal(new[] { "" }, seen);
    }

    [Fact]
    public void A_delay_holds_the_start_and_the_start_value_is_read_when_it_ends()
    {
        float v = 0f;
        Tween.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        // Four frames are 0.4 seconds, still inside the delay of 0.5.
        m_Host.Frames(4);
        Assert.Equal(0f, v);
        v = 5f; // changed during the delay: the tween starts from here
        m_Host.Frames(1);
        // The fifth frame uses up the delay exactly and leaves no time for movement.
        Assert.Equal(5f, v, 3);
        m_Host.Frames(5);
        // Half of the one second has passed, so the value is halfway from 5 to 10. Had the start
        // been read at creation, it would be 5.
        Assert.Equal(7.5f, v, 3);
        // Five frames remain; the sixth allows for rounding in the summed frame times.
        m_Host.Frames(6);
        Assert.Equal(10f, v);
    }

    [Fact]
    public void A_sequence_plays_its_items_in_order_and_hands_on_left_over_time()
    {
        var log = new List<string>();
        float a = 0, b = 0;
        // The duration is not a whole number of frames: it ends in the middle of the third, and
        // the 0.05 seconds left over must count towards the interval that follows.
        var first = Tween.To(() => a, x => a = x, 1f, 0.25f).OnComplete(() => log.Add($"a done at {m_Host.World.Time.GameTime:0.0}"));
        var second = Tween.To(() => b, x => b = x, 1f, 0.2f).OnComplete(() => log.Add($"b done at {m_Host.World.Time.GameTime:0.0}"));
        Tween.Sequence()
            .Append(first)
            .AppendInterval(0.3f)
            .AppendCallback(() => log.Add($"callback, b={b}"))
            .Append(second)
            .OnComplete(() => log.Add("sequence done"));

        m_Host.Frames(12);

        // 0.25 + 0.3 = 0.55: the callback runs in the frame that passes it; b then ends at 0.75, in the 8th frame.
        Assert.Equal(new[] { "a done at 0.3", "callback, b=0", "b done at 0.8", "sequence done" }, log);
        Assert.Equal((1f, 1f), (a, b));
    }

    [Fact]
    public void Completion_fires_once_even_when_killed_afterwards()
    {
        int done = 0;
        float v = 0;
        var t = Tween.To(() => v, x => v = x, 1f, 0.2f).OnComplete(() => done++);
        m_Host.Frames(10);
        // The tween has already finished, so completing it again must not repeat the callback.
        t.Kill(complete: true);
        Assert.Equal(1, done);
        Assert.True(t.IsComplete);

        var killed = Tween.To(() => v, x => v = x, 5f, 1f).OnComplete(() => done++);
        m_Host.Frames(2);
        // A plain kill leaves the value where two frames brought it and does not call OnComplete.
        killed.Kill();
        m_Host.Frames(20);
        Assert.Equal(1, done);
        Assert.True(v < 5f);

        var jumped = Tween.To(() => v, x => v = x, 9f, 1f).OnComplete(() => done++);
        // Killed before its first frame, the tween still jumps to 9 and raises its callback.
        jumped.Kill(complete: true);
        Assert.Equal((2, 9f), (done, v));
    }

    [Theory]
    [InlineData(0, Ease.OutQuad)]
    [InlineData(1, Ease.Linear)]
    [InlineData(2, Ease.InOutQuad)]
    public void An_axis_move_ends_exactly_at_the_target_and_leaves_the_other_axes(int axis, Ease ease)
    {
        // At 60 frames a second, 0.37 seconds are 22.2 frames: 5 frames stop midway, and 35 in all
        // pass the end.
        m_Host.FrameTime = 1.0 / 60.0;
        var t = new GameObject("Mover").Transform;
        t.LocalPosition = new System.Numerics.Vector3(0.3f, -1.7f, 2.9f);
        // Compared without tolerance below, so the last step has to give the target itself and not
        // a sum with a rounding error.
        const float to = 4.123457f;
        var tween = axis switch
        {
            0 => Tween.LocalMoveX(t, to, 0.37f),
            1 => Tween.LocalMoveY(t, to, 0.37f),
            _ => Tween.LocalMoveZ(t, to, 0.37f),
        };
        tween.SetEase(ease);
        m_Host.Frames(5);
        float mid = axis switch { 0 => t.LocalPosition.X, 1 => t.LocalPosition.Y, _ => t.LocalPosition.Z };
        Assert.NotEqual(to, mid);
        m_Host.Frames(30);

        var p = t.LocalPosition;
        Assert.Equal(axis == 0 ? to : 0.3f, p.X);
        Assert.Equal(axis == 1 ? to : -1.7f, p.Y);
        Assert.Equal(axis == 2 ? to : 2.9f, p.Z);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_stops_quietly()
    {
        var go = new GameObject("Gone");
        int done = 0;
        var tween = Tween.LocalMoveY(go.Transform, 3f, 1f).OnComplete(() => done++);
        float v = 0;
        // The tween only drives a local variable, so SetTarget is what ties its life to the
        // object.
        var inSequence = Tween.To(() => v, x => v = x, 1f, 0.5f).SetTarget(go);
        int after = 0;
        Tween.Sequence().Append(inSequence).AppendCallback(() => after++);

        m_Host.Frames(2);
        // Only 0.2 seconds have passed, so both tweens are still running when their object goes.
        EngineObject.Destroy(go);
        m_Host.Frames(20);

        Assert.True(tween.IsKilled);
        Assert.Equal(0, done);
        Assert.Equal(1, after); // the sequence goes on without it
        Assert.Empty(m_Log.Lines);
        // The runner must let go of killed tweens and of the finished sequence alike.
        Assert.Equal(0, TweenRunner.Current.Count);
    }

    [Fact]
    public void Killing_by_target_stops_its_tweens_only()
    {
        var a = new GameObject("A").Transform;
        var b = new GameObject("B").Transform;
        Tween.LocalMoveX(a, 1f, 1f);
        var kept = Tween.LocalMoveX(b, 1f, 1f);
        // The result is the number of tweens stopped. No frame has run yet, so the first object
        // never leaves 0.
        Assert.Equal(1, Tween.Kill(a));
        m_Host.Frames(12);
        Assert.Equal(0f, a.LocalPosition.X);
        Assert.Equal(1f, b.LocalPosition.X);
        Assert.True(kept.IsComplete);
    }
}
