using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Play;

namespace Counterweight.Game.Ui;

/// <summary>
/// "Watch It Again" on a result panel: the play just ended, replayed in its level from its start, its last seconds
/// at half speed; the replay ends on this panel again. Usable only while the play's tape is whole (a play left before
/// its result, or a panel opened by anything else, has nothing to show).
/// </summary>
public class WatchAgainButton : Behaviour
{
    public const string Text = "Watch It Again";

    public UIButton? Button;

    protected override void Start() => Button?.OnClick.AddListener(OnClick);

    protected override void OnDestroy() => Button?.OnClick.RemoveListener(OnClick);

    protected override void Update()
    {
        // Read every frame: the tape is whole from the end of the frame that gave the result.
        bool can = GameMgr.Instance?.CanWatchAgain == true;
        if (Button != null && Button.Interactable != can) Button.Interactable = can;
    }

    private static void OnClick() => GameMgr.Instance?.WatchAgain();
}
