using Counterweight.Engine.Ui;
using Counterweight.Game.Data;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Ui;

/// <summary>Texts a widget sets while the game runs, after its panel translated the layout's own labels.</summary>
public static class UiTexts
{
    /// <summary>Shows a text already in the run's language, in the font that language needs.</summary>
    public static void Show(Label label, string text)
    {
        if (GlobalGameData.Language != Language.EN && UIManager.Instance?.SCAssetFont is { } font) label.Font = font;
        label.Text = text;
    }
}
