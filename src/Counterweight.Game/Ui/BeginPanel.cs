namespace Counterweight.Game.Ui;

/// <summary>The title panel.</summary>
public class BeginPanel : BasePanel { }
