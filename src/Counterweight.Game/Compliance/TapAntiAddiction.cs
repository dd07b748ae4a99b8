using Counterweight.Engine;
using Counterweight.Engine.Compliance;

namespace Counterweight.Game.Compliance;

/// <summary>
/// The game's client of the play-time compliance service: starts it with the client identifier, starts the user
/// under a device-derived identifier, remembers the user after a login success, starts a new login after every
/// log out (whether a time limit came before it or not: a user left logged out would play on unwatched), quits
/// when the service stops play once the stop notice has been up, and forwards every message to
/// <see cref="InfoMsgNotify"/> after its own reaction. One instance per run (per world).
/// </summary>
public sealed class TapAntiAddiction
{
    /// <summary>Raised for every message, after the client's own reaction; a throwing subscriber is not shielded.</summary>
    public Action<AddictionCallbackType, AntiAddictionExtras>? InfoMsgNotify;

    /// <summary>Preference key of the user identifier that last had a login success.</summary>
    public const string IdentifyKey = "IdentifyKey";

    /// <summary>A run makes at most this many device-derived identifiers; later asks get the last one again.</summary>
    public const int MaxDeviceIdentifiers = 3;

    private const string CodeLogPrefix = "--------------------------------------------------------------code:";

    private int m_CurCode;
    private string m_UserIdentifier = "";
    private bool m_NoAdult;
    private int m_IdIndex;
    private IAntiAddictionService? m_Service;
    private bool m_Stopped;

    /// <summary>The run's client, made on first use; a new world is a new run.</summary>
    public static TapAntiAddiction Instance
    {
        get
        {
            var world = World.Current;
            var c = world.GetService<TapAntiAddiction>();
            if (c == null) { c = new TapAntiAddiction(); world.SetService(c); }
            return c;
        }
    }

    public int CurCode => m_CurCode;
    public bool NoAdult => m_NoAdult;
    public string UserIdentifier => m_UserIdentifier;
    /// <summary>The service has stopped play: input is blocked and the game quits shortly.</summary>
    public bool Stopped => m_Stopped;

    /// <summary>Starts the service of this world with <paramref name="clientId"/>, then the user.</summary>
    /// <param name="realNameStep">The game's real-name panel: the UI hands it in, as the client sits below the panels.</param>
    public void Init(string clientId, IRealNameStep realNameStep)
    {
        m_Service = AntiAddictionServices.Current;
        m_Service.RealNameStep ??= realNameStep;
        m_Service.Init(clientId, false, false, OnMessage, static _ => { });
        TapHandleFastIdentify();
    }

    /// <summary>Starts the user under the identifier from <see cref="GetGuid"/>, without a platform login.</summary>
    public void TapHandleFastIdentify()
    {
        m_UserIdentifier = GetGuid();
        m_Service?.StartUser(false, m_UserIdentifier, "");
    }

    /// <summary>
    /// Starts the user with the platform's login. A desktop has no platform login service, so there is no access
    /// token to wait for: the user starts with an empty one and the service identifies them on the device.
    /// </summary>
    public void TapFastIdentify()
    {
        m_UserIdentifier = GetGuid();
        m_Service?.StartUser(true, m_UserIdentifier, "");
    }

    /// <summary>The stored identifier, else the device identifier followed by 0, 1, 2 (then the last one again).</summary>
    public string GetGuid()
    {
        string stored = PlayerPrefs.GetString(IdentifyKey, "");
        if (!string.IsNullOrEmpty(stored)) return stored;
        if (m_IdIndex >= MaxDeviceIdentifiers) return m_UserIdentifier;
        return Application.DeviceUniqueIdentifier + (m_IdIndex++).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Logs the user out of the service if the last message was a login success, then quits.</summary>
    public void Logout()
    {
        if (m_CurCode == (int)AddictionCallbackType.CALLBACK_CODE_LOGIN_SUCCESS && m_Service != null)
        {
            m_Service.Logout();
            m_Service.LeaveGame();
        }
        Application.Quit();
    }

    private void OnMessage(int code, AntiAddictionExtras extras)
    {
        Engine.Log.Info(CodeLogPrefix + code.ToString(System.Globalization.CultureInfo.InvariantCulture));
        m_CurCode = code;
        switch ((AddictionCallbackType)code)
        {
            case AddictionCallbackType.CALLBACK_CODE_REAL_NAME_STOP:
                if (!m_Stopped)
                {
                    m_Stopped = true;
                    ServiceStop.Begin(World.Current, Logout);
                }
                break;
            case AddictionCallbackType.CALLBACK_CODE_TIME_LIMIT:
                m_NoAdult = true;
                break;
            case AddictionCallbackType.CALLBACK_CODE_LOGIN_SUCCESS:
                PlayerPrefs.SetString(IdentifyKey, m_UserIdentifier);
                PlayerPrefs.Save();
                m_Service?.EnterGame();
                break;
        }
        // After a log out the user is logged in again the way the game started them, so the service watches the
        // play that follows; a stopped game starts no one.
        if (code == (int)AddictionCallbackType.CALLBACK_CODE_LOGOUT && !m_Stopped)
        {
            TapHandleFastIdentify();
            m_NoAdult = false;
        }
        InfoMsgNotify?.Invoke((AddictionCallbackType)m_CurCode, extras);
    }
}
