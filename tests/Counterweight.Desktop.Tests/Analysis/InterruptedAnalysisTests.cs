namespace Counterweight.Desktop.Tests.Analysis;

/// <summary>
/// A proof stopped by Ctrl+C or a shutdown has played only part of a stage. Its cut-short plays are not evidence:
/// the stage must not be reported as failing (nor as holding), and the run must not end as a proof.
/// </summary>
public sealed class InterruptedAnalysisTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(180);
    private readonly string m_Dir = Directory.CreateTempSubdirectory("cw-interrupted").FullName;

    public void Dispose()
    {
        try { Directory.Delete(m_Dir, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("INT")]
    [InlineData("TERM")]
    public void A_signal_in_the_middle_of_a_stage_reports_it_interrupted_not_failing(string signal)
    {
        // 1004 Combine has 2,600 choices: far more than two workers play before the signal arrives.
        using var run = new GameProcess(null, "--analyze-level", "1004", "--type", "combine", "--workers", "2", "--prefs-dir", m_Dir);
        Assert.True(run.WaitFor(() => run.Output.Contains("plan 1004 combine"), Limit), $"the stage never started\n{run.Output}\n{run.Errors}");
        run.Signal(signal);
        var exit = run.WaitForExit(Limit);
        Assert.NotNull(exit);
        string text = run.Output;
        Assert.Equal(1, exit);
        Assert.Contains($"interrupted 1004 combine: SIG{signal} received before every choice was played", text);
        Assert.DoesNotContain("summary 1004 combine", text);
        Assert.DoesNotContain("DOES NOT HOLD", text);
        Assert.DoesNotContain("fault 1004", text);
        var last = text.TrimEnd().Split('\n')[^1];
        Assert.EndsWith($"interrupted by SIG{signal}, not proven", last.TrimEnd());
    }
}
