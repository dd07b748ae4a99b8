using System.Diagnostics;

namespace Counterweight.Desktop.Tests.Window;

/// <summary>
/// An install whose main scene lacks a panel document, started in the real window: the boot screen stays up with
/// the failure (the run's language) until the player presses a key, and the program then exits with a failure.
/// </summary>
public sealed class StartFailureWindowTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);
    private readonly string m_Dir = Directory.CreateTempSubdirectory("cw-broken-install").FullName;

    public void Dispose()
    {
        try { Directory.Delete(m_Dir, recursive: true); } catch (IOException) { }
    }

    [WindowTheory]
    [InlineData("en")]
    [InlineData("sc")]
    public void A_main_scene_that_does_not_load_stays_on_screen_until_a_key_and_the_program_exits_with_a_failure(string language)
    {
        string install = Path.Combine(m_Dir, "install");
        FolderMirror.LinkAllBut(AppContext.BaseDirectory, install, "assets/Prefabs/Ui/BeginPanel.json");
        using var x = new XvfbSession();
        using var run = ProgramRun.From(install, x.Display, "--prefs-dir", Path.Combine(m_Dir, "prefs"), "--lang", language);
        Assert.True(run.WaitForErrorOutput("the game cannot start: assets/Prefabs/Ui/BeginPanel.json is missing or damaged", Limit),
            $"the failure was not reported: {run.Errors}");
        Assert.False(run.HasExited, "the program closed before the player could read the failure");
        // A key that comes while the failure has only just come up is not taken: press until the program ends.
        var sw = Stopwatch.StartNew();
        int? code = null;
        while (code == null && sw.Elapsed < Limit)
        {
            x.XDoTool("keydown --delay 0 space keyup --delay 0 space");
            code = run.WaitForExit(TimeSpan.FromSeconds(2));
        }
        Assert.Equal(1, code);
    }
}
