using Counterweight.Engine.Ui;
using Counterweight.Game.Data;
using Counterweight.Game.Play;

namespace Counterweight.Game.Ui;

/// <summary>The saved text size (100, 125 or 150 %) put on every label of the run; labels lay out again on their next frame.</summary>
public static class TextScale
{
    public static void Apply() => UiTextScale.Factor = GameSettings.TextSize / 100f;
}
