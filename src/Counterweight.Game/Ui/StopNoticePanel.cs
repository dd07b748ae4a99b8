using Counterweight.Engine.Ui;

namespace Counterweight.Game.Ui;

/// <summary>
/// The compliance service's stop, shown over everything until the game quits a moment later: a floating notice
/// would rise and fade before the window closes, and the shade keeps the pointer off the panels beneath.
/// </summary>
public class StopNoticePanel : BasePanel
{
    public RichLabel? Message;

    /// <summary>What the panel says when the service gives no text of its own.</summary>
    public const string DefaultText = "Play time is over: the game will close.";

    /// <summary>Opens with <paramref name="text"/> (the service's own words), else the game's own message.</summary>
    public void Show(string text)
    {
        Open();
        if (Message == null) return;
        Message.Text = text.Length > 0 ? text : DefaultText;
        InitLanguage();
    }
}
