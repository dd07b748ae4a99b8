/*
 * Checks the floating notices, the touch effects and the background rotation by stepping a
 * headless host and reading the live components. The notice and tap tests begin with Load, which
 * fills Host and Ui; the rotation test needs no scene and builds its own host with a chosen frame
 * length. Item and effect counts show that finished notices and effects are used again instead of
 * being made anew.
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
    /// Inactive items are searched too, so the result rests on Running alone and not on whether an
    /// item is shown.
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

        // The three samples fall at about 0.45, 0.95 and 1.4 seconds: still at the origin, risen
        // by at least 1, then finished.
        Host.RunSeconds(0.45);
        Assert.All(running, t => Assert.Equal(0f, t.Transform.LocalPosition.Y));
        Host.RunSeconds(0.5);
        Assert.All(running, t => Assert.InRange(t.Transform.LocalPosition.Y, 1f, TipItem.RiseTo));
        Host.RunSeconds(0.45);
        Assert.Empty(RunningTips());
        // The list taken at the start is checked here, because RunningTips no longer returns
        // finished items.
        Assert.All(running, t => Assert.Equal((false, Vector3.Zero), (t.GameObject.ActiveSelf, t.Transform.LocalPosition)));
        Assert.Equal(2, Ui.Tippanel.FreeItemCount);

        Ui.Tippanel.ShowTip("Again");
        Assert.Equal(2, Ui.Tippanel.ItemCount); // reused, none made
    }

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
        // Each tap is one frame down and one frame up, so the next one counts as a new press. The
        // count of 10 holds only while no effect is freed within these 20 frames.
        for (int i = 0; i < 10; i++)
        {
            Host.Input.Pointer = new Vector2(100 + 20 * i, 300);
            Host.Input.Buttons[0] = true;
            Host.Frame();
            Host.Input.Buttons[0] = false;
            Host.Frame();
        }
        Assert.Equal(10, layer.EffectCount);
        Host.RunSeconds(0.6);
        Assert.Equal(10, layer.FreeEffectCount);
        TapAt(new Vector2(640, 360));
        Assert.Equal(10, layer.EffectCount);
        // Ten effects exist, so Single passes only because the search leaves out the inactive
        // ones.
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
        HeadlessPlay_BeginNewRunForFrameLength(frame);
        var go = new GameObject("Background");
        var bg = go.AddComponent<BackgroundModel>();
        bg.rotationSpeed = 0.2f;
        // 50 frames at 0.2 degrees make 10 degrees for both frame lengths; scaling by elapsed time
        // would give about 0.33 at 1/30 s.
        Host.Frames(50);
        var forward = Vector3.Transform(Vector3.UnitZ, go.Transform.Rotation);
        float degrees = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        // Turning about world -y is clockwise seen from above: +z swings towards -x.
        Assert.Equal(-10f, degrees, 2);
    }

    /// <summary>
    /// Stands in for Load where no scene is wanted. Host must be assigned so that the base Dispose
    /// releases it; Ui and Mgr stay null.
    /// </summary>
    private void HeadlessPlay_BeginNewRunForFrameLength(double frame)
    {
        Counterweight.Game.Frame.Scripting.HeadlessPlay.BeginNewRun();
        Host = new HeadlessHost(frame);

    }
}
