/*
 * Brings the shipped interface to a won level, an open settings panel or an open help panel, then
 * checks what is drawn against what the player record holds. Load comes first in each test,
 * because Host, Mgr and Ui are null until it runs, and StartLevel follows, returning once play is
 * running. GameSuccess is called directly instead of solving the level, and a frame is run before
 * the victory panel is read. Clicks take effect at once here, so their results are asserted
 * without another frame.
 */
using Counterweight.Engine.Ui;
using Counterweight.Game.Audio;
using Counterweight.Game.Ui;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Tests.Ui;

/// <summary>What the victory, settings and help panels do beyond the navigation scripts: the last stage and
/// Explorer lead home, the sound switch round-trips, the help shows the picture of the kind of play.</summary>
public sealed class ResultAndSettingPanelTests : ShippedUiFixture
{
    [Theory]
    [InlineData(Language.EN, "Back")]
    [InlineData(Language.SC, "主页")]
    public void Winning_an_explorer_level_offers_back_and_leads_to_the_selection(Language language, string caption)
    {
        Load(language);
        StartLevel(Mgr.DefaultExplorerTable!.Id, GameType.Explorer);
        Mgr.GameSuccess();
        Host.Frame();
        Assert.True(Ui.VictoryPanel!.IsOpen);
        Assert.Equal(caption, Ui.VictoryPanel.NextTxt!.Text);
        // Rectangles are compared, so the check does not depend on both loads giving the same
        // sprite object.
        Assert.Equal(UiSprite.Load(VictoryPanel.BackIconPath)!.Rect, Ui.VictoryPanel.NextIcon!.Sprite!.Rect); // not the skip icon
        UiInput.Click(Ui.VictoryPanel.NextBtn);
        Assert.False(Ui.VictoryPanel.IsOpen);
        Assert.True(Ui.SelectScenePanel!.IsOpen);
        // Going back must also end the level, not just draw the selection over it.
        Assert.Equal(GameState.None, Mgr.GameState);
    }

    [Theory]
    [InlineData(Language.EN, "Next", "Back")]
    [InlineData(Language.SC, "继续", "主页")]
    public void The_last_normal_level_goes_on_to_its_combine_stage_and_only_then_leads_home(Language language, string next, string back)
    {
        Load(language);
        var last = Mgr.NormalWirings[^1];
        // The record is put on the last level up front, so the later checks expect its id to stay
        // while the kind of play becomes Combine.
        Mgr.PlayerInfo!.SetLevelId(last.Id);
        StartLevel(last.Id, GameType.Cut);
        Mgr.GameSuccess();
        Host.Frame();
        Assert.Equal(next, Ui.VictoryPanel!.NextTxt!.Text);
        Assert.Equal(UiSprite.Load(VictoryPanel.NextIconPath)!.Rect, Ui.VictoryPanel.NextIcon!.Sprite!.Rect);
        UiInput.Click(Ui.VictoryPanel.NextBtn);
        Assert.Equal((last.Id, GameType.Combine), (Mgr.CurStructureEntity!.Id, Mgr.GameType));
        Assert.Equal((last.Id, GameType.Combine), (Mgr.PlayerInfo.LevelId, Mgr.PlayerInfo.GameType));
        // The kind of play changes with the click itself, but the state is expected to be Ing only
        // after this short run of game time.
        Host.RunSeconds(0.6);
        Assert.Equal(GameState.Ing, Mgr.GameState);
        Assert.Equal(GameType.Combine, Mgr.GameType);

        // The second win, now of the combine stage, is the one that swaps the Next caption and
        // icon for Back.
        Mgr.GameSuccess();
        Host.Frame();
        Assert.Equal(back, Ui.VictoryPanel.NextTxt.Text);
        Assert.Equal(UiSprite.Load(VictoryPanel.BackIconPath)!.Rect, Ui.VictoryPanel.NextIcon!.Sprite!.Rect);
        UiInput.Click(Ui.VictoryPanel.EscBtn);
        Assert.True(Ui.SelectScenePanel!.IsOpen);
        Assert.Equal(GameState.None, Mgr.GameState);
        // Leaving by the exit button keeps the reached stage in the record, which the reselection
        // below relies on.
        Assert.Equal((last.Id, GameType.Combine), (Mgr.PlayerInfo.LevelId, Mgr.PlayerInfo.GameType));

        // The stage reached is the one the level opens in when it is chosen again.
        Mgr.SelectScene(last);
        Assert.Equal(GameType.Combine, Mgr.GameType);
    }

    [Fact]
    public void The_sound_switch_flips_picture_sound_and_saved_setting_and_two_presses_restore_them()
    {
        Load(Language.EN);
        StartLevel(Mgr.DefaultCutTable!.Id, GameType.Cut);
        var panel = Ui.SettingPanel!;
        panel.Open();
        Host.Frame();
        var image = panel.m_AudioBtn!.GetComponent<Image>()!;
        // Kept as the reference for both presses: the first must show another sprite, the second
        // this very object again.
        var onPicture = image.Sprite;
        Assert.NotNull(onPicture);
        Assert.False(AudioMgr.Instance!.IsPauceAll);

        UiInput.Click(panel.m_AudioBtn);
        Assert.False(Mgr.PlayerInfo!.AudioSetting);
        Assert.True(AudioMgr.Instance.IsPauceAll);
        Assert.NotSame(onPicture, image.Sprite);
        // The setting is stored as a number inside the player's JSON text, so off reads as 0, and
        // it is there right after the press.
        Assert.Contains("\"AudioSetting\":0", Engine.PlayerPrefs.GetString(Counterweight.Game.Data.GlobalGameData.PlayerKey, ""));

        UiInput.Click(panel.m_AudioBtn);
        Assert.True(Mgr.PlayerInfo.AudioSetting);
        Assert.False(AudioMgr.Instance.IsPauceAll);
        Assert.Same(onPicture, image.Sprite);
    }

    [Theory]
    [InlineData(GameType.Cut)]
    [InlineData(GameType.Explorer)]
    public void The_help_shows_the_picture_of_the_kind_of_play_and_clears_that_first_play_flag(GameType type)
    {
        Load(Language.SC);
        int id = type == GameType.Explorer ? Mgr.DefaultExplorerTable!.Id : Mgr.DefaultCutTable!.Id;
        StartLevel(id, type);
        // The preference store is fresh, so both first-play flags start true and a cleared one
        // must come from opening the help.
        Assert.True(Mgr.PlayerInfo!.IsNewPalyer && Mgr.PlayerInfo.IsDifficultNewPalyer);
        var help = Ui.GuidePanel!;
        help.Open();
        Host.Frame();
        bool explorer = type == GameType.Explorer;
        Assert.Equal(!explorer, help.Guide01!.GameObject.ActiveSelf);
        Assert.Equal(explorer, help.Guide02!.GameObject.ActiveSelf);
        // Only the flag of the current kind is cleared: for Cut, IsNewPalyer turns false and
        // IsDifficultNewPalyer stays true; for Explorer it is the other way round.
        Assert.Equal(explorer, Mgr.PlayerInfo.IsNewPalyer);
        Assert.Equal(!explorer, Mgr.PlayerInfo.IsDifficultNewPalyer);
        // The Chinese edition shows the Chinese pictures.
        Assert.Same(help.Guide01SC, help.Guide01.Sprite);
        Assert.Same(help.Guide02SC, help.Guide02.Sprite);
        // Two nulls would also count as the same object, so the picture itself must be shown to
        // exist.
        Assert.NotNull(help.Guide01SC);
    }
}
