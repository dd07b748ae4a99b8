/*
 * Presses the rows of the settings panel on the shipped scene and checks the running game, the
 * look of the buttons and the preference store. OpenSettings and Press both run a frame after
 * acting, so the assertions that follow see the redrawn panel. Tests of what is kept open the
 * fixture's preference folder again before reading, so that a value held only in memory cannot
 * pass. Load has to come before any helper that touches Settings, since the panel is reached
 * through the loaded Ui.
 */
using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Audio;
using Counterweight.Game.Data;
using Counterweight.Game.Play;
using Counterweight.Game.Ui;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Tests.Ui;

/// <summary>
/// The title's Settings and Quit, and each row of the settings panel on the shipped layout: what a press changes
/// at once in the running game, and what is stored so that the next run starts with it.
/// </summary>
public sealed class SettingsPanelTests : ShippedUiFixture
{
    /// <summary>
    /// Stands in for the real window and records the last request made of it. Size stays null until
    /// a size is asked for, so an untouched window cannot match an expected size.
    /// </summary>
    private sealed class FakeWindow : IWindowDisplay
    {
        public bool IsFullscreen { get; private set; }
        public (int, int)? Size;
        public void SetFullscreen(bool on) => IsFullscreen = on;
        public void SetWindowSize(int width, int height) => Size = (width, height);
    }

    /// <summary>
    /// Looked up on each use, so after a second Load in the same test it gives the new scene's
    /// panel.
    /// </summary>
    private SettingPanel Settings => Ui.SettingPanel!;

    private void OpenSettings()
    {
        Settings.Open();
        Host.Frame();
    }

    /// <summary>
    /// A click that reports failure stops the test here, rather than in a later check on what the
    /// press should have changed.
    /// </summary>
    private void Press(Button? button)
    {
        Assert.True(UiInput.Click(button));
        Host.Frame();
    }

    /// <summary>
    /// Inactive children are included so that captions can be read on a panel that is not showing.
    /// With several labels under a button, the first one found counts.
    /// </summary>
    private static string CaptionOf(Component button) => button.GetComponentInChildren<RichLabel>(includeInactive: true)!.Text;

    /// <summary>
    /// Throws when no label has the name, so a renamed layout object fails the test instead of
    /// being skipped.
    /// </summary>
    private static RichLabel LabelNamed(Component root, string name) =>
        root.GetComponentsInChildren<RichLabel>(includeInactive: true).First(l => l.GameObject.Name == name);

    /// <summary>
    /// A chosen button is told by its style role, not its colour. The button must carry a
    /// UiStyleRole, or this throws.
    /// </summary>
    private static bool Chosen(Component button) => button.GetComponent<UiStyleRole>()!.Role == UiRole.PrimaryButton;

    [Fact]
    public void The_titles_settings_open_over_it_and_quit_ends_the_game()
    {
        Load(Language.EN);
        var title = Ui.BeginPanel!;
        title.Open();
        Host.Frame();
        Press(title.SettingsBtn);
        Assert.True(Settings.IsOpen);
        // The settings lie over the title without closing it, so leaving them returns to a title
        // that is still open.
        Assert.True(title.IsOpen);
        Press(Settings.m_ExitBtn);
        Assert.False(Settings.IsOpen);
        // Checked between the two presses to show that the exit button of the settings closes only
        // the panel and does not quit.
        Assert.False(Application.QuitRequested);
        Press(title.QuitBtn);
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void A_language_switch_redraws_the_title_the_selection_and_the_level_names_at_once_and_back()
    {
        Load(Language.EN);
        var title = Ui.BeginPanel!;
        title.Open();
        Host.Frame();
        // The sprite, labels and font are taken before the switch, so the checks show the same
        // objects being redrawn in place and later restored.
        var englishTitle = title.titleImage!.Sprite;
        Press(title.PlayBtn);
        var selection = Ui.SelectScenePanel!;
        var entry = selection.NormalLevelItems[0];
        var confirm = selection.m_ConfirmBtn!;
        var settingsTitle = LabelNamed(Settings, "Title");
        // The font the layout gave the label. Switching back to English must bring this one back,
        // not leave the Chinese font in use.
        var layoutFont = settingsTitle.Font;
        OpenSettings();

        // Button 1 is Chinese and button 0 is English.
        Press(Settings.LanguageBtns[1]);
        Assert.Equal(Language.SC, GlobalGameData.Language);
        Assert.Equal("设置", settingsTitle.Text);
        Assert.Same(Ui.SCAssetFont, settingsTitle.Font);
        Assert.Equal("开始", CaptionOf(title.PlayBtn!));
        Assert.Equal("退出", CaptionOf(title.QuitBtn!));
        Assert.Same(title.BeginBg, title.titleImage.Sprite);
        Assert.Equal("开始", CaptionOf(confirm));
        // The level table holds both names: ScName is shown in Chinese, ChapterName in English.
        Assert.Equal(entry.Table!.ScName, entry.m_MapName!.Text);
        // The on/off caption is translated too, although the setting behind it has not changed.
        Assert.Equal("关", CaptionOf(Settings.FullScreenBtn!));
        Assert.True(Chosen(Settings.LanguageBtns[1]));
        Assert.Equal("sc", PlayerPrefs.GetString(LanguageChoice.PrefKey));

        Press(Settings.LanguageBtns[0]);
        Assert.Equal(Language.EN, GlobalGameData.Language);
        Assert.Equal("Setting", settingsTitle.Text);
        Assert.Same(layoutFont, settingsTitle.Font);
        Assert.Equal("Play", CaptionOf(title.PlayBtn!));
        Assert.Same(englishTitle, title.titleImage.Sprite);
        Assert.Equal("Start", CaptionOf(confirm));
        Assert.Equal(entry.Table.ChapterName, entry.m_MapName.Text);
        Assert.Equal("Off", CaptionOf(Settings.FullScreenBtn!));
        Assert.True(Chosen(Settings.LanguageBtns[0]));
        Assert.Equal("en", PlayerPrefs.GetString(LanguageChoice.PrefKey));
    }

    [Theory]
    [InlineData(Language.EN, Language.SC)]
    [InlineData(Language.SC, Language.EN)]
    public void A_language_switch_during_a_level_redraws_the_hud_and_its_later_texts(Language from, Language to)
    {
        Load(from);
        StartLevel(1001, GameType.Cut);
        // The label is held from before the switch, so a new text on it means the open HUD was
        // redrawn without restarting the level.
        var info = LabelNamed(Ui.GamePanel!, "InfoText");
        OpenSettings();
        Press(Settings.LanguageBtns[to == Language.EN ? 0 : 1]);
        Assert.Equal(to == Language.EN ? GlobalGameData.NormalText : "双击剪掉不必要的绳子", info.Text);
        // The HUD's own redraws (the next stage) come in the new language too.
        Ui.GamePanel!.UpConfirm(GameType.Combine);
        Assert.Equal(to == Language.EN ? GlobalGameData.CombineText : "分别单击两个节点，拉成一条相连的绳子", info.Text);
    }

    /// <summary>
    /// Finds the playing sources whose clip name starts with the given digits. A source without a
    /// clip compares null with true and is left out, as is one that has finished.
    /// </summary>
    private static IEnumerable<AudioSource> Sources(string clip) =>
        AudioMgr.Instance!.GetComponents<AudioSource>().Where(s => s.IsPlaying && s.Clip?.Name.StartsWith(clip, StringComparison.Ordinal) == true);

    [Fact]
    public void The_volume_sliders_scale_the_music_and_the_effects_at_once_and_are_kept_for_the_next_run()
    {
        Load(Language.EN);
        var music = Assert.Single(Sources("2001"));
        // With the slider untouched the music plays at 0.5, the base that the slider value
        // multiplies below.
        Assert.Equal(0.5f, music.Volume, 3);
        OpenSettings();
        Settings.MusicSlider!.Value = 0.4f;
        // 0.5 times the slider's 0.4 gives 0.2, and the source already playing changes without
        // being restarted.
        Assert.Equal(0.2f, music.Volume, 3);
        Settings.EffectsSlider!.Value = 0.25f;
        // Moving the effects slider must leave the music where it was.
        Assert.Equal(0.2f, music.Volume, 3);
        AudioMgr.Instance!.Play(GlobalGameData.BtnAudioId, false, 1f, null);
        // Played at full volume 1, the effect comes out at 1 times 0.25.
        Assert.Equal(0.25f, Assert.Single(Sources("2007")).Volume, 3);

        // The first host is closed before Load replaces it, as the fixture's Dispose reaches only
        // the latest one.
        Host.Dispose();
        PlayerPrefs.Open(Prefs); // what is on disk, not what was in memory
        Load(Language.EN);
        // Checked before the settings are opened, so the stored volume must be applied at start
        // and not by the panel.
        Assert.Equal(0.2f, Assert.Single(Sources("2001")).Volume, 3);
        OpenSettings();
        Assert.Equal((0.4f, 0.25f), (Settings.MusicSlider!.Value, Settings.EffectsSlider!.Value));
    }

    [Fact]
    public void Full_screen_and_the_window_size_reach_the_window_and_are_stored()
    {
        Load(Language.EN);
        var window = new FakeWindow();
        // Installed before the panel opens, so the presses below reach this window.
        WindowDisplay.Install(Host.World, window);
        OpenSettings();
        // With nothing stored, the first size is the one marked.
        Assert.True(Chosen(Settings.WindowSizeBtns[0]));
        Press(Settings.FullScreenBtn);
        Assert.True(window.IsFullscreen);
        Assert.Equal("On", CaptionOf(Settings.FullScreenBtn!));
        Press(Settings.WindowSizeBtns[2]);
        Assert.Equal((1920, 1080), window.Size);
        Assert.True(Chosen(Settings.WindowSizeBtns[2]));
        Assert.False(Chosen(Settings.WindowSizeBtns[0]));
        Press(Settings.FullScreenBtn);
        Assert.False(window.IsFullscreen);

        PlayerPrefs.Open(Prefs);
        // Full screen was pressed twice, so false is expected, while the size chosen between those
        // presses must survive the second one.
        Assert.Equal((false, (1920, 1080)), (GameSettings.FullScreen, GameSettings.WindowSize!.Value));
    }

    /// <summary>Each choice row stores the value another part of the game reads, and shows the chosen button.</summary>
    [Theory]
    [InlineData("OneClickCut", 0, 1)]
    [InlineData("KeyHints", 1, 0)]
    [InlineData("FrameCap", 60, 30)]
    [InlineData("FrameCap", 60, 120)]
    [InlineData("FrameCap", 60, 0)]
    [InlineData("TextSize", 100, 150)]
    [InlineData("TextSize", 100, 125)]
    [InlineData("RenderScale", 100, 50)]
    [InlineData("RenderScale", 100, 75)]
    [InlineData("AutoQuality", 0, 1)]
    public void A_row_press_stores_its_setting_at_once(string key, int before, int after)
    {
        Load(Language.EN);
        OpenSettings();
        // The key is absent, so the value compared with before is the default and not a leftover.
        Assert.False(PlayerPrefs.HasKey(key));
        // Rows with several choices find their button by the position of the wanted value in the
        // list of choices, so buttons and list must keep the same order. The last arm serves
        // TextSize.
        Button? button = key switch
        {
            "OneClickCut" => Settings.OneClickCutBtn,
            "KeyHints" => Settings.KeyHintsBtn,
            "FrameCap" => Settings.FrameCapBtns[Array.IndexOf(GameSettings.FrameCaps, after)],
            "RenderScale" => Settings.RenderScaleBtns[Array.IndexOf(GameSettings.RenderScales, after)],
            "AutoQuality" => Settings.AutoQualityBtn,
            _ => Settings.TextSizeBtns[Array.IndexOf(GameSettings.TextSizes, after)],
        };
        int shown = key switch
        {
            "OneClickCut" => GameSettings.OneClickCut ? 1 : 0,
            "KeyHints" => GameSettings.KeyHints ? 1 : 0,
            "FrameCap" => GameSettings.FrameCap,
            "RenderScale" => GameSettings.RenderScale,
            "AutoQuality" => GameSettings.AutoQuality ? 1 : 0,
            _ => GameSettings.TextSize,
        };
        Assert.Equal(before, shown);
        Press(button);
        PlayerPrefs.Open(Prefs);
        // The fallback of -1 matches none of the expected values, so a missing key cannot pass for
        // a stored 0.
        Assert.Equal(after, PlayerPrefs.GetInt(key, -1));
        // Choice rows mark the pressed button, while switches change their caption: KeyHints going
        // from 1 to 0 must read Off.
        if (key is "FrameCap" or "TextSize" or "RenderScale") Assert.True(Chosen(button!));
        else Assert.Equal(after > 0 ? "On" : "Off", CaptionOf(button!));
    }

    /// <summary>The shadows are stored by name, so the file reads as what it means; the chosen one alone is marked.</summary>
    [Theory]
    [InlineData(ShadowQuality.Off)]
    [InlineData(ShadowQuality.Low)]
    public void A_shadow_choice_is_stored_by_name_and_drawn_as_chosen(ShadowQuality choice)
    {
        Load(Language.EN);
        OpenSettings();
        int high = Array.IndexOf(GameSettings.ShadowChoices, ShadowQuality.High);
        // High is the default, so both choices tested are real changes.
        Assert.Equal(ShadowQuality.High, GameSettings.Shadows);
        Assert.True(Chosen(Settings.ShadowBtns[high]));
        Press(Settings.ShadowBtns[Array.IndexOf(GameSettings.ShadowChoices, choice)]);
        PlayerPrefs.Open(Prefs);
        Assert.Equal(choice.ToString(), PlayerPrefs.GetString("Shadows", ""));
        // Only the shadows may move; the render scale stays at 100 and the automatic quality stays
        // off.
        Assert.Equal(new RenderQuality(choice, 100, false), GameSettings.Quality);
        // Buttons and choices are matched by index, so this also proves that the button for High
        // lost its mark.
        for (int i = 0; i < Settings.ShadowBtns.Count; i++) Assert.Equal(GameSettings.ShadowChoices[i] == choice, Chosen(Settings.ShadowBtns[i]));
    }

    /// <summary>The renderer reads the drawing settings every frame: reading them allocates nothing.</summary>
    [Theory]
    [InlineData(null)]
    [InlineData("Low")]
    [InlineData("Medium")]
    public void Reading_the_drawing_quality_allocates_nothing(string? stored)
    {
        Load(Language.EN);
        // Medium is not one of the choices, so this case measures the fall back to the default,
        // while null leaves the key unset.
        if (stored != null) PlayerPrefs.SetString("Shadows", stored);
        // One read before the count starts keeps first-use work, such as static initialisation,
        // out of the measurement.
        _ = GameSettings.Quality;
        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) _ = GameSettings.Quality;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>A stored value that is none of the choices (an edited file, an older build's) reads as the default.</summary>
    [Theory]
    [InlineData("Shadows", "Medium")]
    [InlineData("Shadows", "high")]
    [InlineData("Shadows", "0")]
    [InlineData("RenderScale", "60")]
    public void A_stored_drawing_setting_that_is_no_choice_reads_as_the_default(string key, string stored)
    {
        Load(Language.EN);
        // Shadows are stored as text and the render scale as a whole number, so each bad value is
        // written in the type its reader expects.
        if (key == "Shadows") PlayerPrefs.SetString(key, stored);
        else PlayerPrefs.SetInt(key, int.Parse(stored, System.Globalization.CultureInfo.InvariantCulture));
        // The whole quality value is compared, so the settings left alone must read as their
        // defaults too.
        Assert.Equal(RenderQuality.Default, GameSettings.Quality);
    }

    [Fact]
    public void A_larger_text_size_draws_labels_larger_at_once_but_never_past_their_boxes()
    {
        Load(Language.EN);
        OpenSettings();
        var row = LabelNamed(Settings, "MusicLabel");
        // The height of the tallest glyph that is drawn, measured from the laid-out glyphs and not
        // from the font size. It throws if the label draws nothing.
        float Height(Label l) => l.Glyphs.Where(g => g.Draws).Max(g => g.Max.Y - g.Min.Y);
        float before = Height(row);
        Press(Settings.TextSizeBtns[2]);
        Assert.Equal(1.5f, UiTextScale.Factor);
        // The bound is looser than the factor of 1.5: a glyph 10 high has to exceed 13, not reach
        // 15.
        Assert.True(Height(row) > before * 1.3f, $"{Height(row)} vs {before}");
        // A label whose larger text would leave its box takes the largest size that fits.
        var caption = LabelNamed(Settings, "OneClickCutLabel");
        var r = caption.ScreenRect;
        // Only the left and right edges are checked, with half a pixel of tolerance on each side.
        Assert.All(caption.Glyphs.Where(g => g.Draws), g => Assert.True(g.Max.X <= r.XMax + 0.5f && g.Min.X >= r.X - 0.5f));
    }
}
