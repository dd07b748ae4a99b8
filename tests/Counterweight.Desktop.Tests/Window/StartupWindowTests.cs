/*
 * Runs the program as its own process on a private X server and judges it by what it leaves
 * behind: exit code, output, log, preferences and pictures. Play copies a stored script into the
 * test's folder, starts the program with it and expects exit code 0 and a pass line. Runs within
 * one test share the Prefs folder, so a later run finds the record and the log of the earlier one,
 * and their order matters.
 */
using System.Text.RegularExpressions;

namespace Counterweight.Desktop.Tests.Window;

/// <summary>
/// The Chinese edition's start-up in the real window, played by the stored start-up scripts on a fresh preference
/// folder: boot scene, real-name panel, title; a returning adult; a minor; scripted messages of the service.
/// </summary>
public sealed class StartupWindowTests : IDisposable
{
    private readonly string m_Dir = Directory.CreateTempSubdirectory("cw-startup-window").FullName;

    public void Dispose()
    {
        try { Directory.Delete(m_Dir, recursive: true); } catch (IOException) { }
    }

    private string Prefs => Path.Combine(m_Dir, "prefs");
    private string LogText => File.ReadAllText(Path.Combine(Prefs, "counterweight.log"));

    /// <summary>The stored script with its screenshots written into this test's folder.</summary>
    private string ScriptCopy(string name)
    {
        string text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Scripts", "Startup", name + ".json"));
        // Makes the picture's name a full path, so "boot-motto.png" lands in m_Dir. The pattern
        // needs exactly one space after the colon; an entry written otherwise stays as it was.
        text = Regex.Replace(text, "\"screenshot\": \"([^\"]+)\"", m => $"\"screenshot\": \"{Path.Combine(m_Dir, m.Groups[1].Value)}\"");
        string file = Path.Combine(m_Dir, name + ".json");
        File.WriteAllText(file, text);
        return file;
    }

    private void Play(XvfbSession x, string script, params string[] more)
    {
        string[] lang = script.StartsWith("sc-", StringComparison.Ordinal) ? ["--lang", "sc"] : [];
        using var run = new ProgramRun(x.Display, ["--prefs-dir", Prefs, "--play", ScriptCopy(script), .. lang, .. more]);
        Assert.True(run.WaitForExit() == 0, $"{script} did not pass: {run.Output}\n{run.Errors}");
        Assert.Contains($"start-up {script}: passed", run.Output);
    }

    /// <summary>
    /// The text must stand at the end of a line: "code:500" does not count "code:5001", nor a last
    /// line without its line break, but anything may come before it on the line.
    /// </summary>
    private static int Count(string text, string line) => Regex.Matches(text, Regex.Escape(line) + "\r?\n").Count;

    [WindowFact]
    public void A_fresh_device_goes_from_the_boot_scene_through_the_real_name_panel_to_the_title_and_is_let_in_at_once_next_time()
    {
        using var x = new XvfbSession();
        Play(x, "sc-adult");
        foreach (var shot in new[] { "boot-motto", "boot-progress", "realname-intro", "realname-form", "realname-result", "title" })
        {
            var file = new FileInfo(Path.Combine(m_Dir, shot + ".png"));
            Assert.True(file.Exists && file.Length > 10_000, $"no screenshot {shot}");
        }
        Assert.Equal(1, Count(LogText, "code:500"));

        // Needs the preferences sc-adult left behind. The log is carried on between runs, so the
        // count of 500 goes from 1 to 2.
        Play(x, "sc-returning");
        Assert.Equal(2, Count(LogText, "code:500"));
        Assert.DoesNotContain("110101199003071233", LogText);
        Assert.DoesNotContain("张三", LogText);
    }

    [WindowFact]
    public void A_minors_number_ends_the_program_without_a_login()
    {
        using var x = new XvfbSession();
        Play(x, "sc-minor");
        Assert.Equal(0, Count(LogText, "code:500"));
        // An adult's record holds this key, as Prepare writes it; a minor must leave none for a
        // later start to find.
        Assert.DoesNotContain("\"identify\"", File.ReadAllText(Path.Combine(Prefs, "prefs.json")));
    }

    /// <summary>A device with an adult on record, and a compliance script for this run.</summary>
    private string Prepare(string messages)
    {
        // Only m_Dir is sure to exist here. A second call resets the preferences and overwrites
        // the same compliance.json, so the earlier run must be over by then; the log stays.
        Directory.CreateDirectory(Prefs);
        File.WriteAllText(Path.Combine(Prefs, "prefs.json"), """{"ints": {"identify": 1, "identifyResult": 1}, "floats": {}, "strings": {}}""");
        string file = Path.Combine(m_Dir, "compliance.json");
        File.WriteAllText(file, $$"""{"messages": [{{messages}}]}""");
        return file;
    }

    [WindowFact]
    public void A_scripted_time_limit_and_log_out_start_the_user_again_and_a_scripted_stop_quits_without_logging_out()
    {
        using var x = new XvfbSession();
        // The tip comes after one second of play and the log-out one second of play later, which
        // is why startUser and code:500 are both expected twice: at the start and again after the
        // log-out.
        string limits = Prepare("""{"after": 1, "code": 1030, "description": "今日游戏时间已达上限"}, {"after": 1, "code": 1000}""");
        string script = Path.Combine(m_Dir, "limit.json");
        File.WriteAllText(script, """
            { "start": "boot", "steps": [
              { "waitUntil": { "scene": "Start" }, "timeout": 20 },
              { "waitUntil": { "tip": "今日游戏时间已达上限" }, "timeout": 30 },
              { "waitUntil": { "compliance": 500, "panel": "BeginPanel" }, "timeout": 30 } ] }
            """);
        using (var run = new ProgramRun(x.Display, "--prefs-dir", Prefs, "--play", script, "--compliance-script", limits, "--lang", "sc"))
            Assert.True(run.WaitForExit() == 0, $"the time-limit run did not pass: {run.Output}\n{run.Errors}");
        string log = LogText;
        Assert.Equal(2, Count(log, "compliance service: startUser"));
        Assert.Equal(2, Count(log, "code:500"));
        Assert.Equal(0, Count(log, "compliance service: logout"));

        string stop = Prepare("""{"after": 1, "code": 9002}""");
        using (var run = new ProgramRun(x.Display, "--prefs-dir", Prefs, "--frames", "100000", "--compliance-script", stop, "--lang", "sc"))
            Assert.True(run.WaitForExit() == 0, $"the stop did not end the program: {run.Output}\n{run.Errors}");
        log = LogText;
        // Exit code 0 alone would not show that the scripted stop arrived; this line does.
        Assert.Equal(1, Count(log, "code:9002"));
        Assert.Equal(0, Count(log, "compliance service: logout"));
        Assert.Equal(0, Count(log, "compliance service: leaveGame"));
    }
}
