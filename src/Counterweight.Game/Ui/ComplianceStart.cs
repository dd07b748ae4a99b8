using Counterweight.Engine;
using Counterweight.Engine.Compliance;
using Counterweight.Game.Data;
using Counterweight.Game.Frame;
using Counterweight.Game.Play;
using Counterweight.Game.Compliance;

namespace Counterweight.Game.Ui;

/// <summary>
/// The UI root's start-up with the compliance service: in the Chinese edition of a run that came up through the
/// boot scene, subscribe first, then start the client. English runs, the developer type and runs that open a
/// level or a scene directly never start it.
/// </summary>
public static class ComplianceStart
{
    /// <summary>True when the client was started and <paramref name="onMessage"/> will hear its messages.</summary>
    public static bool Begin(Action<AddictionCallbackType, AntiAddictionExtras> onMessage)
    {
        if (!Wanted()) return false;
        var client = TapAntiAddiction.Instance;
        client.InfoMsgNotify += onMessage;
        client.Init(GlobalGameData.AntiAddictionClientId, new PanelRealNameStep());
        return true;
    }

    public static bool Wanted() =>
        GlobalGameData.Language == GlobalEnum.Language.SC
        && GameMgr.Instance?.GameType != GlobalEnum.GameType.Test
        && BootRoute.Taken(World.Current);

    /// <summary>
    /// What the service says besides a login success (a time limit, an alert, a stop) is shown as a notice, as the
    /// publisher's own dialog would show it; the message's text is the service's, never the player's.
    /// </summary>
    public static void ShowServiceNotice(AddictionCallbackType code, AntiAddictionExtras extras)
    {
        if (code == AddictionCallbackType.CALLBACK_CODE_LOGIN_SUCCESS) return;
        string text = extras.Description.Length > 0 ? extras.Description : extras.Title;
        // A stop stays up until the game quits; a floating notice would be gone before then.
        if (code == AddictionCallbackType.CALLBACK_CODE_REAL_NAME_STOP)
        {
            UIManager.Instance?.StopNoticePanel?.Show(text);
            return;
        }
        if (text.Length == 0) return;
        UIManager.Instance?.Tippanel?.ShowTip(text);
    }
}
