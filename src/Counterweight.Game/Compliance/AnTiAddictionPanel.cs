using Counterweight.Game.Ui;

namespace Counterweight.Game.Compliance;

/// <summary>The real-name verification panel.</summary>
public class AnTiAddictionPanel : BasePanel { }
