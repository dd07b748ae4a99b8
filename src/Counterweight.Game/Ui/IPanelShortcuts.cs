using Counterweight.Engine.Ui;

namespace Counterweight.Game.Ui;

/// <summary>The buttons a panel offers to the keyboard: Enter presses the main one, Escape the back one.</summary>
public interface IPanelShortcuts
{
    Button? MainButton { get; }
    Button? BackButton { get; }
}
