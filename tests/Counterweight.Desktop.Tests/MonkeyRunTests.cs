/*
 * Starts the built program through dotnet, waits for its end and judges it by exit code and
 * printed text. Separate processes share no static state, so two runs with equal output owe it to
 * the seed and not to leftovers of an earlier run. Only the refusal of bad options is checked
 * in-process, through Options.Parse.
 */
using System.Diagnostics;
using System.Text;

namespace Counterweight.Desktop.Tests;

/// <summary>--monkey in separate processes: the seed gives the same run, and an error anywhere fails it.</summary>
public sealed class MonkeyRunTests
{
    private static (int Code, string Output) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            StandardOutputEncoding = Encoding.UTF8, StandardErrorEncoding = Encoding.UTF8 };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Counterweight.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("COUNTERWEIGHT_PREFS_DIR");
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read to its end;
        // reading them one after the other could block both processes once the unread pipe is
        // full.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(Window.WindowLimits.Hang), "the monkey never ended");
        // Errors go after the whole standard output, so the text compared between runs does not
        // depend on how the two streams interleaved.
        return (p.ExitCode, output + err.Result);
    }

    [Fact]
    public async Task The_same_seed_plays_the_same_run_in_two_processes_and_another_seed_another()
    {
        var runs = await Task.WhenAll(
            Task.Run(() => Run("--headless", "--monkey", "20", "--seed", "7")),
            Task.Run(() => Run("--headless", "--monkey", "20", "--seed", "7")),
            Task.Run(() => Run("--headless", "--monkey", "20", "--seed", "8")));
        Assert.All(runs, r => Assert.Equal(0, r.Code));
        Assert.Contains("monkey: seed 7, 20 s,", runs[0].Output);
        Assert.Contains("0 errors: clean", runs[0].Output);
        // The trailing space in the prefix matters: the summary line starts with "monkey:" and is
        // not counted.
        Assert.True(runs[0].Output.Split('\n').Count(l => l.StartsWith("monkey ")) > 20, "the monkey hardly did anything");
        Assert.Equal(runs[0].Output, runs[1].Output);
        Assert.NotEqual(runs[0].Output, runs[2].Output);
    }

    [Fact]
    public void A_run_that_logs_an_error_exits_1()
    {
        var (code, output) = Run("--headless", "--monkey", "2", "--scene", "NoSuchScene");
        Assert.Equal(1, code);
        Assert.Contains("FAILED", output);
    }

    [Theory]
    [InlineData("--monkey", "0")]
    [InlineData("--monkey", "soon")]
    [InlineData("--seed", "x")]
    public void Bad_monkey_options_are_refused(string option, string value)
    {
        Assert.Null(Options.Parse([option, value], out var error));
        Assert.StartsWith(option, error);
    }
}
