using Counterweight.Engine;
using Counterweight.Game.Frame;

namespace Counterweight.Game.Play;

// Telling the player, once a run each: that progress cannot be kept (the preference folder is read-only or full,
// at start-up or at any later save), and that saved progress was found damaged beyond repair. The game plays on
// with the record in memory and tries again at every save; a save that works again says nothing.
public partial class GameMgr
{
    public const string SaveFailedTip = "Progress cannot be saved: the save folder is read-only or full.";
    public const string ProgressLostTip = "Saved progress was damaged and could not be restored: a new game starts. The damaged files are kept in the save folder.";

    [NonSerialized] private bool m_SaveNoticeShown;
    [NonSerialized] private bool m_LostNoticeShown;
    [NonSerialized] private float m_NoticeClock;

    /// <summary>Seconds after the main scene starts before the notice shows: the UI root opens its first panel (and
    /// closes the others) on its first frame, which would take a notice raised sooner away at once.</summary>
    public const float SaveNoticeDelay = 1f;

    protected override void Start()
    {
        if (PlayerPrefs.SaveProblem != null) TimeMgr.Instance?.AddTask(SaveNoticeDelay, false, ShowSaveNotice, false);
    }

    private void ShowSaveNotice() => NoticeIfSavesFail();

    // After every behaviour's Update: the pointer shows what the touch step of this frame left, and notices wait
    // for the first panel to be up.
    protected override void LateUpdate()
    {
        UpdatePointerFeedback();
        UpdateSaveNotices();
    }

    // Saves happen everywhere (the record, the real-name result, the compliance identifier, the end of the run);
    // whichever failed, the player hears of it here, once the first panel is up. Real time: a panel that pauses the
    // game must not hold the notice back.
    private void UpdateSaveNotices()
    {
        if (m_SaveNoticeShown && m_LostNoticeShown) return;
        if (m_NoticeClock < SaveNoticeDelay) { m_NoticeClock += Time.UnscaledDeltaTime; return; }
        NoticeIfProgressLost();
        if (PlayerPrefs.FailedSaves > 0) NoticeIfSavesFail();
    }

    /// <summary>Shows the notice the first time saves are known to fail in this game; false when nothing was shown.</summary>
    public bool NoticeIfSavesFail()
    {
        if (m_SaveNoticeShown || (PlayerPrefs.SaveProblem == null && PlayerPrefs.FailedSaves == 0)) return false;
        m_SaveNoticeShown = true;
        PlayUi.Current?.Tippanel?.ShowTip(SaveFailedTip);
        return true;
    }

    /// <summary>Shows, once, that the saved progress was damaged and nothing could restore it; false when nothing was shown.</summary>
    public bool NoticeIfProgressLost()
    {
        if (m_LostNoticeShown) return false;
        if (PlayerPrefs.LostOnLoad == null && m_PlayerInfo is not { StartedOver: true })
        {
            m_LostNoticeShown = true; // found intact at start-up: nothing to say in this run
            return false;
        }
        m_LostNoticeShown = true;
        PlayUi.Current?.Tippanel?.ShowTip(ProgressLostTip);
        return true;
    }
}
