namespace Counterweight.Game.Ui;

/// <summary>The help pictures, shown over the HUD.</summary>
public class GuidePanel : BasePanel { }
