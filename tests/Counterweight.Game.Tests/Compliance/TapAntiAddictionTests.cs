/*
 * Runs the compliance client against the local service and checks its reaction to each message
 * code. StartClient in the base class installs the service with a list of timed codes, starts the
 * client and records in Received what it forwards. The tests then let frames or seconds pass and
 * compare those codes with the service's recorded calls, the saved identifier and the quit
 * request. Code 500 marks a finished login, so it appears again after each new one.
 */
using Counterweight.Engine;
using Counterweight.Game.Compliance;

namespace Counterweight.Game.Tests.Compliance;

public sealed class TapAntiAddictionTests : ComplianceTestBase
{
    [Fact]
    public void A_device_with_an_adult_on_record_logs_in_on_the_next_frame_and_the_identifier_is_kept()
    {
        var client = StartClient(new FakeRealName(adultOnRecord: true));
        Assert.Empty(Received); // messages come after a frame, never inside the call
        Host.Frame();
        Assert.Equal([500], ReceivedCodes);
        string expected = Application.DeviceUniqueIdentifier + "0";
        Assert.Equal(expected, client.UserIdentifier);
        Assert.Equal(["init", "startUser", "enterGame"], Service.Calls);

        PlayerPrefs.Open(PrefsDir); // the next run reads what was saved at once
        Assert.Equal(expected, PlayerPrefs.GetString(TapAntiAddiction.IdentifyKey));
    }

    [Fact]
    public void A_device_without_an_adult_on_record_is_shown_the_real_name_step_and_logs_in_once_an_adult_confirms()
    {
        var step = new FakeRealName(adultOnRecord: false);
        StartClient(step);
        // Ten frames without an answer show that the step is opened once and not again each frame,
        // and that no identifier is saved before an adult confirms.
        Host.Frames(10);
        Assert.Equal(1, step.Shown);
        Assert.Empty(Received);
        Assert.False(PlayerPrefs.HasKey(TapAntiAddiction.IdentifyKey));

        step.ConfirmAdult();
        Host.Frame();
        Assert.Equal([500], ReceivedCodes);
        Assert.Equal(1, Count("enterGame"));
    }

    [Fact]
    public void GetGuid_gives_three_device_identifiers_then_repeats_the_third_and_prefers_the_stored_one()
    {
        var client = TapAntiAddiction.Instance;
        string device = Application.DeviceUniqueIdentifier;
        Assert.Equal(32, device.Length);
        var ids = new List<string>();
        // Each call without a stored identifier moves the suffix on from 0 to 2, where it stays.
        // Once one is stored, it wins over the device's own.
        for (int i = 0; i < 5; i++)
        {
            client.TapHandleFastIdentify(); // no service yet: only the identifier is chosen
            ids.Add(client.UserIdentifier);
        }
        Assert.Equal([device + "0", device + "1", device + "2", device + "2", device + "2"], ids);

        PlayerPrefs.SetString(TapAntiAddiction.IdentifyKey, "stored-user");
        Assert.Equal("stored-user", client.GetGuid());
    }

    [Fact]
    public void The_device_identifier_is_the_same_in_the_next_run_and_in_a_new_world()
    {
        string first = Application.DeviceUniqueIdentifier;
        // Resetting the application and reopening the same preference folder stands for a second
        // run on the same device.
        Application.Reset();
        PlayerPrefs.Open(PrefsDir);
        Assert.Equal(first, Application.DeviceUniqueIdentifier);
        Assert.True(DeviceIdentity.IsWellFormed(first));
        Assert.DoesNotContain(Environment.MachineName.ToLowerInvariant(), first);
    }

    [Fact]
    public void A_time_limit_then_a_log_out_starts_the_user_again_and_clears_the_mark()
    {
        // The delays run one after the other: 1030 arrives after about 1 s and 1000 after about 2
        // s, so the first check at 1.1 s sees only the time limit.
        var client = StartClient(null, At(1, 1030), At(1, 1000));
        Host.RunSeconds(1.1);
        Assert.Equal([500, 1030], ReceivedCodes);
        Assert.True(client.NoAdult);
        Host.RunSeconds(1.1);
        Assert.False(client.NoAdult);
        Assert.Equal(2, Count("startUser"));
        // The log out has already started the user again; its new 500 arrives only with the
        // following frames.
        Host.Frames(2);
        Assert.Equal([500, 1030, 1000, 500], ReceivedCodes);
        Assert.Equal(2, Count("enterGame"));
        Assert.False(Application.QuitRequested);
    }

    /// <summary>
    /// The count of start-user calls includes the first login, so 2 means one new login.
    /// </summary>
    public static TheoryData<int[], int, bool, bool> Reactions => new()
    {
        // script codes, start-user calls, quit, no-adult mark at the end
        { new[] { 1000 }, 2, false, false },        // a log out without a time limit logs the user in again too
        { new[] { 1095 }, 1, false, false },        // an alert is only forwarded
        { new[] { 1030 }, 1, false, true },
        { new[] { 1030, 1095, 1000 }, 2, false, false },
        { new[] { 4242 }, 1, false, false },        // unknown codes are forwarded unchanged
        { new[] { 9002 }, 1, true, false },         // quits once the stop notice has been up
    };

    [Theory]
    [MemberData(nameof(Reactions))]
    public void Each_code_gets_its_reaction_and_is_forwarded(int[] codes, int startUsers, bool quits, bool noAdult)
    {
        var client = StartClient(null, codes.Select(c => At(0.5, c)).ToArray());
        // Allows 0.6 s for each code, which is due 0.5 s after the one before, plus 0.2 s to
        // settle. Three codes get 2.0 s for 1.5 s of delays; a stop gets 2.1 s more for its
        // two-second notice.
        Host.RunSeconds(0.6 * codes.Length + 0.2 + (quits ? 2.1 : 0));
        // The 500s are left out because their number depends on how often the user logged in.
        Assert.Equal(codes, ReceivedCodes.Where(c => c != 500).ToArray());
        Assert.Equal(startUsers, Count("startUser"));
        Assert.Equal(quits, Application.QuitRequested);
        Assert.Equal(noAdult, client.NoAdult);
        Assert.Equal(ReceivedCodes[^1], client.CurCode);
    }

    [Fact]
    public void A_stop_is_forwarded_blocks_the_input_and_quits_without_logging_out_two_seconds_later()
    {
        // Null until the stop is forwarded, then the quit state at that very moment, which a check
        // after the frame could not tell apart from a later one.
        bool? quitWhenForwarded = null;
        var client = StartClient(null, At(0.2, 9002));
        client.InfoMsgNotify += (code, _) => { if (code == AddictionCallbackType.CALLBACK_CODE_REAL_NAME_STOP) quitWhenForwarded = Application.QuitRequested; };
        Assert.True(Host.RunUntil(() => quitWhenForwarded != null, 1));
        Assert.False(quitWhenForwarded); // the notice gets its time on screen first

        // From the stop on, nothing the player does reaches the game.
        Host.Input.Keys.Add(KeyCode.Escape);
        Host.Input.Buttons[0] = true;
        Host.Frame();
        Assert.False(Input.GetKey(KeyCode.Escape));
        Assert.False(Input.GetMouseButton(0));

        // With the frame above, this stays just short of two seconds after the stop; the next 0.25
        // s passes it.
        Host.RunSeconds(1.8);
        Assert.False(Application.QuitRequested);
        Host.RunSeconds(0.25);
        Assert.True(Application.QuitRequested);
        Assert.Equal(0, Count("logout"));
        Assert.Equal(0, Count("leaveGame"));
    }

    [Fact]
    public void After_a_log_out_without_a_time_limit_the_new_login_restarts_the_play_clock_and_a_later_stop_arrives()
    {
        // The stop is due one second into the second login, so it can arrive only if the play
        // clock runs again after the log out.
        StartClient(null, At(1, 1000), At(1, 9002));
        Host.RunSeconds(1.1);
        Assert.Equal([500, 1000, 500], ReceivedCodes);
        Assert.True(Service.InGame);
        double clock = Service.PlaySeconds;
        Host.RunSeconds(1.1);
        Assert.True(Service.PlaySeconds > clock);
        Assert.Equal([500, 1000, 500, 9002], ReceivedCodes);
        Assert.Equal(2, Count("enterGame"));
    }

    [Fact]
    public void Logging_out_after_a_login_success_tells_the_service_then_quits()
    {
        var client = StartClient(null);
        // The login has to succeed in this frame before the log out, which then reaches the
        // service and asks for the quit within the call itself.
        Host.Frame();
        client.Logout();
        Assert.Equal(["init", "startUser", "enterGame", "logout", "leaveGame"], Service.Calls);
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void Every_message_is_logged_with_its_code_and_nothing_of_the_user()
    {
        var lines = new List<string>();
        // A named handler, so that the same one can be removed in the finally block. Log.Written
        // is static, and a handler left on it would go on collecting lines after this test.
        void OnLog(LogLevel _, string m) => lines.Add(m);
        Log.Written += OnLog;
        try
        {
            var client = StartClient(null, At(0.1, 1095));
            Host.RunSeconds(0.2);
            Assert.Contains("--------------------------------------------------------------code:500", lines);
            Assert.Contains("--------------------------------------------------------------code:1095", lines);
            Assert.DoesNotContain(lines, l => l.Contains(client.UserIdentifier, StringComparison.Ordinal));
        }
        finally { Log.Written -= OnLog; }
    }

    [Fact]
    public void A_client_identifier_of_the_wrong_form_is_refused_and_nothing_starts()
    {
        // Set up by hand, because StartClient passes the valid client identifier.
        Service = new Engine.Compliance.LocalAntiAddictionService();
        Engine.Compliance.AntiAddictionServices.Install(Host.World, Service);
        var client = TapAntiAddiction.Instance;
        client.InfoMsgNotify += (code, extras) => Received.Add((code, extras));
        client.Init("too-short", new Counterweight.Game.Ui.PanelRealNameStep());
        // A login would be answered after one frame, so five silent frames show that none was
        // started.
        Host.Frames(5);
        Assert.Empty(Received);
        Assert.Equal(18, Counterweight.Game.Data.GlobalGameData.AntiAddictionClientId.Length);
        Assert.True(Engine.Compliance.LocalAntiAddictionService.IsClientIdForm(Counterweight.Game.Data.GlobalGameData.AntiAddictionClientId));
    }
}
