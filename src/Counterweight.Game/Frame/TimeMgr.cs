using Counterweight.Engine;

namespace Counterweight.Game.Frame;

/// <summary>
/// Runs callbacks after a delay, once or repeatedly, counted in fixed physics steps.
/// Tasks are found by their callback's target and method, so callers may pass a new delegate each time.
/// </summary>
public sealed partial class TimeMgr : Singleton<TimeMgr>
{
    // Float steps of 0.02 leave a few millionths of a second over after 1 s; without this slack a 1 s task
    // would fire one step late (after 51 steps instead of 50).
    private const float DueTolerance = 1e-5f;

    private List<TimeTask>? taskList = new();
    private List<TimeTask>? willRemove = new();

    protected override void Awake()
    {
        // Timers outlive scene changes whatever the scene says.
        EngineObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        // Not the base step: after this one goes, the next Instance makes a fresh timer service.
        taskList?.Clear();
        willRemove?.Clear();
        taskList = null;
        willRemove = null;
    }

    protected override void FixedUpdate() => Tick();

    public void AddTask(float timeDelay, bool repeat, Action timeTaskCallback, bool excuteNow) =>
        AddTask(new TimeTask(timeDelay, repeat, timeTaskCallback, excuteNow));

    public void AddTask(TimeTask? taskToAdd)
    {
        if (taskToAdd == null || taskList == null || taskList.Contains(taskToAdd)) return;
        taskList.Add(taskToAdd);
        if (taskToAdd.executeNow) MyTools.Notify(taskToAdd.timeTaskCallBack);
    }

    public bool ContainsTask(Action? callback) => IndexOf(callback) >= 0;

    public bool RemoveTask(Action? callback)
    {
        int i = IndexOf(callback);
        if (i < 0) return false;
        taskList!.RemoveAt(i);
        return true;
    }

    /// <summary>Removes this very task object (not another one with the same callback); false when it is not listed.</summary>
    public bool RemoveTask(TimeTask? task) => task != null && taskList != null && taskList.Remove(task);

    public bool ContainsTask(TimeTask? task) => task != null && taskList != null && taskList.Contains(task);

    public bool PauseTask(Action? callback) => SetPause(callback, true, "没有找到该任务，暂停失败");

    public bool ResumeTask(Action? callback) => SetPause(callback, false, "没有找到该任务，继续失败");

    public void ClearAllTask() => taskList?.Clear();

    /// <summary>Advances every task by one fixed physics step.</summary>
    public void Tick()
    {
        if (taskList == null || willRemove == null) return;
        willRemove.Clear();
        // The count is read again on every pass: callbacks may add or remove tasks while we walk.
        for (int i = 0; i < taskList.Count; i++)
        {
            var task = taskList[i];
            if (task.pause) continue;
            task.timeDelay -= Time.DeltaTime;
            if (task.timeDelay > DueTolerance) continue;
            var trace = World.Current.AllocationTrace;
            var at = trace?.Now() ?? default;
            MyTools.Notify(task.timeTaskCallBack);
            if (trace != null)
            {
                var done = trace.Now();
                var method = task.timeTaskCallBack.Method;
                trace.Book(at, done, method.DeclaringType, method.Name);
            }
            if (task.repeat) task.timeDelay = task.timeDelayOnly;
            else willRemove.Add(task);
            if (taskList == null || willRemove == null) return; // a callback destroyed the service at once
        }
        for (int i = 0; i < willRemove.Count; i++) taskList.Remove(willRemove[i]);
    }

    private bool SetPause(Action? callback, bool pause, string notFound)
    {
        if (callback == null || taskList == null || taskList.Count == 0) return false;
        int i = IndexOf(callback);
        if (i < 0)
        {
            Log.Error(notFound);
            return false;
        }
        taskList[i].pause = pause;
        return true;
    }

    private int IndexOf(Action? callback)
    {
        if (callback == null || taskList == null) return -1;
        for (int i = 0; i < taskList.Count; i++)
            if (SameCallback(taskList[i].timeTaskCallBack, callback)) return i;
        return -1;
    }

    /// <summary>Same method on the same object, whichever delegate object carries it.</summary>
    internal static bool SameCallback(Delegate? a, Delegate? b) =>
        a != null && b != null && ReferenceEquals(a.Target, b.Target) && a.Method == b.Method;
}
