/*
 * Checks short-lived visuals by stepping a headless host through time: notices that rest, rise and
 * return to a pool, tap effects that are pooled likewise, and a background that turns by a fixed
 * angle per frame. Most tests call Load for the scene in a language, raise a notice or tap, and
 * run the host for a chosen time before reading positions and pool counts. The waits are picked to
 * fall inside a phase of the animation, so they depend on its durations. The background test makes
 * its own host instead, because it varies the frame length.
 */
using System.Numerics;
using Counterweight.Engine;
using Counterweight.Game.Ui;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Tests.Ui;

/// <summary>Floating notices, touch effects and the turning background, on the shipped scene.</summary>
public sealed class NoticeAndEffectTests : ShippedUiFixture
{
    /// <summary>
    /// Searches inactive items as well and then keeps the running ones, so the answer rests on
    /// Running and not on visibility. The list is a copy and still holds its items after they have
    /// finished.
    /// </summary>
    private List<TipItem> RunningTips() =>
        Ui.Tippanel!.GetComponentsInChildren<TipItem>(includeInactive: true).Where(t => t.Running).ToList();

    [Fact]
    public void Two_notices_in_one_frame_run_side_by_side_and_return_hidden_to_the_origin()
    {
        Load(Language.EN);
        Ui.Tippanel!.ShowTip("You Cant do it !");
        Ui.Tippanel.ShowTip("Please Passed PreLevel !");
        var running = RunningTips();
        Assert.Equal(2, running.Count);
        Assert.Equal(new[] { "You Cant do it !", "Please Passed PreLevel !" }, running.Select(t => t.m_Tip!.Text));

        // The three waits sample one run: at 0.45 s the notices still rest at height 0, at 0.95 s
        // they are rising, and by 1.4 s they are done and back in the pool.
        Host.RunSeconds(0.45);
        Assert.All(running, t => Assert.Equal(0f, t.Transform.LocalPosition.Y));
        Host.RunSeconds(0.5);
        Assert.All(running, t => Assert.InRange(t.Transform.LocalPosition.Y, 1f, TipItem.RiseTo));
        Host.RunSeconds(0.45);
        Assert.Empty(RunningTips());
        // Uses the list taken at the start, since a fresh search would no longer find the finished
        // items.
        Assert.All(running, t => Assert.Equal((false, Vector3.Zero), (t.GameObject.ActiveSelf, t.Transform.LocalPosition)));
        Assert.Equal(2, Ui.Tippanel.FreeItemCount);

        Ui.Tippanel.ShowTip("Again");
        Assert.Equal(2, Ui.Tippanel.ItemCount); // reused, none made
    }

    [Fact]
    public void A_notice_raised_again_while_on_screen_starts_over_instead_of_stacking_a_second()
    {
        Load(Language.SC);
        Ui.Tippanel!.ShowTip("You Cant do it ! This point is connected !");
        // Long enough for the notice to have left its rest and begun to rise, which the height
        // check confirms; only then does a restart show.
        Host.RunSeconds(0.9);
        var first = Assert.Single(RunningTips());
        Assert.True(first.Transform.LocalPosition.Y > 0f);
        Ui.Tippanel.ShowTip("You Cant do it ! This point is connected !");
        Host.Frame();
        Assert.Same(first, Assert.Single(RunningTips()));
        // Height 0 and full opacity are the state of a notice just raised.
        Assert.Equal((0f, 1f), (first.Transform.LocalPosition.Y, first.GetComponent<Engine.Ui.CanvasGroup>()!.Alpha));
        Assert.Equal("你不能这么做! 这个点已经连接过了", first.m_Tip!.Text);
        // Its full time again from the second raise.
        Host.RunSeconds(TipItem.RestSeconds + TipItem.RiseSeconds - 0.1);
        // The wait above ends 0.1 s short of a full run, so the notice must still be there; 0.2 s
        // more takes it 0.1 s past the end.
        Assert.True(first.Running);
        Host.RunSeconds(0.2);
        Assert.Empty(RunningTips());
        // ShownTips counts what was raised, not the items: two raises, though one item served
        // both.
        Assert.Equal(2, Ui.Tippanel.ShownTips.Count);
    }

    /// <summary>
    /// The last row raises text that is already Chinese. It has no translation, so it must come
    /// through unchanged.
    /// </summary>
    [Theory]
    [InlineData(Language.SC, "Please Passed PreLevel !", "请先通过上一关卡!")]
    [InlineData(Language.EN, "Please Passed PreLevel !", "Please Passed PreLevel !")]
    [InlineData(Language.SC, "身份证号码有误", "身份证号码有误")]
    public void A_notice_shows_its_translation(Language language, string raised, string shown)
    {
        Load(language);
        Ui.Tippanel!.ShowTip(raised);
        Assert.Equal(shown, Assert.Single(RunningTips()).m_Tip!.Text);
    }

    [Fact]
    public void Ten_quick_taps_make_ten_effects_and_a_later_tap_reuses_one()
    {
        Load(Language.EN);
        var layer = EngineObject.FindObjectOfType<ClickEffectPanel>()!;
        // A tap is two frames, one pressed and one released. Ten taps take 20 frames, short enough
        // that no effect is free for reuse yet, so ten are made.
        for (int i = 0; i < 10; i++)
        {
            Host.Input.Pointer = new Vector2(100 + 20 * i, 300);
            Host.Input.Buttons[0] = true;
            Host.Frame();
            Host.Input.Buttons[0] = false;
            Host.Frame();
        }
        Assert.Equal(10, layer.EffectCount);
        // After this wait the effects have run out and are free, and the next tap must take one of
        // them instead of making an eleventh.
        Host.RunSeconds(0.6);
        Assert.Equal(10, layer.FreeEffectCount);
        TapAt(new Vector2(640, 360));
        Assert.Equal(10, layer.EffectCount);
        // Inactive children are left out of this search, so Single also proves that exactly one
        // effect is showing.
        var shown = layer.GetComponentsInChildren<ClickEffectAnim>().Single();
        var centre = Engine.Ui.RectTransform.Of(shown.GameObject).ScreenRect.Center;
        Assert.Equal(640, centre.X, 1);
        Assert.Equal(360, centre.Y, 1);
    }

    [Theory]
    [InlineData(1.0 / 30)]
    [InlineData(1.0 / 144)]
    public void The_background_turns_its_speed_in_degrees_each_frame_whatever_the_frame_length(double frame)
    {
        // Replaces the fixture's host with one of the given frame length. No scene is needed, as
        // the test makes its own object.
        Host = new HeadlessHost(frame);
        var go = new GameObject("Background");
        var bg = go.AddComponent<BackgroundModel>();
        // 0.2 degrees a frame over 50 frames is 10 degrees, at 30 frames a second as at 144.
        // Scaling by elapsed time would give two different angles.
        bg.rotationSpeed = 0.2f;
        Host.Frames(50);
        // Turns the +z axis by the object's rotation and reads the angle from +z towards +x, so a
        // swing to -x comes out negative.
        var forward = Vector3.Transform(Vector3.UnitZ, go.Transform.Rotation);
        float degrees = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        // Turning about world -y is clockwise seen from above: +z swings towards -x.
        Assert.Equal(-10f, degrees, 2);
    }

    /// <summary>
    /// A notice raised while the real-name form is open (the save failure comes up on the first start, over it) stays
    /// clear of every text of the form, the fields included, in each of its three parts and over its whole rise:
    /// neither its text nor its box lies over them.
    /// </summary>
    [Theory]
    [InlineData("intro")]
    [InlineData("form")]
    [InlineData("result")]
    public void A_notice_never_covers_the_text_of_the_open_real_name_form(string part)
    {
        Load(Language.SC);
        var form = Ui.AnTiAddictionPanel!;
        form.Open();
        Host.Frame();
        // The form starts at its intro. The button's handler leads on to the entry fields, and the
        // result is reached by swapping the two panels by hand and filling in its text.
        if (part != "intro") form.OnFirstYesBtn();
        if (part == "result") { form.SecondPanel!.SetActive(false); form.HintPanel!.SetActive(true); form.hintPanelText!.Text = Counterweight.Game.Ui.AnTiAddictionPanel.AdultResult; }
        Host.Frame();
        Ui.Tippanel!.ShowTip(Counterweight.Game.Play.GameMgr.SaveFailedTip);
        var tip = Assert.Single(RunningTips());
        int frames = 0;
        // Checks frame by frame, because the notice moves and might cross a text only part of the
        // way up.
        while (tip.Running)
        {
            Host.Frame();
            frames++;
            // The frame just run may have ended the notice, so Running is read again; a finished
            // or fully transparent notice covers nothing.
            if (!tip.Running || tip.GetComponent<Engine.Ui.CanvasGroup>()!.Alpha <= 0f) continue;
            var notice = tip.GetComponent<Engine.Ui.RectTransform>()!.ScreenRect; // its box, not only its text
            foreach (var label in form.GetComponentsInChildren<Engine.Ui.Label>())
            {
                if (!label.IsActiveAndEnabled || label.Text.Length == 0) continue;
                var text = Bounds(label);
                Assert.False(Overlap(notice, text), $"{part}, frame {frames}: the notice {notice} covers '{label.Text}' {text}");
            }
            foreach (var field in form.GetComponentsInChildren<Engine.Ui.InputField>())
                if (field.IsActiveAndEnabled)
                    Assert.False(Overlap(notice, field.RectTransform.ScreenRect), $"{part}, frame {frames}: the notice {notice} covers the field {field.GameObject.Name}");
        }
        // Guards against a loop that ended early and so compared next to nothing.
        Assert.True(frames > 60);
    }

    /// <summary>The box of a label's drawn characters (its rectangle when it draws none).</summary>
    private static Engine.Ui.UiRect Bounds(Engine.Ui.Label label)
    {
        // Takes the extremes of the characters that draw something, which can be a smaller box
        // than the label's rectangle, so empty space around a text does not count as covered.
        var drawn = label.Glyphs.Where(g => g.Draws).ToList();
        if (drawn.Count == 0) return label.ScreenRect;
        float x0 = drawn.Min(g => g.Min.X), y0 = drawn.Min(g => g.Min.Y), x1 = drawn.Max(g => g.Max.X), y1 = drawn.Max(g => g.Max.Y);
        return new Engine.Ui.UiRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// The comparisons are strict, so boxes that merely touch do not overlap: one from 0 to 10 and
    /// one starting at 10 are apart.
    /// </summary>
    private static bool Overlap(Engine.Ui.UiRect a, Engine.Ui.UiRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
