namespace Counterweight.Engine;

/// <summary>Application services: quitting, focus, run-in-background and a device identifier.</summary>
public static class Application
{
    /// <summary>Keep running while the window is unfocused.</summary>
    public static bool RunInBackground { get; set; }

    public static bool IsFocused { get; private set; } = true;
    public static bool QuitRequested { get; private set; }

    /// <summary>Raised when the window gains (true) or loses (false) focus.</summary>
    public static event Action<bool>? FocusChanged;

    /// <summary>Raised once when the application is about to end (window closed, frame limit, end of a script).</summary>
    public static event Action? Quitting;

    /// <summary>The host's quit service; without one, a quit request only sets <see cref="QuitRequested"/>.</summary>
    public static IApplicationServices? Services { get; set; }

    private static string? s_DeviceId;

    /// <summary>A stable identifier of this installation (made once and stored next to the preferences).</summary>
    public static string DeviceUniqueIdentifier
    {
        get => s_DeviceId ??= DeviceIdentity.LoadOrCreate(PlayerPrefs.Directory);
        set => s_DeviceId = value;
    }

    public static void Quit()
    {
        QuitRequested = true;
        Services?.Quit();
    }

    /// <summary>Hosts report focus changes here; subscribers are called in turn, each guarded.</summary>
    public static void ReportFocus(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        Raise(FocusChanged, focused);
    }

    private static bool s_QuittingRaised;

    /// <summary>Hosts call this once when the run ends, however it ends.</summary>
    public static void ReportQuitting()
    {
        if (s_QuittingRaised) return;
        s_QuittingRaised = true;
        var handlers = Quitting;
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

    /// <summary>Forgets all handlers and flags (a new run in the same process, as in tests).</summary>
    public static void Reset()
    {
        FocusChanged = null;
        Quitting = null;
        Services = null;
        IsFocused = true;
        QuitRequested = false;
        s_QuittingRaised = false;
        RunInBackground = false;
        s_DeviceId = null;
    }
}
