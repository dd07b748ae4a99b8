/*
 * Plays a stored script with the program on a private X server, then checks the exit code, the
 * pass line with the level's result, and the size of the picture taken at the contact.
 */
namespace Counterweight.Desktop.Tests.Window;

/// <summary>"Watch It Again" in the real window: the failure panel's button replays the play, its contact marked, back to the panel.</summary>
public sealed class WatchAgainWindowTests
{
    [WindowFact]
    public void A_lost_play_watched_again_ends_on_its_failure_panel()
    {
        using var x = new XvfbSession();
        var shots = Directory.CreateTempSubdirectory("cw-watch-").FullName;
        try
        {
            var template = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Scripts", "WatchAgain.json"));
            var script = Path.Combine(shots, "WatchAgain.json");
            // Forward slashes, since a backslash in the path would start an escape inside the JSON
            // text.
            File.WriteAllText(script, template.Replace("{SHOTS}", shots.Replace("\\", "/")));
            using (var run = new ProgramRun(x.Display, "--play", script, "--lang", "en"))
            {
                // A run still going after 240 seconds fails here too: its null exit code is not 0.
                Assert.True(run.WaitForExit(TimeSpan.FromSeconds(240)) == 0, $"the play did not pass: {run.Output}\n{run.Errors}");
                Assert.Contains("passed, level Failed", run.Output);
            }
            Assert.True(new FileInfo(Path.Combine(shots, "contact.png")).Length > 10_000, "no picture of the replay's contact");
        }
        finally { try { Directory.Delete(shots, true); } catch (IOException) { } }
    }
}
