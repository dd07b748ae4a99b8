namespace Counterweight.Engine;

/// <summary>
/// Application services: quitting, focus, run-in-background and a device identifier. The state belongs to the
/// current world (one run), so a second world in the same process starts with its own handlers and flags.
/// </summary>
public static class Application
{
    /// <summary>The application state of one world.</summary>
    private sealed class State
    {
        public bool RunInBackground;
        public bool IsFocused = true;
        public bool QuitRequested;
        public int ExitCode;
        public bool QuittingRaised;
        public Action<bool>? FocusChanged;
        public Action? Quitting;
        public IApplicationServices? Services;
        public string? DeviceId;
    }

    private static State S => World.Current.GetOrAddService<State>();

    /// <summary>Keep running while the window is unfocused.</summary>
    public static bool RunInBackground { get => S.RunInBackground; set => S.RunInBackground = value; }

    public static bool IsFocused => S.IsFocused;
    public static bool QuitRequested => S.QuitRequested;

    /// <summary>
    /// What the program exits with once this run ends: 0 unless the game found it cannot go on (a scene it needs
    /// does not load). Set when the failure is found, so a run that ends before the player closes it fails too.
    /// </summary>
    public static int ExitCode { get => S.ExitCode; set => S.ExitCode = value; }

    /// <summary>Raised when the window gains (true) or loses (false) focus.</summary>
    public static event Action<bool>? FocusChanged { add => S.FocusChanged += value; remove => S.FocusChanged -= value; }

    /// <summary>Raised once when the application is about to end (window closed, frame limit, end of a script).</summary>
    public static event Action? Quitting { add => S.Quitting += value; remove => S.Quitting -= value; }

    /// <summary>The host's quit service; without one, a quit request only sets <see cref="QuitRequested"/>.</summary>
    public static IApplicationServices? Services { get => S.Services; set => S.Services = value; }

    /// <summary>A stable identifier of this installation (made once and stored next to the preferences).</summary>
    public static string DeviceUniqueIdentifier
    {
        get => S.DeviceId ??= DeviceIdentity.LoadOrCreate(PlayerPrefs.Directory);
        set => S.DeviceId = value;
    }

    public static void Quit()
    {
        var s = S;
        s.QuitRequested = true;
        s.Services?.Quit();
    }

    /// <summary>Hosts report focus changes here; subscribers are called in turn, each guarded.</summary>
    public static void ReportFocus(bool focused)
    {
        var s = S;
        if (s.IsFocused == focused) return;
        s.IsFocused = focused;
        Raise(s.FocusChanged, focused);
    }

    /// <summary>Hosts call this once when the run ends, however it ends.</summary>
    public static void ReportQuitting()
    {
        var s = S;
        if (s.QuittingRaised) return;
        s.QuittingRaised = true;
        var handlers = s.Quitting;
        if (handlers == null) return;
        foreach (Action h in handlers.GetInvocationList())
        {
            try { h(); } catch (Exception e) { Log.Exception(e, "Application quitting handler"); }
        }
    }

    private static void Raise(Action<bool>? handlers, bool value)
    {
        if (handlers == null) return;
        foreach (Action<bool> h in handlers.GetInvocationList())
        {
            try { h(value); } catch (Exception e) { Log.Exception(e, "Application focus handler"); }
        }
    }

    /// <summary>Forgets the current world's handlers and flags (a host starting a run on a world it reuses).</summary>
    public static void Reset() => World.Current.Services.Remove(typeof(State));
}
