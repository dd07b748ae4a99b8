using Counterweight.Engine;

namespace Counterweight.Desktop.Tests.Window;

/// <summary>
/// The whole loop in the real window, driven through the panels only: title, level selection, the help a new
/// player gets, a lost Cut stage tried again and won, the next stage (Combine) lost and started over from Cut.
/// Every panel on the way is captured, so the pictures can be looked at.
/// </summary>
public sealed class PanelLoopWindowTests
{
    private static readonly string[] Panels = ["title", "selection", "help", "failed", "victory", "failed-combine"];

    [WindowTheory]
    [InlineData("en")]
    [InlineData("sc")]
    public void The_loop_plays_through_the_panels_and_every_panel_draws(string language)
    {
        using var x = new XvfbSession();
        var shots = Directory.CreateTempSubdirectory($"cw-panels-{language}-").FullName;
        try
        {
            var template = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Scripts", "PanelLoop.json"));
            var script = Path.Combine(shots, "PanelLoop.json");
            File.WriteAllText(script, template.Replace("{SHOTS}", shots.Replace("\\", "/")));
            // A device with an adult on record: the Chinese edition's compliance service lets the player in at once.
            var prefs = Path.Combine(shots, "prefs");
            PlayerPrefs.Open(prefs);
            PlayerPrefs.SetInt("identify", 1);
            PlayerPrefs.Save();
            using (var run = new ProgramRun(x.Display, "--lang", language, "--prefs-dir", prefs, "--play", script))
            {
                Assert.True(run.WaitForExit() == 0, $"the loop did not pass: {run.Output}\n{run.Errors}");
                Assert.Contains("PanelLoop: passed", run.Output);
            }
            foreach (var panel in Panels)
            {
                var png = new FileInfo(Path.Combine(shots, panel + ".png"));
                Assert.True(png.Exists && png.Length > 10_000, $"no picture of the {panel} panel");
            }
        }
        finally { Directory.Delete(shots, recursive: true); }
    }
}
