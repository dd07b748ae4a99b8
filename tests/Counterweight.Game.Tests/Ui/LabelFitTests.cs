using System.Numerics;
using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Data;
using Counterweight.Game.Ui;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Tests.Ui;

/// <summary>
/// Every label of every panel, in both languages and in a landscape and a portrait window, with every text it can
/// show: its layout text, that text translated, and the texts the game sets at run time. Measured with advances a
/// little wider than the shipped font's Latin letters, so a text that fits here fits on screen.
/// </summary>
public sealed class LabelFitTests : ShippedUiFixture
{
    /// <summary>Latin letters at 0.6 of the size (the shipped font's average is below), CJK at the full size.</summary>
    private sealed class WideMetrics : IFontMetrics
    {
        public float Advance(FontAsset? font, int cp, float size) =>
            cp < 0x20 || cp == 0x7F ? 0f : (FallbackFontMetrics.IsWide(cp) ? 1f : 0.6f) * size;
        public float LineHeight(FontAsset? font, float size) => 1.25f * size;
        public float Ascent(FontAsset? font, float size) => size;
    }

    private static readonly string[] Instructions = [GlobalGameData.NormalText, GlobalGameData.CombineText, GlobalGameData.ExplorerText];
    private static readonly string[] Notices =
    [
        "Please Passed PreLevel !", "You Cant do it !", "You Cant do it ! The point must form different GameObject!",
        "You Cant do it ! This point is connected !", Counterweight.Game.Play.GameMgr.ReplayTip, Counterweight.Game.Play.GameMgr.SolutionTip,
    ];

    /// <summary>Texts the game writes into labels at run time, by the label's object name.</summary>
    private static IEnumerable<string> RunTimeTexts(Label label)
    {
        switch (label.GameObject.Name)
        {
            case "InfoText": return Instructions;
            case "Count": return ["20/20", "10/10"];
            case "CountDownText": return ["Go !", "10"];
            case "Tip": return Notices;
            case "KeyHints": return KeyHints.HudRows;
            case "HelpKeys": return [KeyHints.HelpList];
            case "Label" when label.Transform.Parent?.GameObject.Name is "FullScreenBtn" or "OneClickCutBtn" or "KeyHintsBtn": return ["On", "Off"];
            default: return [];
        }
    }

    public static TheoryData<Language, int, int, int> Cases()
    {
        var data = new TheoryData<Language, int, int, int>();
        foreach (var (w, h) in new[] { (1280, 720), (720, 1280) })
            foreach (var lang in new[] { Language.EN, Language.SC })
                foreach (var textSize in Counterweight.Game.Data.GameSettings.TextSizes) data.Add(lang, w, h, textSize);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_label_fits_its_rectangle(Language language, int width, int height, int textSize)
    {
        var metrics = FontMetrics.Default;
        FontMetrics.Default = new WideMetrics();
        try
        {
            Load(language, new Vector2(width, height));
            // The settings' text size: the player's larger text must still stay inside every box.
            UiTextScale.Factor = textSize / 100f;
            // The hint HUD joins the HUD when a level is first played: its buttons are measured where the game puts them.
            EngineObject.Instantiate(Resources.Load<GameObject>(HintControl.LayoutPath)!, Ui.GamePanel!.Transform);
            var labels = Ui.UICanvas!.GetComponentsInChildren<Label>(includeInactive: true);
            Assert.NotEmpty(labels);
            var overflows = new List<string>();
            foreach (var label in labels)
            {
                string laid = label.Text;
                var font = label.Font;
                var texts = new List<string> { laid };
                texts.AddRange(RunTimeTexts(label));
                if (language == Language.SC)
                {
                    if (label is RichLabel) label.Font = Ui.SCAssetFont;
                    for (int i = 0, n = texts.Count; i < n; i++)
                    {
                        string t = texts[i];
                        BasePanel.GetLanguage(ref t);
                        texts[i] = t;
                    }
                }
                foreach (var text in texts.Distinct())
                {
                    if (text.Length == 0) continue;
                    label.Text = text;
                    if (!Fits(label, out var why)) overflows.Add($"{label.GameObject.Path} '{text}': {why}");
                }
                label.Text = laid;
                label.Font = font;
            }
            Assert.True(overflows.Count == 0, string.Join("\n", overflows));
        }
        finally { FontMetrics.Default = metrics; }
    }

    private static bool Fits(Label label, out string why)
    {
        var r = label.ScreenRect;
        var glyphs = label.Glyphs;
        const float slack = 1f;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (!g.Draws) continue;
            if (g.Min.X < r.X - slack || g.Max.X > r.XMax + slack || g.Min.Y < r.Y - slack || g.Max.Y > r.YMax + slack)
            {
                why = $"character {i} at x {g.Min.X:0}..{g.Max.X:0}, y {g.Min.Y:0}..{g.Max.Y:0} leaves {r.X:0}..{r.XMax:0} × {r.Y:0}..{r.YMax:0}";
                return false;
            }
        }
        why = "";
        return true;
    }
}
