namespace Counterweight.Game.Ui;

/// <summary>Something that subscribes to the game's notifications while it lives (panels, level entries).</summary>
public interface IPanelEvents
{
    void RegisterEvents();
    void UnRegisterEvents();
}
