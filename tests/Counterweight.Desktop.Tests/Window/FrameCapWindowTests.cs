using System.Globalization;
using System.Text.RegularExpressions;
using Counterweight.Engine;
using Counterweight.Game.Data;

namespace Counterweight.Desktop.Tests.Window;

/// <summary>The real window holds its frames to the cap the player chose, or the command line's.</summary>
public sealed partial class FrameCapWindowTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    [WindowTheory]
    // stored preference (null: none), command line, the cap the run reports (0: none)
    [InlineData(null, null, 60)]
    [InlineData(30, null, 30)]
    [InlineData(30, "120", 120)]
    [InlineData(null, "0", 0)]
    public void The_window_runs_at_most_at_the_chosen_cap(int? preference, string? option, int expected)
    {
        var prefs = Directory.CreateTempSubdirectory("cw-cap-prefs").FullName;
        try
        {
            if (preference is { } p)
            {
                PlayerPrefs.Open(prefs);
                PlayerPrefs.SetInt(FrameCapPreference.Key, p);
                Assert.True(PlayerPrefs.Save());
            }
            using var x = new XvfbSession();
            // The empty scene draws fastest: uncapped it runs well over any of these caps even on a busy machine.
            var args = new List<string> { "--scene", "Empty", "--lang", "en", "--frames", "90", "--stats", "--prefs-dir", prefs };
            if (option != null) { args.Add("--frame-cap"); args.Add(option); }
            using var run = new ProgramRun(x.Display, args.ToArray());
            Assert.Equal(0, run.WaitForExit(Limit));
            Assert.Contains(expected == 0 ? "pacing: cap none" : $"pacing: cap {expected} fps", run.Output);
            var fps = double.Parse(Fps().Match(run.Output).Groups[1].Value, CultureInfo.InvariantCulture);
            if (expected > 0) Assert.InRange(fps, 1, expected * 1.02);
        }
        finally { Directory.Delete(prefs, recursive: true); }
    }

    [GeneratedRegex(@"ms, ([\d.]+) fps")]
    private static partial Regex Fps();
}
