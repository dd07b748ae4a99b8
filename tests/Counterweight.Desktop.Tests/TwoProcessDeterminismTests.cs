using System.Diagnostics;
using System.Text;

namespace Counterweight.Desktop.Tests;

/// <summary>
/// The same play in two separate processes gives the same pose of every body after every second. Two runs in
/// one process would share the per-process seeds (string and HashCode hashing) and could hide an ordering that
/// depends on them; only separate processes show it.
/// </summary>
public sealed class TwoProcessDeterminismTests
{
    // The play that once ended differently in about one process in twenty: a marginal Cut of level 1002.
    private const string Script = "L1002-cut-win.json";

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public async Task Two_processes_report_the_same_pose_hash_every_second(int fps)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "assets", "Scripts", Script);
        var runs = await Task.WhenAll(Task.Run(() => Run(file, fps)), Task.Run(() => Run(file, fps)));
        var (a, b) = (runs[0], runs[1]);

        Assert.True(a.Count >= 10, $"too few pose lines: {a.Count}");
        Assert.True(a.Distinct().Count() > 3, "the poses never changed: the hash does not see the bodies move");
        Assert.Equal(a.Count, b.Count);
        for (int i = 0; i < a.Count; i++) Assert.True(a[i] == b[i], $"at {fps} fps the processes part at '{a[i]}' / '{b[i]}'");
    }

    /// <summary>
    /// The analyser's workers play many choices one after another in one process; that is only sound if a play
    /// after other plays gives the poses of a play in a fresh process.
    /// </summary>
    [Fact]
    public void A_play_after_other_plays_in_one_process_matches_a_fresh_process()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "assets", "Scripts", Script);
        var fresh = Run(file, 60);
        var before = Counterweight.Game.Play.Scripting.InputScript.Load(Path.Combine(AppContext.BaseDirectory, "assets", "Scripts", "L1001-combine-lose.json"), out _)!;
        var script = Counterweight.Game.Play.Scripting.InputScript.Load(file, out _)!;
        Counterweight.Tooling.Scripting.HeadlessPlay.Run(before, 1001, Counterweight.Game.Data.GlobalEnum.GameType.Combine);
        var output = new StringWriter();
        var r = Counterweight.Tooling.Scripting.HeadlessPlay.Run(script, 1002, Counterweight.Game.Data.GlobalEnum.GameType.Cut, install: w => _ = new Counterweight.Engine.PoseHashReport(w, output));
        Assert.True(r.Passed, r.Failure);
        var again = output.ToString().Split('\n').Where(l => l.StartsWith("pose ", StringComparison.Ordinal)).ToList();
        Assert.Equal(fresh, again);
    }

    /// <summary>The program's pose lines for one headless play of the script.</summary>
    private static List<string> Run(string script, int fps)
    {
        var dir = Directory.CreateTempSubdirectory("cw-pose").FullName;
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
                StandardOutputEncoding = Encoding.UTF8 };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Counterweight.dll"), "--headless", "--play", script,
                         "--fps", fps.ToString(System.Globalization.CultureInfo.InvariantCulture), "--pose-hash", "--prefs-dir", dir })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var errors = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(Window.WindowLimits.Hang), "the play did not end");
            Assert.True(p.ExitCode == 0, $"the play failed: {output}\n{errors.Result}");
            return output.Split('\n').Where(l => l.StartsWith("pose ", StringComparison.Ordinal)).ToList();
        }
        finally { try { Directory.Delete(dir, recursive: true); } catch (IOException) { } }
    }
}
