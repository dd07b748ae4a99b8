using Counterweight.Engine;
using Counterweight.Game.Ui;

namespace Counterweight.Game.Play;

// Telling the player, once, that progress cannot be kept: the preference folder is read-only or full. The game
// plays on with the record in memory.
public partial class GameMgr
{
    public const string SaveFailedTip = "Progress cannot be saved: the save folder is read-only or full.";

    [NonSerialized] private bool m_SaveNoticeShown;

    // After every object's creation step, so that the notice reaches the scene's own notice panel.
    protected override void Start() => NoticeIfSavesFail();

    /// <summary>Shows the notice the first time saves are known to fail in this game; false when nothing was shown.</summary>
    public bool NoticeIfSavesFail()
    {
        if (m_SaveNoticeShown || PlayerPrefs.SaveProblem == null) return false;
        m_SaveNoticeShown = true;
        UIManager.Instance?.Tippanel?.ShowTip(SaveFailedTip);
        return true;
    }
}
