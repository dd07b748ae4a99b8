/*
 * Checks the HUD in two ways. Some tests open the panel with no level running and feed it
 * directly, through a hand-made structure record or its own update methods; the others start a
 * real level and watch the HUD follow the countdown, a confirm or a tap. Every test loads the
 * scene first, because the panel and the managers come from it. Expected texts and numbers are
 * written out in the test data, so a change of wording or of the counting rule shows up here.
 */
using System.Numerics;
using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Audio;
using Counterweight.Game.Data;
using Counterweight.Game.Play;
using Counterweight.Game.Ui;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Tests.Ui;

/// <summary>The in-game HUD as laid out in the shipped scene.</summary>
public sealed class HudTests : ShippedUiFixture
{
    /// <summary>
    /// Looked up on every use and not stored, as the sound test loads the scene twice and must then
    /// talk to the second panel.
    /// </summary>
    private GamePanel Hud => Ui.GamePanel!;

    /// <summary>A level record with the given rope numbers, watched by the HUD.</summary>
    private StructureEntity Watch(int falseLines, int realLines, GameType type)
    {
        // The type is set before the record is handed over, so the HUD first shows the record
        // under the rules of the type being tested.
        Mgr.GameType = type;
        var row = new WiringTableTable { Id = 9999, FalselineNum = falseLines, ReallineNum = realLines };
        var entity = new StructureEntity(row);
        Hud.UpdateEntity(entity);
        return entity;
    }

    /// <summary>
    /// In cut play the counter shows decoys removed: 3 decoys and 2 real ropes make 5, so with 4
    /// left it reads 1/3, and with 2 left 3/3. In combine play it shows ropes made out of those
    /// needed, 19/20 filling 0.95. A total of zero counts as full, 1, instead of dividing by zero.
    /// The slider effect is on only while the slider is short of full.
    /// </summary>
    [Theory]
    [InlineData(GameType.Cut, 3, 2, 5, "0/3", 0f, true)]
    [InlineData(GameType.Cut, 3, 2, 4, "1/3", 1f / 3, true)]
    [InlineData(GameType.Cut, 3, 2, 2, "3/3", 1f, false)]
    [InlineData(GameType.Combine, 0, 20, 19, "19/20", 0.95f, true)]
    [InlineData(GameType.Combine, 0, 20, 20, "20/20", 1f, false)]
    [InlineData(GameType.Combine, 0, 0, 0, "0/0", 1f, false)]
    [InlineData(GameType.Explorer, 0, 0, 0, "0", 1f, false)] // Explorer has no total: the ropes made, never "2/0"
    [InlineData(GameType.Explorer, 0, 0, 2, "2", 1f, false)]
    public void The_rope_counter_follows_the_watched_record(GameType type, int falseLines, int realLines, int count, string text, float slider, bool effect)
    {
        Load(Language.EN);
        Hud.Open();
        Host.Frame();
        var entity = Watch(falseLines, realLines, type);
        // No frame runs between this and the checks, so setting the count must itself bring the
        // HUD up to date.
        entity.CurConnectedCount = count;
        Assert.Equal(text, Hud._text!.Text);
        Assert.Equal(slider, Hud._slider!.Value, 4);
        Assert.Equal(effect, Hud.m_SliderEffect!.ActiveSelf);
    }

    /// <summary>
    /// The Test type is expected to look the same as Combine in every respect.
    /// </summary>
    [Theory]
    [InlineData(GameType.Cut, false, true, "Cut the unnecessary ropes.", "Cut")]
    [InlineData(GameType.Combine, true, true, "Connect the necessary anchors together.", "Combine")]
    [InlineData(GameType.Explorer, true, false, "Try to balance them in different ways", "Explorer")]
    [InlineData(GameType.Test, true, true, "Connect the necessary anchors together.", "Combine")]
    public void The_game_type_sets_the_confirm_button_the_slider_and_the_instruction(GameType type, bool confirm, bool slider, string info, string icon)
    {
        Load(Language.EN);
        Hud.Open();
        Host.Frame();
        // Puts the HUD into the combine look first, so the Cut case has to hide a button that was
        // showing and cannot pass on the layout's initial state.
        Hud.UpConfirm(GameType.Combine);
        Hud.UpConfirm(type);
        Assert.Equal(confirm, Hud.ConfirmBtn!.GameObject.ActiveSelf);
        Assert.Equal(slider, Hud._slider!.GameObject.ActiveSelf);
        Assert.Equal(info, Hud.m_InfoText!.Text);
        Assert.Equal(icon, Hud.CounterIcon!.Sprite!.Name);
    }

    [Fact]
    public void Under_Chinese_the_instruction_and_the_confirm_caption_are_translated_the_counter_is_not()
    {
        Load(Language.SC);
        Hud.Open();
        Host.Frame();
        Hud.UpConfirm(GameType.Combine);
        Assert.Equal("分别单击两个节点，拉成一条相连的绳子", Hud.m_InfoText!.Text);
        Assert.Same(Ui.SCAssetFont, Hud.m_InfoText.Font);
        var caption = Hud.ConfirmBtn!.GetComponentInChildren<RichLabel>()!;
        Assert.Equal("确定", caption.Text);
        // Zero seconds is the moment of the start signal, which stays in English under Chinese
        // too.
        Hud.UpCountDownUI(0);
        Assert.Equal("Go !", Hud.CountDownText!.Text);
    }

    [Fact]
    public void The_countdown_shows_its_seconds_then_go_which_hides_half_a_second_later()
    {
        Load(Language.EN);
        // What the countdown label shows at the end of every frame, each change once.
        var shown = new List<string>();
        // Subscribed before the level starts, so the first number is not missed. Testing for an
        // empty list first keeps the look at the last entry from failing on the first text.
        Host.World.FrameEnded += () =>
        {
            var label = Hud.CountDownText!;
            if (label.GameObject.ActiveInHierarchy && (shown.Count == 0 || shown[^1] != label.Text)) shown.Add(label.Text);
        };
        Assert.True(Counterweight.Tooling.Scripting.LevelStarter.Start(1001, GameType.Cut));
        Assert.True(Host.RunUntil(() => !Mgr.StarGameCutDowning && Mgr.GameState == GameState.Ing, 15));
        int start = Mgr.CurStructureEntity!.StartPhysicTime;
        // With a start time of 3, for example, the label must have shown 3, 2, 1 and Go !, in that
        // order and with nothing in between.
        Assert.Equal(Enumerable.Range(1, start).Reverse().Select(i => i.ToString()).Append("Go !"), shown);
        Assert.True(Hud.CountDownText!.GameObject.ActiveSelf);
        // The two waits bracket the half second: still there after 0.45 seconds, gone after 0.55.
        Host.RunSeconds(0.45);
        Assert.True(Hud.CountDownText.GameObject.ActiveSelf);
        Host.RunSeconds(0.1);
        Assert.False(Hud.CountDownText.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The bar shows the time left, so a progress of 0.25 leaves a fill of 0.75, and the marker
    /// sits at 0.75 of the bar's width.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0.25f, 0.75f, 0.75f)]
    [InlineData(1f, 0f, 0f)]
    public void The_judging_bar_drains_and_its_marker_rides_the_end(float progress, float fill, float markerShare)
    {
        Load(Language.EN);
        Hud.Open();
        Host.Frame();
        // Hidden first, so it is the ShowCheck call that has to bring the whole bar back, not only
        // set its fill.
        Hud.HideCheck();
        var root = Hud.CheckProgressFg!.Transform.Parent!.GameObject;
        Assert.False(root.ActiveSelf);
        Hud.ShowCheck(progress);
        Assert.True(root.ActiveSelf);
        Assert.Equal(fill, Hud.CheckProgressFg.FillAmount, 4);
        float width = Hud.CheckProgressFg.RectTransform.Rect.Width;
        // With a bar of no width the marker check below would compare zero with zero and pass for
        // any progress.
        Assert.True(width > 100);
        Assert.Equal(markerShare * width, Hud.m_CutDwonEffect!.LocalPosition.X, 2);
    }

    [Fact]
    public void The_saved_sound_switch_is_applied_at_start_and_the_button_picture_follows_it()
    {
        // The record is saved with the sound off, then the game starts again.
        Load(Language.EN);
        Mgr.PlayerInfo!.SetAudio(false);
        Mgr.PlayerInfo.SaveData();
        // Disposing the host and loading again stands for closing and restarting the game; only
        // what was saved can carry the switch over.
        Host.Dispose();
        Load(Language.EN);
        Assert.True(AudioMgr.Instance!.IsPauceAll, "the saved sound switch was not applied at start");
        Hud.Open();
        var picture = Hud.SettingBtn!.GetComponent<Image>()!;
        Assert.Same(Hud.MuiceOffImg, picture.Sprite);

        // The switch is now turned on with the HUD open: sound and picture must both follow at
        // once, without a frame or a reopening.
        Mgr.PlayerInfo!.SetAudio(true);
        Assert.False(AudioMgr.Instance.IsPauceAll);
        Assert.Same(Hud.MuiceONImg, picture.Sprite);
    }

    [Fact]
    public void A_confirm_during_the_countdown_is_ignored_and_after_it_judges_once_and_hides_the_button()
    {
        Load(Language.EN);
        Assert.True(Counterweight.Tooling.Scripting.LevelStarter.Start(1001, GameType.Combine));
        Assert.True(Host.RunUntil(() => Mgr.StarGameCutDowning, 5));
        // The handler is called directly, so it is the handler itself that must refuse during the
        // countdown. The button has to stay, as it is still needed afterwards.
        Hud.OnConfirmBtnClick();
        Assert.False(Mgr.WaitGameResulting);
        Assert.True(Hud.ConfirmBtn!.GameObject.ActiveSelf);
        Assert.True(Host.RunUntil(() => !Mgr.StarGameCutDowning, 10));
        Assert.True(UiInput.Click(Hud.ConfirmBtn));
        Assert.True(Mgr.WaitGameResulting);
        Assert.False(Hud.ConfirmBtn.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("HelpBtn", "GuidePanel")]
    [InlineData("SettingBtn", "SettingPanel")]
    [InlineData("HomeBtn", "SelectScenePanel")]
    public void The_hud_buttons_open_what_they_name_when_tapped(string button, string panel)
    {
        Load(Language.EN);
        StartLevel(1001, GameType.Cut);
        var b = UiInput.ButtonByName(button);
        Assert.NotNull(b);
        // A button under another element would swallow no tap, so this is checked first and fails
        // with its own message.
        Assert.True(UiInput.IsReachable(b!), $"{button} is covered");
        TapAt(UiInput.ScreenCenter(b!));
        Assert.True(new Counterweight.Game.Ui.Scripting.GameProbe().IsPanelOpen(panel), $"{panel} did not open");
        // Home leaves the level and so ends the play, while help and settings open over a play
        // that goes on.
        if (button == "HomeBtn") Assert.Equal(GameState.None, Mgr.GameState);
        else Assert.Equal(GameState.Ing, Mgr.GameState);
    }

    /// <summary>
    /// The two flags always have opposite values here, so a marker that followed the wrong one for
    /// its game type would fail in every case.
    /// </summary>
    [Theory]
    [InlineData(GameType.Cut, true, false, true)]
    [InlineData(GameType.Cut, false, true, false)]
    [InlineData(GameType.Explorer, true, false, false)]
    [InlineData(GameType.Explorer, false, true, true)]
    public void The_new_player_marker_shows_until_the_help_of_that_kind_of_play_was_seen(GameType type, bool newPlayer, bool newExplorer, bool shown)
    {
        Load(Language.EN);
        Hud.Open();
        Host.Frame();
        // The flags are changed before the game type is set, so they are already in place when the
        // HUD learns which kind of play it shows. ChangePlayer takes 1 for the general help and 2
        // for the explorer help.
        if (!newPlayer) Mgr.PlayerInfo!.ChangePlayer(1);
        if (!newExplorer) Mgr.PlayerInfo!.ChangePlayer(2);
        Mgr.GameType = type;
        Assert.Equal(shown, Hud.m_NewGuide!.GameObject.ActiveSelf);
    }
}
