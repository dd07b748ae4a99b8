namespace Counterweight.Game.Ui;

/// <summary>Shown when a level is won.</summary>
public class VictoryPanel : BasePanel { }

/// <summary>Shown when a Cut, Explorer or Test level is lost.</summary>
public class EasyFailedPanel : BasePanel { }

/// <summary>Shown when the Combine stage is lost.</summary>
public class DifficultyFailedPanel : BasePanel { }
