using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Play;

namespace Counterweight.Game.Ui;

/// <summary>The failure panel's line saying why the play failed; set every time the panel opens.</summary>
public class FailureReasonLabel : Behaviour
{
    public Label? Text;

    protected override void OnEnable()
    {
        if (Text == null) return;
        UiTexts.Show(Text, GameMgr.Instance?.FailureLine ?? "");
    }
}
