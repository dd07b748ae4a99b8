namespace Counterweight.Desktop.Tests.Window;

/// <summary>Levels played in the real window by their input scripts: the same verdict as headless, and a picture.</summary>
public sealed class LevelWindowTests
{
    [WindowTheory]
    [InlineData("1001", "cut", "L1001-cut-win", "Success")]
    [InlineData("1001", "combine", "L1001-combine-lose", "Failed")]
    public void A_scripted_play_in_the_window_reaches_its_result(string level, string type, string script, string result)
    {
        using var x = new XvfbSession();
        var png = Path.Combine(Path.GetTempPath(), $"cw-level-{Environment.ProcessId}-{script}.png");
        File.Delete(png);
        var file = Path.Combine(AppContext.BaseDirectory, "assets", "Scripts", script + ".json");
        using (var run = new ProgramRun(x.Display, "--level", level, "--type", type, "--play", file, "--screenshot", png))
        {
            Assert.True(run.WaitForExit() == 0, $"the play did not pass: {run.Output}\n{run.Errors}");
            Assert.Contains($"passed, level {result}", run.Output);
        }
        Assert.True(new FileInfo(png).Length > 10_000, "no screenshot of the result");
        File.Delete(png);
    }

    /// <summary>
    /// A play recorded in the window, whose frames last as long as they take, replays headless at a fixed rate to
    /// the same verdict: the recording keeps each frame's length, so the input lands at the same moments.
    /// </summary>
    [WindowFact]
    public void A_play_recorded_in_the_window_replays_headless_to_the_same_result()
    {
        using var x = new XvfbSession();
        var recording = Path.Combine(Path.GetTempPath(), $"cw-recording-{Environment.ProcessId}.json");
        File.Delete(recording);
        var file = Path.Combine(AppContext.BaseDirectory, "assets", "Scripts", "L1001-combine-win.json");
        using (var run = new ProgramRun(x.Display, "--level", "1001", "--type", "combine", "--play", file, "--record", recording))
        {
            Assert.True(run.WaitForExit() == 0, $"the play did not pass: {run.Output}\n{run.Errors}");
            Assert.Contains("ending in Success", run.Output);
        }
        try
        {
            using var replay = new ProgramRun(x.Display, "--headless", "--fps", "60", "--play", recording);
            Assert.True(replay.WaitForExit() == 0, $"the replay did not pass: {replay.Output}\n{replay.Errors}");
            Assert.Contains("passed, level Success", replay.Output);
        }
        finally { File.Delete(recording); }
    }
}

/// <summary>The UI's own scripts in the real window: a press on the UI never reaches the level behind it.</summary>
public sealed class UiWindowTests
{
    [WindowFact]
    public void A_double_click_on_the_settings_over_a_rope_cuts_nothing_and_cuts_it_once_they_are_closed()
    {
        using var x = new XvfbSession();
        var dir = Directory.CreateTempSubdirectory("cw-ui-window").FullName;
        try
        {
            var file = Path.Combine(AppContext.BaseDirectory, "assets", "Scripts", "Ui", "L1001-settings-over-rope.json");
            using var run = new ProgramRun(x.Display, "--play", file, "--prefs-dir", dir, "--lang", "en");
            Assert.True(run.WaitForExit() == 0, $"the play did not pass: {run.Output}\n{run.Errors}");
            Assert.Contains("passed, level Ing", run.Output);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
