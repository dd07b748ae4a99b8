/*
 * Plays a scripted pair of hint clicks in the game on its own X display, then judges the run by
 * its exit code, its output and the two pictures it leaves.
 */
namespace Counterweight.Desktop.Tests.Window;

/// <summary>The HUD's hint button in the real window: clicked where it is drawn, its card shows the line and the pair is lit.</summary>
public sealed class HintWindowTests
{
    [WindowFact]
    public void Two_clicks_on_the_hint_button_show_the_words_and_then_light_an_anchor_pair()
    {
        using var x = new XvfbSession();
        var shots = Directory.CreateTempSubdirectory("cw-hints-").FullName;
        try
        {
            var template = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Scripts", "HintClicks.json"));
            var script = Path.Combine(shots, "HintClicks.json");
            // Backslashes become slashes because the path lands inside a JSON string, where a
            // backslash starts an escape.
            File.WriteAllText(script, template.Replace("{SHOTS}", shots.Replace("\\", "/")));
            using (var run = new ProgramRun(x.Display, "--play", script, "--lang", "en"))
            {
                Assert.True(run.WaitForExit(TimeSpan.FromSeconds(120)) == 0, $"the play did not pass: {run.Output}\n{run.Errors}");
                Assert.Contains("passed, level Ing", run.Output);
            }
            // The size only shows that each step left a picture with some content; what it depicts
            // is not compared.
            foreach (var step in new[] { 1, 2 })
                Assert.True(new FileInfo(Path.Combine(shots, $"{step}.png")).Length > 10_000, $"no picture of hint step {step}");
        }
        finally { try { Directory.Delete(shots, true); } catch (IOException) { } }
    }
}
