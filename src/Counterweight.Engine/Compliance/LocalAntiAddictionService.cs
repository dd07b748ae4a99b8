namespace Counterweight.Engine.Compliance;

/// <summary>
/// Our own compliance service for desktops, which have no publisher service: it checks the client identifier's
/// form, lets a user in with a login success (500) once the game's real-name step has an adult on record, and
/// sends the scripted further messages after their play time. Messages wait in a queue and are delivered after
/// each frame of the world it is attached to; a message queued while delivering waits for the next frame.
/// </summary>
public sealed class LocalAntiAddictionService : IAntiAddictionService
{
    /// <summary>A client identifier is 18 letters and digits.</summary>
    public const int ClientIdLength = 18;

    private readonly Queue<(int Code, AntiAddictionExtras Extras)> m_Queue = new();
    private readonly List<ScriptedMessage> m_Script;
    private int m_ScriptIndex;
    private double m_PlayClock;
    private double m_NextDue;
    private Action<int, AntiAddictionExtras>? m_OnMessage;
    private Action<string>? m_OnError;
    private bool m_Started;
    private bool m_InGame;
    private bool m_WaitingForRealName;
    private World? m_World;

    public LocalAntiAddictionService(IEnumerable<ScriptedMessage>? script = null)
    {
        m_Script = script?.ToList() ?? new List<ScriptedMessage>();
        m_NextDue = m_Script.Count > 0 ? m_Script[0].After : double.PositiveInfinity;
    }

    public IRealNameStep? RealNameStep { get; set; }

    /// <summary>Every call the game made, in order ("init", "startUser", "enterGame", "logout", "leaveGame").</summary>
    public List<string> Calls { get; } = new();

    /// <summary>A user is in the game: play time counts.</summary>
    public bool InGame => m_InGame;

    public double PlaySeconds => m_PlayClock;

    public int PendingCount => m_Queue.Count;

    /// <summary>Delivers after every frame of <paramref name="world"/> (detaches from a previous one).</summary>
    public void Attach(World world)
    {
        if (m_World != null) m_World.FrameEnded -= OnFrameEnded;
        m_World = world;
        world.FrameEnded += OnFrameEnded;
    }

    public void Detach()
    {
        if (m_World != null) m_World.FrameEnded -= OnFrameEnded;
        m_World = null;
    }

    private void OnFrameEnded() => Pump(m_World!.Time.UnscaledDeltaTime);

    public void Init(string clientId, bool useTimeLimit, bool usePaymentLimit, Action<int, AntiAddictionExtras> onMessage, Action<string> onError)
    {
        Record("init");
        m_OnError = onError;
        if (!IsClientIdForm(clientId))
        {
            Error($"client identifier refused: it must be {ClientIdLength} letters and digits");
            return;
        }
        m_OnMessage = onMessage;
        m_Started = true;
    }

    public static bool IsClientIdForm(string? id)
    {
        if (id == null || id.Length != ClientIdLength) return false;
        foreach (char c in id) if (!char.IsAsciiLetterOrDigit(c)) return false;
        return true;
    }

    public void StartUser(bool usePlatformLogin, string userIdentifier, string accessToken)
    {
        Record("startUser");
        if (!m_Started) { Error("start user before the service was initialised"); return; }
        if (string.IsNullOrEmpty(userIdentifier)) { Error("start user without a user identifier"); return; }
        if (usePlatformLogin) Log.Warning("compliance service: this desktop has no platform login; the user is identified on the device");
        m_InGame = false;
        var step = RealNameStep;
        if (step == null || step.HasAdultVerification) { m_Queue.Enqueue((AntiAddictionCodes.LoginSuccess, AntiAddictionExtras.Empty)); return; }
        if (m_WaitingForRealName) return; // the check is already on screen; its answer lets this user in
        m_WaitingForRealName = true;
        if (!step.Show(OnAdultConfirmed))
        {
            m_WaitingForRealName = false;
            Error("the real-name check could not be shown");
        }
    }

    private void OnAdultConfirmed()
    {
        if (!m_WaitingForRealName) return;
        m_WaitingForRealName = false;
        m_Queue.Enqueue((AntiAddictionCodes.LoginSuccess, AntiAddictionExtras.Empty));
    }

    public void EnterGame()
    {
        Record("enterGame");
        if (m_Started) m_InGame = true;
    }

    public void Logout()
    {
        Record("logout");
        m_InGame = false;
    }

    public void LeaveGame()
    {
        Record("leaveGame");
        m_InGame = false;
    }

    /// <summary>Moves play time on by <paramref name="seconds"/>, then delivers what was queued before this call.</summary>
    public void Pump(double seconds)
    {
        if (!m_Started) return;
        if (m_InGame && m_ScriptIndex < m_Script.Count)
        {
            m_PlayClock += seconds;
            // One scripted message per frame: each is answered (a log out ends play) before the next one is due.
            if (m_PlayClock >= m_NextDue - 1e-9)
            {
                var m = m_Script[m_ScriptIndex++];
                m_Queue.Enqueue((m.Code, m.Extras));
                m_NextDue = m_ScriptIndex < m_Script.Count ? m_PlayClock + m_Script[m_ScriptIndex].After : double.PositiveInfinity;
                if (m.Code is AntiAddictionCodes.LoggedOut or AntiAddictionCodes.RealNameStop) m_InGame = false;
            }
        }
        for (int n = m_Queue.Count; n > 0; n--)
        {
            var (code, extras) = m_Queue.Dequeue();
            m_OnMessage?.Invoke(code, extras);
        }
    }

    private void Record(string call)
    {
        Calls.Add(call);
        Log.Info($"compliance service: {call}");
    }

    private void Error(string message)
    {
        Log.Warning($"compliance service: {message}");
        var handler = m_OnError;
        if (handler == null) return;
        try { handler(message); } catch (Exception e) { Log.Exception(e, "compliance service error handler"); }
    }
}
