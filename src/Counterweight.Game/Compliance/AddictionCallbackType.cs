namespace Counterweight.Game.Compliance;

/// <summary>The compliance service's message codes that the game reacts to or names.</summary>
public enum AddictionCallbackType
{
    CALLBACK_CODE_LOGIN_SUCCESS = 500,
    CALLBACK_CODE_LOGOUT = 1000,
    CALLBACK_CODE_TIME_LIMIT = 1030,
    CALLBACK_CODE_OPEN_ALERT_TIP = 1095,
    CALLBACK_CODE_REAL_NAME_STOP = 9002,
}
