using Counterweight.Game.Frame;

namespace Counterweight.Game.Play;

// The timer tasks of the level being played. Every delayed step a play schedules (start, countdown, judging,
// a pending failure, a rope's take-down, a pair's release) is kept here, so that leaving the play (a reload, the
// next stage, the menu, a failure) takes all of them along and none fires into the play that follows.
public partial class GameMgr
{
    [NonSerialized] private List<TimeMgr.TimeTask> m_LevelTasks = new();
    [NonSerialized] private bool m_JudgingStarted;

    /// <summary>Timer tasks of this play still waiting to run.</summary>
    public int PendingLevelTasks
    {
        get
        {
            var timers = TimeMgr.Instance;
            int n = 0;
            foreach (var task in m_LevelTasks)
                if (timers != null && timers.ContainsTask(task)) n++;
            return n;
        }
    }

    /// <summary>Schedules a task that belongs to the current play.</summary>
    private void AddLevelTask(float delay, bool repeat, Action callback, bool runNow)
    {
        var timers = TimeMgr.Instance;
        if (timers == null) return;
        // Forget the tasks that have run; only the pending ones need cancelling later (a loop: a predicate
        // capturing the timers would be made on every task scheduled).
        for (int i = m_LevelTasks.Count - 1; i >= 0; i--)
            if (!timers.ContainsTask(m_LevelTasks[i])) m_LevelTasks.RemoveAt(i);
        var task = new TimeMgr.TimeTask(delay, repeat, callback, runNow);
        m_LevelTasks.Add(task);
        timers.AddTask(task);
    }

    /// <summary>Removes every task the play scheduled and the flags they would have cleared.</summary>
    private void CancelLevelTasks()
    {
        var timers = TimeMgr.Instance;
        if (timers != null)
            foreach (var task in m_LevelTasks) timers.RemoveTask(task);
        m_LevelTasks.Clear();
        m_JudgingStarted = false;
        m_CutRopeing = false;
        m_StarGameCutDowning = false;
        m_StartGameCutDownTimePassed = 0;
    }
}
