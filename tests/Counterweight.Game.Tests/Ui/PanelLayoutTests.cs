using System.Numerics;
using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Ui;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Tests.Ui;

/// <summary>
/// The title, selection, result, settings and help panels laid out at a landscape window, a full-HD screen and a
/// portrait window, in both languages: every label's text stays inside its rectangle, and every label and button
/// stays on the screen without covering another button. (Headless text uses the engine's fixed metrics: Latin
/// half the size wide, Chinese the full size, which is as wide as the game's font draws them or wider.)
/// </summary>
public sealed class PanelLayoutTests : ShippedUiFixture
{
    public static TheoryData<Language, int, int, int> Screens()
    {
        var data = new TheoryData<Language, int, int, int>();
        foreach (var lang in new[] { Language.EN, Language.SC })
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (720, 1280) })
                foreach (var textSize in Counterweight.Game.Data.GameSettings.TextSizes) data.Add(lang, w, h, textSize);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_panel_fits_the_screen_and_its_texts_fit_their_boxes(Language language, int width, int height, int textSize)
    {
        Load(language, new Vector2(width, height));
        // The settings' text size, as the player's choice is applied.
        Engine.Ui.UiTextScale.Factor = textSize / 100f;
        var screen = new UiRect(0, 0, width, height);
        Ui.BeginPanel!.Open();
        Host.Frame();
        UiInput.Click(Ui.BeginPanel.PlayBtn);
        Host.Frame();
        var panels = new BasePanel[] { Ui.SelectScenePanel!, Ui.VictoryPanel!, Ui.EasyFailedPanel!, Ui.DifficultyFailedPanel!, Ui.SettingPanel!, Ui.GuidePanel! };
        foreach (var panel in panels)
        {
            Ui.CloseAll();
            panel.Open();
            Host.Frames(2);
            Check(panel, screen, $"{panel.GetType().Name} {language} {width}x{height} {textSize}%");
        }
        Ui.CloseAll();
        Ui.BeginPanel.Open();
        Host.Frames(2);
        Check(Ui.BeginPanel, screen, $"BeginPanel {language} {width}x{height} {textSize}%");
    }

    public static TheoryData<Language, int, int> LandscapeScreens()
    {
        var data = new TheoryData<Language, int, int>();
        foreach (var lang in new[] { Language.EN, Language.SC })
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) }) data.Add(lang, w, h);
        return data;
    }

    /// <summary>
    /// The HUD in each game type, playing and judging: its texts fit, its buttons stay on the screen apart, and no
    /// text lies under a button it is not part of (the hint button once covered the row of key hints).
    /// </summary>
    [Theory]
    [MemberData(nameof(LandscapeScreens))]
    public void The_hud_fits_the_screen_and_no_button_covers_another_text(Language language, int width, int height)
    {
        Load(language, new Vector2(width, height));
        var screen = new UiRect(0, 0, width, height);
        foreach (var (id, type) in new[] { (1001, GameType.Cut), (1012, GameType.Combine), (2001, GameType.Explorer) })
        {
            StartLevel(id, type);
            Host.Frames(2);
            CheckHud(screen, $"GamePanel {type} {language} {width}x{height}");
            if (type == GameType.Cut) continue;
            UiInput.Click(Ui.GamePanel!.ConfirmBtn!);
            Assert.True(Host.RunUntil(() => Ui.GamePanel.CheckShown, 5));
            CheckHud(screen, $"GamePanel {type} judging {language} {width}x{height}");
            Mgr.ComeToMainMenu();
            Host.Frame();
        }
    }

    private void CheckHud(UiRect screen, string where)
    {
        const float slack = 0.5f;
        var hud = Ui.GamePanel!;
        Check(hud, screen, where);
        var buttons = hud.GetComponentsInChildren<Button>().Where(b => b.IsActiveAndEnabled && !HiddenByGroup(b)).ToList();
        foreach (var label in hud.GetComponentsInChildren<Label>())
        {
            if (!label.IsActiveAndEnabled || string.IsNullOrEmpty(label.Text) || HiddenByGroup(label)) continue;
            var r = label.ScreenRect;
            foreach (var b in buttons)
            {
                if (label.Transform.IsChildOf(b.Transform)) continue;
                var c = b.RectTransform.ScreenRect;
                bool overlap = r.X < c.XMax - slack && c.X < r.XMax - slack && r.Y < c.YMax - slack && c.Y < r.YMax - slack;
                Assert.False(overlap, $"{where}: button {b.GameObject.Path} covers the text of {label.GameObject.Path} ('{label.Text}')");
            }
        }
    }

    /// <summary>
    /// The Chinese edition as a player meets it: every panel, the HUD in each game type and while judging, and every
    /// label in them, shown or hidden (a part hidden now, such as the judging bar, is shown later as it was translated).
    /// Only the countdown's own "Go !", the figures of the rope counter, the window sizes, the name "English" among the languages and the keys' names are the same in both languages.
    /// </summary>
    [Fact]
    public void No_label_of_any_panel_reads_English_in_the_Chinese_edition()
    {
        Load(Language.SC);
        Ui.BeginPanel!.Open();
        Host.Frame();
        var panels = new BasePanel[] { Ui.BeginPanel, Ui.SelectScenePanel!, Ui.VictoryPanel!, Ui.EasyFailedPanel!, Ui.DifficultyFailedPanel!,
            Ui.SettingPanel!, Ui.GuidePanel!, Ui.AnTiAddictionPanel! };
        foreach (var panel in panels)
        {
            Ui.CloseAll();
            panel.Open();
            Host.Frames(2);
            AssertNoEnglish(panel, panel.GetType().Name);
        }
        Ui.CloseAll();
        foreach (var (id, type) in new[] { (1001, GameType.Cut), (1001, GameType.Combine), (2001, GameType.Explorer) })
        {
            StartLevel(id, type);
            AssertNoEnglish(Ui.GamePanel!, $"GamePanel {type}");
            if (type == GameType.Cut) continue;
            UiInput.Click(Ui.GamePanel!.ConfirmBtn!);
            Assert.True(Host.RunUntil(() => Ui.GamePanel.CheckShown, 5));
            AssertNoEnglish(Ui.GamePanel, $"GamePanel {type} judging");
            Mgr.ComeToMainMenu();
            Host.Frame();
        }
    }

    private void AssertNoEnglish(BasePanel panel, string where)
    {
        foreach (var label in panel.GetComponentsInChildren<Label>(includeInactive: true))
        {
            if (label == Ui.GamePanel!.CountDownText || label == Ui.GamePanel._text) continue;
            // Window sizes are named by their lines ("720p"), a figure read the same in both editions.
            if (System.Text.RegularExpressions.Regex.IsMatch(label.Text, @"^\d+p$")) continue;
            // A language is offered in its own words, as every game's language list does.
            if (label.Transform.Parent?.GameObject.Name == "LangEN" && label.Text == "English") continue;
            // Keys are named as printed on the keyboard; what they do must still read Chinese.
            // Read as shown: a colour tag is not a word of the text.
            var shown = new System.Text.StringBuilder();
            RichText.Parse(label.Text, true, 20, shown, new List<TextRun>());
            string words = System.Text.RegularExpressions.Regex.Replace(shown.ToString(), @"\b(Ctrl|Shift|Backspace|Home|Enter|Esc|F11|[A-Z])\b", "");
            Assert.False(words.Any(char.IsAsciiLetter), $"{where}: label {label.GameObject.Path} reads '{label.Text}'");
        }
    }

    private static void Check(BasePanel panel, UiRect screen, string where)
    {
        const float slack = 0.5f;
        var labels = panel.GetComponentsInChildren<Label>();
        // The help holds pictures only; every other panel has texts to check.
        if (panel is not GuidePanel) Assert.NotEmpty(labels);
        foreach (var label in labels)
        {
            if (!label.IsActiveAndEnabled || string.IsNullOrEmpty(label.Text) || HiddenByGroup(label)) continue;
            var r = label.ScreenRect;
            Assert.True(Inside(r, screen, slack), $"{where}: label {label.GameObject.Path} leaves the screen ({r})");
            foreach (var g in label.Glyphs)
            {
                if (!g.Draws) continue;
                bool inside = g.Min.X >= r.X - slack && g.Max.X <= r.XMax + slack && g.Min.Y >= r.Y - slack && g.Max.Y <= r.YMax + slack;
                Assert.True(inside, $"{where}: '{label.Text}' overflows its box {r} at '{char.ConvertFromUtf32(g.Codepoint)}' ({g.Min}..{g.Max})");
            }
        }
        var buttons = panel.GetComponentsInChildren<Button>().Where(b => b.IsActiveAndEnabled && !HiddenByGroup(b)).ToList();
        foreach (var b in buttons)
            Assert.True(Inside(b.RectTransform.ScreenRect, screen, slack), $"{where}: button {b.GameObject.Path} leaves the screen ({b.RectTransform.ScreenRect})");
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
            {
                var a = buttons[i].RectTransform.ScreenRect;
                var c = buttons[j].RectTransform.ScreenRect;
                bool overlap = a.X < c.XMax - slack && c.X < a.XMax - slack && a.Y < c.YMax - slack && c.Y < a.YMax - slack;
                Assert.False(overlap, $"{where}: buttons {buttons[i].GameObject.Path} and {buttons[j].GameObject.Path} overlap");
            }
    }

    private static bool Inside(UiRect r, UiRect outer, float slack) =>
        r.X >= outer.X - slack && r.Y >= outer.Y - slack && r.XMax <= outer.XMax + slack && r.YMax <= outer.YMax + slack;

    // Level entries of other pages are faded out and take no clicks: they are not on the screen the player sees.
    private static bool HiddenByGroup(Component c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true, Alpha: <= 0f }) return true;
        return false;
    }
}
