/*
 * Drives the service by hand, so time is the sum of the seconds passed to Pump and no test has to
 * wait. Started builds and initialises a service whose callbacks fill m_Codes and m_Errors;
 * StartUser then queues a 500, a Pump delivers it, and EnterGame sets the play clock going for the
 * scripted messages. Other tests feed in malformed client identifiers and scripts, or keep a
 * device identifier in a temporary folder.
 */
using Counterweight.Engine.Compliance;

namespace Counterweight.Engine.Tests.Compliance;

/// <summary>The local compliance service on its own: its queue, its play clock and its scripts.</summary>
public sealed class LocalAntiAddictionServiceTests : IDisposable
{
    private readonly LogCapture m_Log = new();
    private readonly List<int> m_Codes = new();
    private readonly List<string> m_Errors = new();

    public void Dispose() => m_Log.Dispose();

    private LocalAntiAddictionService Started(params ScriptedMessage[] script)
    {
        var s = new LocalAntiAddictionService(script);
        s.Init("abcdefghij12345678", false, false, (code, _) => m_Codes.Add(code), m_Errors.Add);
        return s;
    }

    private static ScriptedMessage At(double after, int code) => new() { After = after, Code = code };

    [Fact]
    public void Play_time_counts_only_while_a_user_is_in_the_game()
    {
        // The second message's one second runs from the first message, not from the start, so they
        // fall due at about 2 and 3 seconds of play.
        var s = Started(At(2, 1095), At(1, 1095));
        s.StartUser(false, "u0", "");
        s.Pump(0.1);
        Assert.Equal([500], m_Codes);
        for (int i = 0; i < 50; i++) s.Pump(0.1); // not entered yet: the clock stands
        Assert.Equal(0, s.PlaySeconds);
        s.EnterGame();
        // 19 steps make 1.9 s, just short of 2. The two that follow reach 2.1 s, so a rounding
        // error in adding up 0.1 cannot hold the message back.
        for (int i = 0; i < 19; i++) s.Pump(0.1);
        Assert.Equal([500], m_Codes);
        s.Pump(0.1);
        s.Pump(0.1);
        Assert.Equal([500, 1095], m_Codes);
        s.Logout();
        // Three seconds logged out would bring the second message if the clock ran on; 1.1 s of
        // play after entering again brings it.
        for (int i = 0; i < 30; i++) s.Pump(0.1);
        Assert.Equal([500, 1095], m_Codes);
        s.EnterGame();
        for (int i = 0; i < 11; i++) s.Pump(0.1);
        Assert.Equal([500, 1095, 1095], m_Codes);
    }

    [Theory]
    [InlineData(1000)] // log out
    [InlineData(9002)] // the service stops play
    public void A_scripted_log_out_or_stop_ends_play_until_the_user_enters_again(int code)
    {
        // Both have a delay of 0, so what holds 1030 back is that the first message ends play.
        var s = Started(At(0, code), At(0, 1030));
        s.StartUser(false, "u0", "");
        s.Pump(0);
        s.EnterGame();
        s.Pump(0.1);
        Assert.Equal([500, code], m_Codes);
        Assert.False(s.InGame);
        s.Pump(5);
        Assert.Equal([500, code], m_Codes); // no play time passes: the next message is not due
        s.EnterGame();
        s.Pump(0.1);
        Assert.Equal([500, code, 1030], m_Codes);
    }

    [Fact]
    public void A_message_queued_while_delivering_waits_for_the_next_frame()
    {
        var s = new LocalAntiAddictionService();
        s.Init("abcdefghij12345678", false, false, (code, _) =>
        {
            m_Codes.Add(code);
            // Only the first code is answered; otherwise each 500 would queue another without end.
            if (m_Codes.Count == 1) s.StartUser(false, "again", ""); // answered with a new 500
        }, m_Errors.Add);
        s.StartUser(false, "u0", "");
        // A pump that emptied the queue, new entries included, would already give two codes here.
        s.Pump(0);
        Assert.Equal([500], m_Codes);
        s.Pump(0);
        Assert.Equal([500, 500], m_Codes);
    }

    /// <summary>
    /// Two of these miss the length by one, with 17 and 19 characters. The last two do have 18, but
    /// one holds a hyphen and the other a letter outside ASCII, which char.IsLetter would let
    /// through.
    /// </summary>
    public static TheoryData<string?> BadClientIds => new() { null, "", "short", "abcdefghij1234567", "abcdefghij123456789", "abcdefghij12345-78", "abcdefghij1234567é" };

    [Theory]
    [MemberData(nameof(BadClientIds))]
    public void A_client_identifier_that_is_not_18_letters_and_digits_is_refused(string? id)
    {
        var s = new LocalAntiAddictionService();
        s.Init(id!, false, false, (code, _) => m_Codes.Add(code), m_Errors.Add);
        s.StartUser(false, "u0", "");
        s.Pump(1);
        Assert.Empty(m_Codes);
        Assert.Equal(2, m_Errors.Count); // the refused identifier, then the user started on a service that never started
    }

    [Fact]
    public void A_real_name_step_that_cannot_be_shown_is_an_error_and_lets_nobody_in()
    {
        var s = Started();
        // With no step set, as in the tests above, StartUser leads straight to a 500.
        s.RealNameStep = new NoPanel();
        s.StartUser(false, "u0", "");
        s.Pump(1);
        Assert.Empty(m_Codes);
        Assert.Contains(m_Errors, e => e.Contains("real-name check could not be shown"));
    }

    /// <summary>
    /// Show returns false, for a panel that cannot come up, and never calls adultConfirmed, so no
    /// adult is ever confirmed.
    /// </summary>
    private sealed class NoPanel : IRealNameStep
    {
        public bool HasAdultVerification => false;
        public bool Show(Action adultConfirmed) => false;
    }

    /// <summary>
    /// A null error marks a script that is accepted; any other text is the start of the expected
    /// reason, not always the whole of it. Messages are numbered from 1. 1e23 is a valid double but
    /// above 86400, while 1e400 is beyond a double's range.
    /// </summary>
    [Theory]
    [InlineData("""{"messages": [{"after": 60, "code": 1030, "description": "限时", "title": "提醒", "userType": 2}]}""", null)]
    [InlineData("""{"messages": []}""", null)]
    [InlineData("""[]""", "a compliance script is an object with a \"messages\" array")]
    [InlineData("""{"messages": [{"after": 1}]}""", "message 1: \"code\" must be a whole number")]
    [InlineData("""{"messages": [{"code": 1030}, {"code": 1.5}]}""", "message 2: \"code\" must be a whole number")]
    [InlineData("""{"messages": [{"code": 1030, "after": -1}]}""", "message 1: \"after\" must be a number of seconds")]
    [InlineData("""{"messages": [{"code": 1030, "after": "soon"}]}""", "message 1: \"after\" must be a number of seconds")]
    [InlineData("""{"messages": [3]}""", "message 1: a message is an object")]
    [InlineData("""{"messages": [""", "not valid JSON")]
    // Values of another kind were silently dropped; a key the service does not know silently sent nothing.
    [InlineData("""{"messages": [{"code": 1030, "userType": "2"}]}""", "message 1: \"userType\" must be a whole number")]
    [InlineData("""{"messages": [{"code": 1095, "description": 7}]}""", "message 1: \"description\" must be a text")]
    [InlineData("""{"messages": [{"code": 1095, "title": null}]}""", "message 1: \"title\" must be a text")]
    [InlineData("""{"messages": [{"code": 1095, "descripton": "x"}]}""", "message 1: unknown key \"descripton\"")]
    [InlineData("""{"messages": [], "mesages": []}""", "unknown key \"mesages\"")]
    [InlineData("""{"messages": [{"code": 1030, "after": 1e23}]}""", "message 1: \"after\" must be a number of seconds from 0 to 86400")]
    [InlineData("""{"messages": [{"code": 1030, "after": 1e400}]}""", "message 1: \"after\" must be a number of seconds")]
    public void Scripts_are_read_or_refused_naming_the_message_at_fault(string json, string? error)
    {
        var list = AntiAddictionScript.Parse(json, out var why);
        if (error == null)
        {
            Assert.Null(why);
            Assert.NotNull(list);
            // The values are those of the first case: another accepted script with messages must
            // repeat them or get a check of its own.
            if (list!.Count > 0) Assert.Equal((60.0, 1030, "限时", "提醒", 2), (list[0].After, list[0].Code, list[0].Extras.Description, list[0].Extras.Title, list[0].Extras.UserType));
        }
        else
        {
            Assert.Null(list);
            Assert.StartsWith(error, why);
        }
    }

    [Fact]
    public void The_device_identifier_is_kept_and_an_unreadable_one_is_replaced()
    {
        string dir = Path.Combine(Path.GetTempPath(), "cw-device-" + Guid.NewGuid().ToString("N"));
        try
        {
            string first = DeviceIdentity.LoadOrCreate(dir);
            Assert.True(DeviceIdentity.IsWellFormed(first));
            Assert.Equal(first, DeviceIdentity.LoadOrCreate(dir));
            File.WriteAllText(Path.Combine(dir, DeviceIdentity.FileName), "not an id");
            string second = DeviceIdentity.LoadOrCreate(dir);
            Assert.True(DeviceIdentity.IsWellFormed(second));
            Assert.NotEqual(first, second);
            // The replacement must have been stored too, not just returned.
            Assert.Equal(second, DeviceIdentity.LoadOrCreate(dir));
            Assert.NotEqual(second, DeviceIdentity.LoadOrCreate(dir + "-other"));
        }
        finally
        {
            // A folder that a failed test never made raises DirectoryNotFoundException, which is
            // an IOException, so cleaning up does not hide the first failure.
            foreach (var d in new[] { dir, dir + "-other" }) try { Directory.Delete(d, true); } catch (IOException) { }
        }
    }
}
