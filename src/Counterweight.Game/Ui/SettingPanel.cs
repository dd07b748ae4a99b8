namespace Counterweight.Game.Ui;

/// <summary>Settings, shown over the HUD.</summary>
public class SettingPanel : BasePanel { }
