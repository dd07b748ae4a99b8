/*
 * Runs the program's start-up headless inside the test process and judges it by exit code,
 * captured log lines, saved preferences and console text. The constructor installs a fresh World
 * and hooks the static log, so the messages of a run collect in one list that Count searches;
 * Dispose undoes the hook and restores the World. Play runs a stored start-up script, while
 * RunScripted first puts an adult on record and then feeds service messages to a plain run. Both
 * use the same preference folder, so a second run within one test starts as a returning device.
 * The later tests call the script loader or Program.Main directly and check what they refuse or
 * print.
 */
using Counterweight.Engine;

namespace Counterweight.Desktop.Tests;

/// <summary>
/// The program's own start-up, headless: boot scene, main scene, and in Chinese the compliance client with the
/// real-name panel, played by the stored start-up scripts and by scripted service messages.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class StartupRunTests : IDisposable
{
    /// <summary>
    /// Only a name at this point: the folder is made by whatever first needs it. The GUID gives
    /// each test case its own, since xUnit builds a new instance per case.
    /// </summary>
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "cw-startup-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> m_Lines = new();
    // The test's own run: whatever language, data folder or diagnostics the program's start sets end with it.
    private readonly World m_Before = World.Current;

    public StartupRunTests()
    {
        // m_Before is a field initializer, so it has already captured the previous World when this
        // replaces it.
        World.Current = new World(new RunContext { AssetRoot = Resources.Root });
        Log.WriteToConsole = false;
        Log.Written += OnLog;
    }

    /// <summary>
    /// List is not thread-safe, so adding here and counting in Count take the same lock.
    /// </summary>
    private void OnLog(LogLevel level, string message) { lock (m_Lines) m_Lines.Add(message); }

    public void Dispose()
    {
        // The log event is static: a handler left on it would keep this instance alive and go on
        // collecting the lines of later tests.
        Log.Written -= OnLog;
        World.Current = m_Before;
        // A test that never created the folder ends here with DirectoryNotFoundException, which is
        // an IOException and so is ignored too.
        try { Directory.Delete(m_Dir, recursive: true); } catch (IOException) { }
    }

    private static string Script(string name) => Path.Combine(AppContext.BaseDirectory, "assets", "Scripts", "Startup", name + ".json");

    private int Play(string script, params string[] more)
    {
        // The Chinese edition's scripts say so, as a player on any system's locale would choose it.
        string[] lang = script.StartsWith("sc-", StringComparison.Ordinal) ? ["--lang", "sc"] : [];
        var o = Options.Parse(["--headless", "--prefs-dir", m_Dir, "--play", Script(script), .. lang, .. more], out var error)!;
        // The "!" above checks nothing at run time; a failed parse stops here, showing its
        // message, before the options are used.
        Assert.Null(error);
        Assert.True(StartupScriptRun.Wanted(o, out var s));
        return StartupScriptRun.Run(o, s!);
    }

    /// <summary>
    /// Compares whole lines, so a message with anything before or after the text is not counted.
    /// Counts run over the whole test, not per run.
    /// </summary>
    private int Count(string line) { lock (m_Lines) return m_Lines.Count(l => l == line); }

    private const string Login = "--------------------------------------------------------------code:500";

    [Fact]
    public void A_first_start_verifies_an_adult_and_the_next_start_lets_them_in_at_once()
    {
        Assert.Equal(0, Play("sc-adult"));
        Assert.Equal(1, Count(Login));
        Assert.Equal(0, Play("sc-returning"));
        // Two in total: one from the first start and one from this one.
        Assert.Equal(2, Count(Login));
        Assert.Equal(2, Count("compliance service: startUser"));
    }

    [Theory]
    [InlineData("sc-notices")]
    [InlineData("sc-minor")]
    [InlineData("sc-typed-markup")]
    public void The_stored_start_up_scripts_pass_on_a_fresh_device(string script)
    {
        Assert.Equal(0, Play(script));
    }

    [Fact]
    public void A_minor_ends_the_game_without_a_login()
    {
        Assert.Equal(0, Play("sc-minor"));
        Assert.Equal(1, Count("start-up sc-minor: the game quit"));
        Assert.Equal(0, Count(Login));
        PlayerPrefs.Open(m_Dir);
        // "identify" is the key RunScripted sets to 1 for an adult on record; a minor's run must
        // leave neither key behind.
        Assert.False(PlayerPrefs.HasKey("identify"));
        Assert.False(PlayerPrefs.HasKey("IdentifyKey"));
    }

    /// <summary>A device with an adult on record, then a plain headless run with a compliance script.</summary>
    /// <summary>Whether the last scripted run asked the application to quit (read while that run was current).</summary>
    private bool m_Quit;

    /// <summary>
    /// The messages argument is the inside of a JSON array: objects separated by commas, or an
    /// empty string for a service that sends nothing.
    /// </summary>
    private int RunScripted(string messages, int frames, string lang = "sc")
    {
        m_Quit = false;
        Directory.CreateDirectory(m_Dir);
        // Saved to the folder before the run, which is pointed at the same folder by --prefs-dir.
        PlayerPrefs.Open(m_Dir);
        PlayerPrefs.SetInt("identify", 1);
        PlayerPrefs.Save();
        string file = Path.Combine(m_Dir, "compliance.json");
        File.WriteAllText(file, $$"""{"messages": [{{messages}}]}""");
        var o = Options.Parse(["--headless", "--prefs-dir", m_Dir, "--lang", lang, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--compliance-script", file], out _)!;
        // Checked at the end of each frame and latched by |=, so a request seen on any frame stays
        // recorded after the run is over.
        return HeadlessRun.Run(o, w => w.FrameEnded += () => m_Quit |= Application.QuitRequested);
    }

    [Fact]
    public void A_scripted_time_limit_then_log_out_starts_the_user_again_and_shows_the_services_notices()
    {
        // Boot takes about 6 s; then 2 s of play to the time limit and 1 s more to the log out.
        Assert.Equal(0, RunScripted("""{"after": 2, "code": 1030, "description": "今日游戏时间已达上限"}, {"after": 1, "code": 1000}""", 60 * 12));
        Assert.Equal(2, Count(Login));
        Assert.Equal(2, Count("compliance service: startUser"));
        Assert.Equal(2, Count("compliance service: enterGame"));
        Assert.Equal(1, Count("--------------------------------------------------------------code:1030"));
        // The log out came from the service as code 1000, so the client must not send one of its
        // own.
        Assert.Equal(0, Count("compliance service: logout"));
        Assert.False(m_Quit);
    }

    [Fact]
    public void A_scripted_stop_quits_without_logging_out()
    {
        Assert.Equal(0, RunScripted("""{"after": 1, "code": 9002}""", 60 * 30));
        Assert.True(m_Quit);
        Assert.Equal(1, Count("--------------------------------------------------------------code:9002"));
        Assert.Equal(0, Count("compliance service: logout"));
        Assert.Equal(0, Count("compliance service: leaveGame"));
    }

    [Theory]
    [InlineData("en", 0)]
    [InlineData("sc", 1)]
    public void Only_the_Chinese_edition_starts_the_client(string lang, int inits)
    {
        // The compliance script is passed in English as well, so its presence alone must not start
        // the client. 8 s of frames go past the boot of about 6 s.
        Assert.Equal(0, RunScripted("", 60 * 8, lang));
        Assert.Equal(inits, Count("compliance service: init"));
        Assert.Equal(inits, Count(Login));
    }

    [Fact]
    public void Opening_the_main_scene_directly_never_starts_the_client_even_in_Chinese()
    {
        var o = Options.Parse(["--headless", "--prefs-dir", m_Dir, "--scene", "Start", "--frames", "120", "--lang", "sc"], out _)!;
        // The exit code matters: a run that failed early would also log no init.
        Assert.Equal(0, HeadlessRun.Run(o));
        Assert.Equal(0, Count("compliance service: init"));
    }

    [Theory]
    [InlineData("time-limit", new[] { 1030, 1000 })]
    [InlineData("alert-then-stop", new[] { 1095, 9002 })]
    public void The_shipped_compliance_scripts_read_as_documented(string name, int[] codes)
    {
        var list = Engine.Compliance.AntiAddictionScript.Load(Path.Combine(AppContext.BaseDirectory, "assets", "Compliance", name + ".json"), out var error);
        Assert.True(list != null, error);
        // Compares in order, so the codes must also come in the sequence given.
        Assert.Equal(codes, list!.Select(m => m.Code));
        Assert.All(list, m => Assert.True(m.After > 0));
    }

    [Fact]
    public void An_unreadable_compliance_script_is_refused_with_its_name()
    {
        Directory.CreateDirectory(m_Dir);
        string file = Path.Combine(m_Dir, "bad.json");
        File.WriteAllText(file, """{"messages": [{"after": -1, "code": 1030}]}""");
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        // Console.Error belongs to the whole process, so it is put back even when the assertion
        // throws.
        try { Assert.Equal(1, HeadlessRun.Run(Options.Parse(["--headless", "--prefs-dir", m_Dir, "--compliance-script", file], out _)!)); }
        finally { Console.SetError(old); }
        // Messages are numbered from 1 in the error, so the first array entry is "message 1".
        Assert.Contains("bad.json: message 1: \"after\" must be a number of seconds", err.ToString());
    }

    /// <summary>
    /// Files named on the command line that are no script: a device used to be read until the memory ran out
    /// (exit 134), a compliance script's damaged bytes were silently replaced in the notices it shows.
    /// </summary>
    [Theory]
    [InlineData("--play", "/dev/zero", "/dev/zero: not a regular file (a device)")]
    [InlineData("--compliance-script", "/dev/zero", "/dev/zero: not a regular file (a device)")]
    [InlineData("--compliance-script", "utf8", "bad.json: not UTF-8 text (invalid byte at offset 57)")]
    public void A_file_on_the_command_line_that_is_no_script_is_refused_naming_it(string option, string file, string expected)
    {
        Directory.CreateDirectory(m_Dir);
        // "utf8" is a marker, not a path: it is swapped for a damaged file built here, while
        // /dev/zero is passed as it stands.
        if (file == "utf8")
        {
            file = Path.Combine(m_Dir, "bad.json");
            var bytes = System.Text.Encoding.UTF8.GetBytes("""{"messages": [{"after": 1, "code": 1095, "description": "注意"}]}""");
            // The 57 bytes before the notice text are all ASCII, so offset 57 is the first byte of
            // its first character, and 0xFF is valid nowhere in UTF-8. Changing the JSON before it
            // moves the offset, here and in the expected message.
            bytes[57] = 0xFF; // inside the first character of the notice
            File.WriteAllBytes(file, bytes);
        }
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try { Assert.Equal(1, Program.Main(["--headless", "--frames", "1", "--prefs-dir", m_Dir, option, file])); }
        finally { Console.SetError(old); }
        Assert.Contains(expected, err.ToString());
    }

    [Theory]
    [InlineData("1001", "explorer", "level 1001 has no explorer stage (its stages: cut, combine)")]
    [InlineData("2001", "cut", "level 2001 has no cut stage (its stages: explorer)")]
    public void An_analysis_of_a_stage_the_level_does_not_have_says_why_it_exits_1(string level, string type, string expected)
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        // The two cases cover both directions: a level without an explorer stage and one with
        // nothing else.
        try { Assert.Equal(1, Program.Main(["--analyze-level", level, "--type", type, "--workers", "0", "--prefs-dir", m_Dir])); }
        finally { Console.SetError(old); }
        Assert.Contains(expected, err.ToString());
    }
    /// <summary>
    /// Level 1001's Cut stage has three choices: all of them played is a proof, two of them a quick look that
    /// holds but proves nothing.
    /// </summary>
    [Theory]
    [InlineData(null, "summary 1001 cut: choices played 3 (all) ", ": holds, proven", "every choice played: proven")]
    [InlineData("2", "summary 1001 cut: choices played 2 sampled of 3 ", ": holds in the sample (sampled, not proven)", "1 sampled, not proven")]
    public void An_analysis_says_proven_only_when_every_choice_was_played(string? sample, string played, string verdict, string closing)
    {
        var output = new StringWriter();
        var oldOut = Console.Out;
        var oldErr = Console.Error;
        Console.SetOut(output);
        Console.SetError(new StringWriter());
        int code;
        string[] args = ["--analyze-level", "1001", "--type", "cut", "--workers", "0", "--prefs-dir", m_Dir];
        try { code = Program.Main(sample == null ? args : [.. args, "--sample", sample]); }
        finally { Console.SetOut(oldOut); Console.SetError(oldErr); }
        string text = output.ToString();
        Assert.True(code == 0, text);
        // Exactly one summary line may appear; a second would fail here.
        var summary = Assert.Single(text.Split('\n'), l => l.StartsWith("summary 1001 cut:"));
        Assert.StartsWith(played, summary);
        // Splitting on '\n' can leave a '\r' at the end of the line, which TrimEnd removes before
        // the ending is compared.
        Assert.EndsWith(verdict, summary.TrimEnd());
        var last = text.TrimEnd().Split('\n')[^1];
        Assert.StartsWith("analysed 1 stages of 1 levels", last);
        Assert.EndsWith(closing, last.TrimEnd());
        // Every "not proven" is taken out first, so any "proven" still left would be a claim a
        // sample of 2 out of 3 cannot support.
        if (sample != null) Assert.DoesNotContain("proven", text.Replace("not proven", ""));
    }
}
