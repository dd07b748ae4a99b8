namespace Counterweight.Game.Ui;

/// <summary>The level selection between levels.</summary>
public class SelectScenePanel : BasePanel { }
