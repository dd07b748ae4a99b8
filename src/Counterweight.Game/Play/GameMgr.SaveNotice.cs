using Counterweight.Engine;
using Counterweight.Game.Frame;
using Counterweight.Game.Ui;

namespace Counterweight.Game.Play;

// Telling the player, once, that progress cannot be kept: the preference folder is read-only or full. The game
// plays on with the record in memory.
public partial class GameMgr
{
    public const string SaveFailedTip = "Progress cannot be saved: the save folder is read-only or full.";

    [NonSerialized] private bool m_SaveNoticeShown;

    /// <summary>Seconds after the main scene starts before the notice shows: the UI root opens its first panel (and
    /// closes the others) on its first frame, which would take a notice raised sooner away at once.</summary>
    public const float SaveNoticeDelay = 1f;

    protected override void Start()
    {
        if (PlayerPrefs.SaveProblem != null) TimeMgr.Instance?.AddTask(SaveNoticeDelay, false, ShowSaveNotice, false);
    }

    private void ShowSaveNotice() => NoticeIfSavesFail();

    /// <summary>Shows the notice the first time saves are known to fail in this game; false when nothing was shown.</summary>
    public bool NoticeIfSavesFail()
    {
        if (m_SaveNoticeShown || PlayerPrefs.SaveProblem == null) return false;
        m_SaveNoticeShown = true;
        UIManager.Instance?.Tippanel?.ShowTip(SaveFailedTip);
        return true;
    }
}
