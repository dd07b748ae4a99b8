using System.Text.Json.Serialization;

namespace Counterweight.Engine.Compliance;

/// <summary>
/// The play-time compliance service as the game speaks to it: initialise with the client identifier, start a user,
/// enter the game, log out and leave. Its answers are messages (a code and extras) delivered to the handler given
/// at initialisation, always on the main thread, in frame order.
/// </summary>
public interface IAntiAddictionService
{
    /// <summary>The game's own real-name step, used when a user must prove their age; none means every user is let in.</summary>
    IRealNameStep? RealNameStep { get; set; }

    /// <summary>Starts the service; an identifier it refuses is reported to <paramref name="onError"/> and nothing starts.</summary>
    void Init(string clientId, bool useTimeLimit, bool usePaymentLimit, Action<int, AntiAddictionExtras> onMessage, Action<string> onError);

    /// <summary>Starts a user: the service identifies the player itself and answers with messages (500: may play).</summary>
    void StartUser(bool usePlatformLogin, string userIdentifier, string accessToken);

    /// <summary>The player has entered the game (sent after each login success).</summary>
    void EnterGame();

    void Logout();

    void LeaveGame();
}

/// <summary>The codes of the service's messages that the game or the local service acts on.</summary>
public static class AntiAddictionCodes
{
    public const int LoginSuccess = 500;
    public const int LoggedOut = 1000;
    public const int TimeLimit = 1030;
    public const int OpenAlertTip = 1095;
    public const int RealNameStop = 9002;
}

/// <summary>The extra fields of a service message, passed on to the game unchanged.</summary>
public sealed class AntiAddictionExtras
{
    public static readonly AntiAddictionExtras Empty = new();

    [JsonPropertyName("userType")] public int UserType { get; init; }
    [JsonPropertyName("limit_tip_type")] public string LimitTipType { get; init; } = "";
    [JsonPropertyName("restrict_type")] public string RestrictType { get; init; } = "";
    [JsonPropertyName("description")] public string Description { get; init; } = "";
    [JsonPropertyName("title")] public string Title { get; init; } = "";
}

/// <summary>
/// The game's real-name check, which the local service runs in place of a publisher's own dialogs.
/// </summary>
public interface IRealNameStep
{
    /// <summary>This device has a recorded adult verification: the user is let in at once.</summary>
    bool HasAdultVerification { get; }

    /// <summary>
    /// Shows the check; <paramref name="adultConfirmed"/> runs once an adult has confirmed the result (a minor's
    /// confirmation ends the game on the game's side). False when the check cannot be shown.
    /// </summary>
    bool Show(Action adultConfirmed);
}
