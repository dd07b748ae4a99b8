using Counterweight.Engine.Compliance;

namespace Counterweight.Game.Compliance;

/// <summary>The compliance service's message codes that the game reacts to or names.</summary>
public enum AddictionCallbackType
{
    CALLBACK_CODE_LOGIN_SUCCESS = AntiAddictionCodes.LoginSuccess,
    CALLBACK_CODE_LOGOUT = AntiAddictionCodes.LoggedOut,
    CALLBACK_CODE_TIME_LIMIT = AntiAddictionCodes.TimeLimit,
    CALLBACK_CODE_OPEN_ALERT_TIP = AntiAddictionCodes.OpenAlertTip,
    CALLBACK_CODE_REAL_NAME_STOP = AntiAddictionCodes.RealNameStop,
}
