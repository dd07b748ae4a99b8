/*
 * Tests what the panels share: translating their labels, the click sound, the pointer relays, and
 * which panels are open as logins, levels and service stops come and go. Load brings up the scene
 * in a language, and the tests then call the panels, UIManager or the game manager directly and
 * run the host to let the effects settle. In Chinese the title stays closed until a login success
 * arrives through OnComplianceMessage, so tests that need the title send that code first. Checks
 * of the open panels leave out Tippanel, which floats above the others and may be open at any
 * time.
 */
using System.Numerics;
using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Audio;
using Counterweight.Game.Compliance;
using Counterweight.Game.Data;
using Counterweight.Game.Ui;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Tests.Ui;

/// <summary>The panel base, the language switch, the click sound and the pointer relays, on the shipped scene.</summary>
public sealed class PanelFrameworkTests : ShippedUiFixture
{
    /// <summary>A panel with a rich label "Play", a rich label that is no key, a plain label "Play" and an inactive child.</summary>
    private (BasePanel Panel, RichLabel Play, RichLabel Other, Label Plain, RichLabel Hidden) MakePanel()
    {
        // The panel hangs under the scene's canvas. The labels get their texts before the frame
        // below, since that frame is when the panel translates them.
        var go = new GameObject("TestPanel", Ui.UICanvas!.Transform);
        var panel = go.AddComponent<BasePanel>();
        RichLabel Rich(string name, string text, Transform parent)
        {
            var l = new GameObject(name, parent).AddComponent<RichLabel>();
            l.Text = text;
            return l;
        }
        var play = Rich("Play", "Play", go.Transform);
        var other = Rich("Other", "Counterweight", go.Transform);
        var plain = new GameObject("Plain", go.Transform).AddComponent<Label>();
        plain.Text = "Play";
        var box = new GameObject("Box", go.Transform);
        // The label is itself active and hidden only through its parent, which is the case a
        // search of active children would miss.
        var hidden = Rich("Hidden", "Next", box.Transform);
        box.SetActive(false);
        Host.Frame(); // the start step translates once
        return (panel, play, other, plain, hidden);
    }

    [Fact]
    public void English_leaves_every_label_as_laid_out()
    {
        Load(Language.EN);
        var (panel, play, other, plain, hidden) = MakePanel();
        // A second pass after the one at start; in English it too must change nothing and set no
        // font.
        panel.InitLanguage();
        Assert.Equal(("Play", "Counterweight", "Play", "Next"), (play.Text, other.Text, plain.Text, hidden.Text));
        Assert.Null(play.Font);
    }

    [Fact]
    public void Chinese_translates_every_rich_label_shown_or_hidden_once_and_gives_all_of_them_the_chinese_font()
    {
        Load(Language.SC);
        var (panel, play, other, plain, hidden) = MakePanel();
        Assert.Equal("开始", play.Text);
        // A rich label whose text is no key keeps its words but still gets the Chinese font.
        Assert.Equal("Counterweight", other.Text);
        Assert.Same(Ui.SCAssetFont, play.Font);
        Assert.Same(Ui.SCAssetFont, other.Font);
        // A plain label is left alone even when its text is a key.
        Assert.Equal("Play", plain.Text);
        Assert.Null(plain.Font);
        Assert.Equal("继续", hidden.Text); // under an inactive child: shown later, it must not read English
        Assert.Same(Ui.SCAssetFont, hidden.Font);

        // Running the translation again must do no harm: the texts are now Chinese, match no key
        // and stay as they are.
        panel.InitLanguage();
        Assert.Equal(("开始", "继续"), (play.Text, hidden.Text));
    }

    /// <summary>
    /// The keys are case-sensitive: the lower-case "you cant do it !" is not found and comes back
    /// unchanged in Chinese too.
    /// </summary>
    [Theory]
    [InlineData(Language.SC, "You Cant do it !", "你不能这么做!")]
    [InlineData(Language.EN, "You Cant do it !", "You Cant do it !")]
    [InlineData(Language.SC, "you cant do it !", "you cant do it !")]
    [InlineData(Language.EN, "you cant do it !", "you cant do it !")]
    public void GetLanguage_translates_exact_keys_under_chinese_only(Language language, string text, string expected)
    {
        Load(language);
        // The text is passed by reference and replaced in place, so the same variable holds the
        // result.
        BasePanel.GetLanguage(ref text);
        Assert.Equal(expected, text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_ui_button_click_plays_the_click_sound_and_raises_listeners_only_when_interactable(bool interactable)
    {
        Load(Language.EN);
        var go = new GameObject("B", Ui.UICanvas!.Transform);
        go.AddComponent<Image>();
        var button = go.AddComponent<UIButton>();
        button.Interactable = interactable;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Host.Frame();
        // Calls the handler directly, without a hit test, so the click reaches the button even
        // when it is not interactable.
        button.OnPointerClick(new PointerEventData { Button = PointerButton.Left });
        Assert.Equal(interactable ? 1 : 0, clicks);
        var clip = Resources.Load<AudioClip>(GlobalGameData.BtnAudioId)!;
        // Expected in both cases: the sound does not depend on Interactable, just the listeners
        // do.
        Assert.Single(AudioMgr.Instance!.GetAudioDatas(clip));
    }

    [Fact]
    public void Relay_listeners_are_added_and_removed_one_by_one_and_unknown_kinds_only_record_the_relay()
    {
        Load(Language.EN);
        var go = new GameObject("Target", Ui.UICanvas!.Transform);
        // Separate counters show which listener ran. The first is removed before the click, so the
        // result is 0 and 1.
        int a = 0, b = 0;
        Action<PointerEventData> first = _ => a++, second = _ => b++;
        UIEvent.AddListener(go, EventTriggerType.PointerClick, first);
        UIEvent.AddListener(go, EventTriggerType.PointerClick, second);
        UIEvent.RemoveListener(go, EventTriggerType.PointerClick, first);
        UIEvent.Get(go).OnPointerClick(new PointerEventData());
        Assert.Equal((0, 1), (a, b));

        var other = new GameObject("Other");
        // Adding a listener for this kind still puts a UIEvent on the object and records it.
        UIEvent.AddListener(other, EventTriggerType.Scroll, first);
        Assert.True(UIEvent.IsRecorded(other));
        Assert.NotNull(other.GetComponent<UIEvent>());
        // Passes if removing from an object that never had a relay throws nothing.
        UIEvent.RemoveListener(new GameObject("Never"), EventTriggerType.PointerClick, first); // nothing to remove
    }

    [Fact]
    public void English_opens_the_title_at_once_and_chinese_waits_for_each_login_success()
    {
        Load(Language.EN);
        Assert.True(Ui.BeginPanel!.IsOpen);
        Assert.False(Ui.GamePanel!.IsOpen);
        // The first host is disposed before the second Load, so the two scenes do not exist side
        // by side.
        Host.Dispose();

        Load(Language.SC);
        Assert.False(Ui.BeginPanel!.IsOpen);
        // A code other than the login success must leave the title closed.
        Ui.OnComplianceMessage(1000);
        Assert.False(Ui.BeginPanel.IsOpen);
        Ui.OnComplianceMessage((int)AddictionCallbackType.CALLBACK_CODE_LOGIN_SUCCESS);
        Assert.True(Ui.BeginPanel.IsOpen);
        // Closed by hand so that a second success has something to open: the title must react to
        // each success, not just the first.
        Ui.BeginPanel.Close();
        Ui.OnComplianceMessage((int)AddictionCallbackType.CALLBACK_CODE_LOGIN_SUCCESS);
        Assert.True(Ui.BeginPanel.IsOpen);
    }

    [Theory]
    [InlineData("countdown")]
    [InlineData("playing")]
    [InlineData("settings")]
    [InlineData("victory")]
    [InlineData("failure")]
    public void A_login_while_a_level_is_on_screen_leaves_the_level_and_opens_the_title_alone(string moment)
    {
        Load(Language.SC);
        Ui.OnComplianceMessage((int)AddictionCallbackType.CALLBACK_CODE_LOGIN_SUCCESS);
        Assert.True(Counterweight.Tooling.Scripting.LevelStarter.Start(1001, GameType.Cut));
        // One second is still within the countdown; 4.5 seconds is past it, with the level in
        // play.
        Host.RunSeconds(moment == "countdown" ? 1 : 4.5);
        // The countdown and playing cases need no further step, as the wait alone has brought them
        // about.
        switch (moment)
        {
            case "settings": Ui.SettingPanel!.Open(); break;
            case "victory": Mgr.GameSuccess(); break;
            case "failure": Mgr.GameFail(); break;
        }
        Host.Frame();
        // Makes sure that a level is really running, or the checks after the login would pass
        // without testing anything.
        Assert.NotEqual(GameState.None, Mgr.GameState);

        Ui.OnComplianceMessage((int)AddictionCallbackType.CALLBACK_CODE_LOGIN_SUCCESS);
        Host.RunSeconds(1);
        // Comparing the whole list of names shows both that the title is open and that no panel of
        // the level was left beside it.
        Assert.Equal(new[] { "BeginPanel" }, Ui.Panels().Where(p => p.IsOpen && p != Ui.Tippanel).Select(p => p.GameObject.Name));
        Assert.Equal(GameState.None, Mgr.GameState);
        Assert.Null(Mgr.CurStructureEntity);
        // The level's own object must be gone from the scene, not just the manager's reference to
        // it.
        Assert.Null(Counterweight.Engine.GameObject.Find("L1001"));

        // The title's Play leads to the selection; nothing starts beneath it.
        UiInput.Click(Ui.BeginPanel!.PlayBtn);
        Host.RunSeconds(1);
        // The selection replaces the title, and the state below stays None because choosing a
        // level is still to come.
        Assert.Equal(new[] { "SelectScenePanel" }, Ui.Panels().Where(p => p.IsOpen && p != Ui.Tippanel).Select(p => p.GameObject.Name));
        Assert.Equal(GameState.None, Mgr.GameState);
    }

    [Theory]
    [InlineData(Language.EN, "", "Play time is over: the game will close.")]
    [InlineData(Language.SC, "", "游戏时间已结束，游戏即将关闭。")]
    [InlineData(Language.SC, "游戏已被停止", "游戏已被停止")]
    public void A_stop_of_the_service_stays_on_screen_in_a_notice_of_its_own(Language language, string description, string shown)
    {
        Load(language);
        Counterweight.Game.Ui.ComplianceStart.ShowServiceNotice(Counterweight.Game.Compliance.AddictionCallbackType.CALLBACK_CODE_REAL_NAME_STOP,
            new Counterweight.Engine.Compliance.AntiAddictionExtras { Description = description });
        // Longer than a floating notice lasts, so a message still on screen now is not one of
        // those.
        Host.RunSeconds(2);
        Assert.True(Ui.StopNoticePanel!.IsOpen);
        Assert.Equal(shown, Ui.StopNoticePanel.Message!.Text);
        // The text alone would not prove that it can be seen, so the label must be active as well.
        Assert.True(Ui.StopNoticePanel.Message.IsActiveAndEnabled);
    }

    [Fact]
    public void Every_panel_field_is_filled_from_the_scene_and_close_all_leaves_the_notices()
    {
        Load(Language.EN);
        foreach (var panel in Ui.Panels()) Assert.NotEqual(Ui.Transform, panel.Transform.Parent); // none made as a fallback
        Assert.NotNull(Ui.BackgroundModel);
        Assert.NotNull(Ui.UICamera);
        Assert.NotNull(Ui.UICanvas);
        // A fixed count: adding a panel to Panels() or taking one out means changing this number.
        Assert.Equal(12, Ui.Panels().Count());
        Ui.Tippanel!.Open();
        // Opens the lot first, so that CloseAll has something to close in each panel and the two
        // left open are its exceptions.
        foreach (var panel in Ui.Panels()) panel.Open();
        Ui.CloseAll();
        // The notices, and the compliance stop, which stays until the game quits.
        Assert.Equal(new[] { "TipPanel", "StopNoticePanel" }, Ui.Panels().Where(p => p.IsOpen).Select(p => p.GameObject.Name));
    }

    [Theory]
    [InlineData(Language.EN)]
    [InlineData(Language.SC)]
    public void A_level_started_directly_plays_without_a_menu_over_it(Language language)
    {
        Load(language);
        // Brings Chinese to the same starting point as English, with the title open, so both
        // languages test a level started over an open menu.
        if (language == Language.SC) Ui.OnComplianceMessage((int)AddictionCallbackType.CALLBACK_CODE_LOGIN_SUCCESS);
        Assert.True(Ui.BeginPanel!.IsOpen);
        Assert.True(Counterweight.Tooling.Scripting.LevelStarter.Start(1001, GameType.Cut));
        // Gives the start time to close the title; the HUD must then be the one panel open besides
        // the notices.
        Host.RunSeconds(1.5);
        Assert.Equal(new[] { "GamePanel" }, Ui.Panels().Where(p => p.IsOpen && p != Ui.Tippanel).Select(p => p.GameObject.Name));
    }
}
