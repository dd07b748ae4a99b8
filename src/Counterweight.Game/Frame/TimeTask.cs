namespace Counterweight.Game.Frame;

public sealed partial class TimeMgr
{
    /// <summary>One pending callback of the timer service.</summary>
    public sealed class TimeTask
    {
        private float _timeDelay;
        private readonly float _timeDelayOnly;
        private bool _repeat;
        private readonly Action _timeTaskCallBack;
        private bool _pause;
        private bool _executeNow;

        public TimeTask(float delay, bool repeat, Action callback, bool executeNow)
        {
            _timeDelay = delay;
            _timeDelayOnly = delay;
            _repeat = repeat;
            _timeTaskCallBack = callback;
            _executeNow = executeNow;
        }

        /// <summary>A repeating task.</summary>
        public TimeTask(float delay, Action callback, bool executeNow) : this(delay, true, callback, executeNow) { }

        /// <summary>Seconds left until the next firing.</summary>
        public float timeDelay { get => _timeDelay; set => _timeDelay = value; }
        /// <summary>The delay as given; a repeating task restarts from it.</summary>
        public float timeDelayOnly => _timeDelayOnly;
        public bool repeat { get => _repeat; set => _repeat = value; }
        public bool pause { get => _pause; set => _pause = value; }
        public Action timeTaskCallBack => _timeTaskCallBack;
        public bool executeNow { get => _executeNow; set => _executeNow = value; }
    }
}
